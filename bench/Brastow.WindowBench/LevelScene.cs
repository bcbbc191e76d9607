using System.Globalization;
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Missions;
using Brastow.Game.Setup;
using Brastow.Game.Shell;
using Brastow.Kits;
using Brastow.Tools.Autoplay;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Brastow.Desktop.Bench;

/// <summary>
/// A story level of the game in its gameplay scene, with all its enemies, seen from the player's start while the
/// view turns round; against a bare raylib loop drawing the same meshes (the same view test, shader and
/// textures) from arrays copied once out of the scene. The world only: the HUD and the minimap are switched off
/// in the engine's frames, as the bare loop draws neither. In play mode the bot plays the level with the HUD and the
/// minimap on; before each block of bare frames the meshes, the two cameras and the UI's draw list are copied
/// (untimed) as the last engine frame left them, and the bare loop draws them: both views and the UI's
/// rectangles and texts. Main thread, window open.
/// </summary>
internal sealed unsafe class LevelScene : IDisposable
{
    private readonly int _level;
    private readonly bool _play;
    private Vector3 _forward, _up;
    private Camera? _map;
    private (Vector3 pos, Vector3 forward, Vector3 up, float size, float near, float far, Rect rect, RlColor bg) _mapView;
    private readonly List<(Rectangle rect, RlColor color, ImageShape shape, byte[]? text, float px)> _ui = new();
    private TextRenderer? _text;
    private readonly MeshLibrary _meshes = new();
    private readonly BareSurfaces _gpu = new();
    private readonly Shader _shader;
    private readonly RlMaterial[] _materials;
    private readonly int _locSun, _locSunColor, _locAmbient, _locView, _locFogColor, _locFogRange, _locSurface;
    private MeshRenderer[] _renderers = [];
    private Matrix4x4[] _matrices = [];
    private Vector4[] _surfaces = [];
    private RlColor[] _colors = [];
    private int[] _kinds = [];
    private FpsController? _player;
    private Camera? _camera;
    private Vector3 _eye;
    private float _startYaw;

    public LevelScene(int level, bool play = false)
    {
        _level = level;
        _play = play;
        var lit = _gpu.Lit;
        _shader = lit.Shader;
        _materials = _gpu.Materials;
        (_locSun, _locSunColor, _locAmbient, _locView, _locFogColor, _locFogRange, _locSurface) =
            (lit.Sun, lit.SunColor, lit.Ambient, lit.View, lit.FogColor, lit.FogRange, lit.Surface);
    }

    private float Yaw(int frame) => _startYaw + frame * 0.3f;

    /// <summary>The view turns on the spot, a full turn every 20 s, looking a little down.</summary>
    private void Turn(int frame)
    {
        if (!_play) _player?.SetLook(Yaw(frame), -4f);
        else if (_health != null) _health.hitPoints = _fullHealth;
    }

    private FpsPlayer? _health;
    private float _fullHealth;

    public int Measure(TextWriter output, DesktopRenderer renderer, string? screenshot)
    {
        GameSetup.Install();
        Constants.sceneToLoad = _level == 0 ? 2 : 1;
        Constants.selectedLevel = Math.Max(1, _level);
        // As brastow --autoplay starts a run: the sharp bot, seed 1, and no time limit within the bench.
        if (_play) AutoplayDirector.Create(1, 1, _ => { }, BotProfile.Sharp).timeLimit = 1e6f;
        SceneManager.LoadNow(SceneNames.Desert);
        FrameLoop.Renderer = renderer;
        for (var i = 0; i < 30; i++) FrameLoop.Step(1.0 / 60.0);
        _player = GameObject.FindObjectOfType<FpsController>();
        if (_player == null)
        {
            Log.Error($"Level bench: level {_level.ToString(CultureInfo.InvariantCulture)} has no player.");
            return 1;
        }
        // Nothing may end the run: the player cannot die; out of play it stands still, the HUD and the minimap off.
        var health = _player.GetComponent<FpsPlayer>()!;
        // In play the HUD shows the usual figure: healed to full before each frame instead.
        if (_play) (_health, _fullHealth) = (health, health.maxHitPoints);
        else health.maxHitPoints = health.hitPoints = 1e9f;
        _startYaw = _player.yaw;
        _camera = Camera.main;
        _text = renderer.Text;
        if (!_play)
        {
            _player.input = new ScriptedInput();
            foreach (var canvas in GameObject.FindObjectsOfType<Canvas>()) canvas.gameObject.SetActive(false);
            foreach (var c in Camera.allCameras.ToArray())
                if (c != _camera) c.gameObject.SetActive(false);
        }
        else _map = GameObject.FindObjectOfType<Minimap>()?.mapCamera;
        Turn(0);
        FrameLoop.Step(1.0 / 60.0);
        _eye = _camera!.transform.position;
        Capture();

        var (engine, raw, drawAllocated, frameAllocated, _) = FrameBenchmark.Interleave(renderer, Turn, BareFrame, _play ? Capture : null);
        if (screenshot != null)
        {
            renderer.CapturePath = screenshot;
            Turn(0);
            FrameLoop.Step(1.0 / 60.0);
        }
        FrameLoop.Renderer = null;
        var inv = CultureInfo.InvariantCulture;
        var name = _level == 0 ? LevelLibrary.Current.Survival?.layout.name : LevelLibrary.Current.Level(_level)?.layout.name;
        output.WriteLine(string.Format(inv, "Level frame-time benchmark: level {0} \"{1}\", {2} meshes, {3} enemies, {4}x{5}, {6} preset (both sides at {7:0.##} of the pixels), {8} frames each in {9} interleaved rounds",
            _level, name, _renderers.Length, GameObject.FindObjectsOfType<EnemyAI>().Count, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
            QualitySettings.current.name, QualitySettings.current.renderScale, FrameBenchmark.Frames, FrameBenchmark.Rounds));
        if (_play)
        {
            output.WriteLine(string.Format(inv, "Real play: the sharp bot (seed 1) plays, HUD and minimap on; the bare loop drew {0} active meshes (the same view test), the minimap {1} and {2} UI items (rectangles, circles and texts) in its last block; bot {3}.",
                _renderers.Length, _map is { isActiveAndEnabled: true } ? "too" : "not", _ui.Count,
                GameObject.FindObjectOfType<AutoplayDirector>()?.result?.Line() ?? "still playing"));
            FrameBenchmark.Table(output, "Engine (the bot playing: AI, physics, world, minimap and HUD)", "Bare Raylib-cs loop, same meshes, minimap and UI", engine, raw);
            output.WriteLine(string.Format(inv, "p99: engine {0:F2} ms, bare {1:F2} ms, ratio {2:F3}x",
                FrameBenchmark.Percentile(engine, 0.99), FrameBenchmark.Percentile(raw, 0.99), FrameBenchmark.Percentile(engine, 0.99) / FrameBenchmark.Percentile(raw, 0.99)));
        }
        else FrameBenchmark.Table(output, "Engine (frame loop with the level's AI and physics + world renderer)", "Bare Raylib-cs loop, same meshes", engine, raw);
        FrameBenchmark.Shadows(output, renderer);
        output.WriteLine(string.Format(inv, "Allocated per engine frame: {0:F1} B in drawing, {1:F1} B in the whole frame.",
            drawAllocated / (double)engine.Count, frameAllocated / (double)engine.Count));
        return 0;
    }

    /// <summary>Every mesh the scene draws, copied into arrays (set-up, not timed).</summary>
    private void Capture()
    {
        _renderers = MeshRenderer.All.Where(r => r.isActiveAndEnabled).ToArray();
        var n = _renderers.Length;
        _matrices = new Matrix4x4[n];
        _surfaces = new Vector4[n];
        _colors = new RlColor[n];
        _kinds = new int[n];
        for (var i = 0; i < n; i++)
        {
            var r = _renderers[i];
            var m = r.material;
            var kind = m?.texture ?? TextureKind.None;
            var scale = m?.textureScale ?? Vector2.One;
            var worldMapped = kind is TextureKind.Sand or TextureKind.Concrete or TextureKind.Metal;
            // The bare surfaces have the five world textures; flashes, smoke and bullet marks (in play) go untextured.
            _kinds[i] = (int)kind < _materials.Length ? (int)kind : 0;
            _surfaces[i] = new Vector4(scale.X, scale.Y, worldMapped ? 1f : 0f, m is { unlit: true } ? 1f : 0f);
            _colors[i] = WorldRenderer.ToRl(m?.color ?? Engine.Color.white);
            _matrices[i] = Matrix4x4.Transpose(_meshes.Fix(r.shape) * r.transform.WorldMatrix);
        }
        if (!_play) return;
        var t = _camera!.transform;
        (_eye, _forward, _up) = (t.position, t.forward, t.up);
        if (_map is { isActiveAndEnabled: true } m2)
        {
            var mt = m2.transform;
            _mapView = (mt.position, mt.forward, mt.up, m2.orthographicSize, m2.nearClipPlane, m2.farClipPlane, m2.rect, WorldRenderer.ToRl(m2.backgroundColor));
        }
        _ui.Clear();
        foreach (var it in UiDrawList.Build())
        {
            if (!it.visible) continue;
            var r = it.graphic is Engine.UI.Image img ? img.FilledRect(it.rect) : it.rect;
            var shape = it.graphic is Engine.UI.Image im ? im.shape : ImageShape.Rectangle;
            var bytes = it.graphic is Text label ? _text!.Utf8(label.text) : null;
            var y = bytes != null ? r.y + (r.height - it.fontPixelSize) / 2f : r.y;
            _ui.Add((new Rectangle(r.x, y, r.width, r.height), WorldRenderer.ToRl(it.color), shape, bytes, it.fontPixelSize));
        }
    }

    /// <summary>The minimap's orthographic view of every mesh, as the engine draws a second camera.</summary>
    private void BareMap(int width, int height)
    {
        if (_map is not { isActiveAndEnabled: true }) return;
        var v = _mapView;
        int rx = (int)(v.rect.x * width), ry = (int)(v.rect.y * height), rw = (int)(v.rect.width * width), rh = (int)(v.rect.height * height);
        if (rw < 2 || rh < 2) return;
        Raylib.BeginScissorMode(rx, ry, rw, rh);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(v.bg.R, v.bg.G, v.bg.B, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.Viewport(rx, height - ry - rh, rw, rh);
        Raylib.SetShaderValue(_shader, _locView, v.pos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogRange, Vector3.Zero, ShaderUniformDataType.Vec3);
        Rlgl.SetClipPlanes(Math.Max(0.01f, v.near), Math.Max(v.near + 0.1f, v.far));
        Raylib.BeginMode3D(new Camera3D(v.pos, v.pos + v.forward, v.up, 60f, CameraProjection.Orthographic));
        float top = v.size, right = top * rw / rh, n = v.near, f = v.far;
        Rlgl.SetMatrixProjection(new Matrix4x4(1f / right, 0f, 0f, 0f, 0f, 1f / top, 0f, 0f, 0f, 0f, -2f / (f - n), -(f + n) / (f - n), 0f, 0f, 0f, 1f));
        for (var i = 0; i < _renderers.Length; i++)
        {
            Raylib.SetShaderValue(_shader, _locSurface, _surfaces[i], ShaderUniformDataType.Vec4);
            var m = _materials[_kinds[i]];
            m.Maps[0].Color = _colors[i];
            Raylib.DrawMesh(_meshes[_renderers[i].shape], m, _matrices[i]);
        }
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, width, height);
        Raylib.EndScissorMode();
    }

    private void BareUi()
    {
        foreach (var (rect, color, shape, bytes, px) in _ui)
        {
            if (bytes != null) _text!.Draw(bytes, new Vector2(rect.X, rect.Y), px, color);
            else if (shape == ImageShape.RoundedRectangle) Raylib.DrawRectangleRounded(rect, 0.25f, 6, color);
            else if (shape == ImageShape.Circle) Raylib.DrawCircleV(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f), Math.Min(rect.Width, rect.Height) / 2f, color);
            else Raylib.DrawRectangleRec(rect, color);
        }
    }

    private void BareFrame(int frame)
    {
        var yaw = Yaw(frame) * MathUtil.Deg2Rad;
        var look = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -4f * MathUtil.Deg2Rad);
        var forward = _play ? _forward : Vector3.Transform(-Vector3.UnitZ, look);
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var cam = _camera!;
        Raylib.BeginDrawing();
        // At the preset's share of the window's pixels, scaled up, as the engine draws it.
        var scale = QualitySettings.current.renderScale;
        var scaled = scale < 0.999f;
        if (scaled)
        {
            int sw = Math.Max(1, (int)(w * scale)), sh = Math.Max(1, (int)(h * scale));
            if (_scaled.Texture.Width != sw || _scaled.Texture.Height != sh)
            {
                if (_scaled.Id != 0) Raylib.UnloadRenderTexture(_scaled);
                _scaled = Raylib.LoadRenderTexture(sw, sh);
                Raylib.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
            }
            Raylib.BeginTextureMode(_scaled);
            (w, h) = (sw, sh);
        }
        Raylib.ClearBackground(WorldRenderer.ToRl(RenderSettings.skyTopColor));
        Raylib.DrawRectangleGradientV(0, 0, w, h / 2, WorldRenderer.ToRl(RenderSettings.skyTopColor), WorldRenderer.ToRl(RenderSettings.skyHorizonColor));
        var sun = Light.sun;
        Raylib.SetShaderValue(_shader, _locSun, sun != null ? Vector3.Normalize(sun.transform.forward) : -Vector3.UnitY, ShaderUniformDataType.Vec3);
        var sunColor = sun != null ? new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity : Vector3.Zero;
        Raylib.SetShaderValue(_shader, _locSunColor, sunColor, ShaderUniformDataType.Vec3);
        var amb = RenderSettings.ambientLight;
        Raylib.SetShaderValue(_shader, _locAmbient, new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locView, _eye, ShaderUniformDataType.Vec3);
        var fog = RenderSettings.fogColor;
        Raylib.SetShaderValue(_shader, _locFogColor, new Vector3(fog.r, fog.g, fog.b), ShaderUniformDataType.Vec3);
        var reach = QualitySettings.current.viewDistance;
        Raylib.SetShaderValue(_shader, _locFogRange, new Vector3(RenderSettings.fogStartDistance * reach, RenderSettings.fogEndDistance * reach, 1f), ShaderUniformDataType.Vec3);
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.nearClipPlane), cam.farClipPlane);
        Raylib.BeginMode3D(new Camera3D(_eye, _eye + forward, _play ? _up : Vector3.UnitY, cam.fieldOfView, CameraProjection.Perspective));
        var tanV = MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad / 2f);
        var aspect = (float)w / Math.Max(1, h);
        var cosHalf = 1f / MathF.Sqrt(1f + tanV * tanV * (1f + aspect * aspect));
        var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - cosHalf * cosHalf));
        for (var i = 0; i < _renderers.Length; i++)
        {
            // The same view test as the engine's, so both draw the same meshes.
            if (!WorldRenderer.InView(_renderers[i], _eye, forward, cosHalf, sinHalf, cam.farClipPlane)) continue;
            Raylib.SetShaderValue(_shader, _locSurface, _surfaces[i], ShaderUniformDataType.Vec4);
            var m = _materials[_kinds[i]];
            m.Maps[0].Color = _colors[i];
            Raylib.DrawMesh(_meshes[_renderers[i].shape], m, _matrices[i]);
        }
        Raylib.EndMode3D();
        if (_play) BareMap(w, h);
        if (scaled)
        {
            Raylib.EndTextureMode();
            var t = _scaled.Texture;
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, RlColor.White);
        }
        if (_play) BareUi();
        Raylib.EndDrawing();
    }

    private RenderTexture2D _scaled;

    public void Dispose()
    {
        if (_scaled.Id != 0) Raylib.UnloadRenderTexture(_scaled);
        _meshes.Dispose();
        _gpu.Dispose();
    }
}
