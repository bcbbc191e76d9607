using System.Numerics;
using Brastow.Engine;
using Raylib_cs;
using EColor = Brastow.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Brastow.Desktop;

/// <summary>
/// Draws the world through the main camera: the sun's shadow map first, then the sky (gradient, sun disc,
/// clouds), then every visible mesh with its material, lit by the sun (with shadows), the sky and the ground,
/// the nearest point lights, and fogged with distance into the sky's own colour. Main thread only; no
/// allocation per frame.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private readonly MeshLibrary _meshes = new();
    private readonly WorldShader _lit;
    private readonly Shader _shader;
    private static readonly int KindCount = Enum.GetValues<TextureKind>().Length;
    private readonly RlMaterial[] _materials = new RlMaterial[KindCount];
    private readonly Texture2D[] _textures = new Texture2D[KindCount];
    private readonly List<MeshRenderer> _transparent = new();
    private readonly Light[] _points = new Light[WorldShaders.MaxPointLights];
    private readonly Vector4[] _pointPos = new Vector4[WorldShaders.MaxPointLights];
    private readonly Vector4[] _pointColor = new Vector4[WorldShaders.MaxPointLights];
    private readonly ShadowMap _shadows = new();
    private readonly SkyPass _sky;
    private readonly PostSteps _post = new();
    private int _pointCount;
    private static Vector3 _sortFrom;
    private static readonly Comparison<MeshRenderer> FarthestFirst = (a, b) =>
        Vector3.DistanceSquared(b.transform.position, _sortFrom).CompareTo(Vector3.DistanceSquared(a.transform.position, _sortFrom));

    /// <summary>Meshes skipped by the view test in the last frame (for tests and benchmarks).</summary>
    public int CulledLastFrame { get; private set; }

    /// <summary>The sun's shadow map (tests and benchmarks read what it drew).</summary>
    internal ShadowMap Shadows => _shadows;

    /// <summary>The lit, fogged world shader and the locations of its uniforms.</summary>
    internal sealed record WorldShader(Shader Shader, int Sun, int SunColor, int Ambient, int View, int FogColor, int FogRange, int Surface)
    {
        public int GroundAmbient { get; private init; } = -1;
        public int SkyTop { get; private init; } = -1;
        public int SunGlow { get; private init; } = -1;
        public int LightViewProjection { get; private init; } = -1;
        public int ShadowParams { get; private init; } = -1;
        public int Rim { get; private init; } = -1;
        public int PointCount { get; private init; } = -1;
        public int PointPos { get; private init; } = -1;
        public int PointColor { get; private init; } = -1;
        public int Screen { get; private init; } = -1;

        public static WorldShader Load()
        {
            var shader = Raylib.LoadShaderFromMemory(WorldShaders.WorldVertex, WorldShaders.WorldFragment);
            int At(string name) => Raylib.GetShaderLocation(shader, name);
            var lit = new WorldShader(shader, At("sunDirection"), At("sunColor"), At("ambient"), At("viewPosition"), At("fogColor"), At("fogRange"), At("surface"))
            {
                GroundAmbient = At("groundAmbient"), SkyTop = At("skyTop"), SunGlow = At("sunGlow"), LightViewProjection = At("lightVP"),
                ShadowParams = At("shadowParams"), Rim = At("rim"), PointCount = At("pointCount"), PointPos = At("pointPos"), PointColor = At("pointColor"), Screen = At("screen"),
            };
            // The shadow map always sits on texture unit 1, so the two samplers never share a unit.
            var unit = 1;
            var loc = At("texture1");
            if (loc >= 0) Raylib.SetShaderValue(shader, loc, unit, ShaderUniformDataType.Int);
            return lit;
        }
    }

    /// <param name="surfaces">The surface textures' pixels with their mipmaps, indexed by kind.</param>
    public WorldRenderer(ReadOnlyMemory<byte>[] surfaces)
    {
        _lit = WorldShader.Load();
        _shader = _lit.Shader;
        if (!Raylib.IsShaderValid(_shader)) Log.Error("World shader did not compile; the world is drawn unlit.");
        _sky = new SkyPass();
        for (var k = 0; k < _materials.Length; k++)
        {
            _textures[k] = MakeTexture((TextureKind)k, surfaces[k]);
            var m = Raylib.LoadMaterialDefault();
            m.Shader = _shader;
            m.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures[k];
            _materials[k] = m;
        }
    }

    /// <summary>A procedural surface as a mipmapped, repeating texture.</summary>
    /// <param name="chain">The pixels and their mipmaps, as <see cref="ProceduralTextures.AllKinds"/> gives them.</param>
    internal static Texture2D MakeTexture(TextureKind kind, ReadOnlyMemory<byte> chain)
    {
        var size = ProceduralTextures.SizeOf(kind);
        Texture2D tex;
        // The pixels are pinned only for the upload, since raylib copies them to the graphics card
        // and does not keep the pointer.
        fixed (byte* p = chain.Span)
        {
            // The native upload reads through the pointer with no bounds check, so the chain must
            // hold every level counted in Mipmaps, largest first, at four bytes a pixel. A size of
            // 4 with three levels needs (16 + 4 + 1) * 4 = 84 bytes.
            var image = new Raylib_cs.Image
            {
                Data = p, Width = size, Height = size, Mipmaps = ProceduralTextures.MipLevels(size), Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        // World-mapped coordinates run far outside 0 to 1, so the texture has to tile.
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    /// <summary>
    /// Adding a half rounds to the nearest step, so 0.5 becomes 128. The clamp stops values outside
    /// 0 to 1 from wrapping round in the byte: 1.2 gives 255 and -0.1 gives 0.
    /// </summary>
    public static RlColor ToRl(EColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    private static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);

    /// <summary>
    /// What the frame draws into targets of its own, before the frame's own target (of <paramref name="width"/> ×
    /// <paramref name="height"/>) is bound, as raylib's targets do not nest: the sky and the sun's shadow map.
    /// </summary>
    public void Prepare(int width, int height)
    {
        var cam = Camera.main;
        if (cam != null && cam.clearFlags == CameraClearFlags.Skybox) _sky.Paint(cam.transform, cam.fieldOfView, width, height, SunLight());
        DrawShadows(cam);
    }

    /// <summary>The sun's depth from its side, for this frame's shadows. Nothing without a camera, a sun or a preset that casts shadows.</summary>
    private void DrawShadows(Camera? cam)
    {
        var preset = QualitySettings.current;
        var sun = Light.sun;
        if (cam == null || sun == null || preset.shadowMapSize <= 0 || sun.intensity <= 0f || !Raylib.IsShaderValid(_shader))
        {
            _shadowsThisFrame = false;
            return;
        }
        var t = cam.transform;
        _shadowsThisFrame = _shadows.Draw(_meshes, t.position, t.forward, sun.transform.forward, preset.shadowMapSize, preset.shadowReach);
    }

    private bool _shadowsThisFrame;

    /// <summary>Clears to the sky and draws every visible mesh; with no camera the screen is cleared dark.</summary>
    public void Draw(int width, int height)
    {
        var cam = Camera.main;
        if (cam == null)
        {
            Raylib.ClearBackground(new RlColor(18, 16, 14, 255));
            return;
        }
        ApplyFiltering(QualitySettings.current.textureFiltering);
        var t = cam.transform;
        var pos = t.position;
        var forward = t.forward;
        SetFrameUniforms(pos, RenderSettings.fog, new Vector4(width, height, QualitySettings.current.vignette ? PostSteps.VignetteStrength : 0f, 0f));
        if (cam.clearFlags == CameraClearFlags.SolidColor) Raylib.ClearBackground(ToRl(cam.backgroundColor));
        else _sky.Draw(width, height);

        var camera = new Camera3D(pos, pos + forward, t.up, cam.fieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 0.1f, cam.farClipPlane));
        Raylib.BeginMode3D(camera);
        DrawMeshes(cam, pos, forward, (float)width / Math.Max(1, height));
        if (QualitySettings.current.bloom) _post.Glow(camera, _pointPos, _pointColor, _pointCount);
        Raylib.EndMode3D();
        DrawSecondCameras(cam, width, height);
    }

    /// <summary>Opaque meshes first, then see-through ones from the farthest to the nearest; meshes outside the view are skipped.</summary>
    private void DrawMeshes(Camera cam, Vector3 pos, Vector3 forward, float aspect)
    {
        var all = MeshRenderer.All;
        _transparent.Clear();
        var culled = 0;
        // A cone round the view direction that holds the whole frustum (its corners included).
        var tanV = MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad / 2f);
        // The cone must reach the frustum's corners, so its tangent is tanV * sqrt(1 + aspect²).
        // At 90 degrees and aspect 1 the cosine is 1 / sqrt(3) = 0.577, a half angle of about 54.7
        // degrees. An orthographic camera skips the cone test, so its -2 is only a filler, and the
        // Max below keeps the square root valid for it.
        var cosHalf = cam.orthographic ? -2f : 1f / MathF.Sqrt(1f + tanV * tanV * (1f + aspect * aspect));
        var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - cosHalf * cosHalf));
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.isActiveAndEnabled) continue;
            if (!cam.orthographic && !InView(r, pos, forward, cosHalf, sinHalf, cam.farClipPlane)) { culled++; continue; }
            // See-through meshes wait until the opaque ones have filled the depth buffer, so
            // blending happens over what lies behind them. A mesh without a material counts as
            // opaque.
            if (r.material is { color.a: < 0.999f }) { _transparent.Add(r); continue; }
            DrawOne(r);
        }
        // Must be set before the sort, which reads it through FarthestFirst. Distance is taken to
        // the mesh's position, not to its nearest surface.
        _sortFrom = pos;
        _transparent.Sort(FarthestFirst);
        for (var i = 0; i < _transparent.Count; i++) DrawOne(_transparent[i]);
        CulledLastFrame = culled;
    }

    /// <summary>Whether the mesh's bounding sphere touches the view cone (a cheap, conservative frustum test).</summary>
    internal static bool InView(MeshRenderer r, Vector3 eye, Vector3 forward, float cosHalf, float sinHalf, float far)
    {
        var m = r.transform.WorldMatrix;
        var center = m.Translation;
        var radius = BoundingRadius(r, m);
        var d = center - eye;
        var along = Vector3.Dot(d, forward);
        if (along < -radius || along - radius > far) return false;
        var dist2 = d.LengthSquared();
        if (dist2 <= radius * radius) return true;
        // Distance from the centre to the cone's surface, compared with the radius.
        var across = MathF.Sqrt(MathF.Max(0f, dist2 - along * along));
        return along * sinHalf - across * cosHalf >= -radius || along * cosHalf + across * sinHalf < 0f && dist2 <= radius * radius;
    }

    /// <summary>The radius of a sphere round the mesh's centre that holds all of it, for its world matrix <paramref name="m"/>.</summary>
    internal static float BoundingRadius(MeshRenderer r, in Matrix4x4 m)
    {
        var sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        var extent = r.shape == PrimitiveShape.Plane ? 5f : r.shape is PrimitiveShape.Cylinder or PrimitiveShape.Capsule ? 1f : 0.5f;
        return extent * MathF.Sqrt(sx + sy + sz);
    }

    /// <summary>Cameras other than the main one that draw into a part of the screen (the minimap), orthographic or not.</summary>
    private void DrawSecondCameras(Camera main, int width, int height)
    {
        var cams = Camera.allCameras;
        for (var i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c == main || !c.isActiveAndEnabled || c.rect.width >= 0.999f && c.rect.height >= 0.999f) continue;
            var rx = (int)(c.rect.x * width);
            var ry = (int)(c.rect.y * height);
            var rw = (int)(c.rect.width * width);
            var rh = (int)(c.rect.height * height);
            if (rw < 2 || rh < 2) continue;
            var t = c.transform;
            var pos = t.position;
            Raylib.BeginScissorMode(rx, ry, rw, rh);
            Rlgl.DrawRenderBatchActive();
            // Inside the scissor box the clear touches only this camera's area, depth included, so the
            // main view's depth never hides what this camera sees.
            var bg = ToRl(c.backgroundColor);
            Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.Viewport(rx, height - ry - rh, rw, rh);
            var view = new Camera3D(pos, pos + t.forward, t.up, c.fieldOfView, c.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
            Rlgl.SetClipPlanes(Math.Max(0.01f, c.nearClipPlane), Math.Max(c.nearClipPlane + 0.1f, c.farClipPlane));
            SetFrameUniforms(pos, fog: false, new Vector4(rw, rh, 0f, 0f));
            Raylib.BeginMode3D(view);
            var aspect = (float)rw / rh;
            if (c.orthographic)
            {
                float top = c.orthographicSize, right = top * aspect, n = c.nearClipPlane, f = c.farClipPlane;
                // OpenGL's orthographic projection for this viewport (raylib would use the window's aspect).
                Rlgl.SetMatrixProjection(new Matrix4x4(
                    1f / right, 0f, 0f, 0f,
                    0f, 1f / top, 0f, 0f,
                    0f, 0f, -2f / (f - n), -(f + n) / (f - n),
                    0f, 0f, 0f, 1f));
            }
            DrawMeshes(c, pos, t.forward, aspect);
            Raylib.EndMode3D();
            Rlgl.Viewport(0, 0, width, height);
            Raylib.EndScissorMode();
        }
    }

    /// <summary>The sun's direction of travel and its colour times its intensity (none: straight down, black).</summary>
    private static (Vector3 direction, Vector3 color) SunLight()
    {
        var sun = Light.sun;
        return sun != null ? (Vector3.Normalize(sun.transform.forward), Rgb(sun.color) * sun.intensity) : (-Vector3.UnitY, Vector3.Zero);
    }

    /// <summary>The haze lit round the sun: strongest when it stands low.</summary>
    internal static Vector3 SunGlow(Vector3 direction, Vector3 color) => color * (0.12f + 0.3f * (1f - MathF.Abs(direction.Y)));

    /// <param name="screen">The target's width and height and the vignette's strength (0 for none).</param>
    private void SetFrameUniforms(Vector3 viewPos, bool fog, Vector4 screen)
    {
        Raylib.SetShaderValue(_shader, _lit.Screen, screen, ShaderUniformDataType.Vec4);
        var preset = QualitySettings.current;
        var budget = Math.Min(preset.pointLights, _points.Length);
        var span = _points.AsSpan(0, budget);
        var n = Light.NearestPointLights(viewPos, span);
        for (var i = 0; i < _pointPos.Length; i++)
        {
            if (i < n)
            {
                var l = _points[i];
                _pointPos[i] = new Vector4(l.transform.position, l.range);
                _pointColor[i] = new Vector4(Rgb(l.color) * l.intensity, 1f);
                _points[i] = null!;
            }
            else _pointPos[i] = _pointColor[i] = Vector4.Zero;
        }
        _pointCount = n;
        var lit = _lit;
        Raylib.SetShaderValue(_shader, lit.PointCount, n, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(_shader, lit.PointPos, _pointPos, ShaderUniformDataType.Vec4, _pointPos.Length);
        Raylib.SetShaderValueV(_shader, lit.PointColor, _pointColor, ShaderUniformDataType.Vec4, _pointColor.Length);
        var (dir, sunColor) = SunLight();
        Raylib.SetShaderValue(_shader, lit.Sun, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, lit.SunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, lit.SunGlow, SunGlow(dir, sunColor), ShaderUniformDataType.Vec3);
        var (sky, ground) = RenderSettings.HemisphereLight();
        Raylib.SetShaderValue(_shader, lit.Ambient, Rgb(sky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, lit.GroundAmbient, Rgb(ground), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, lit.Rim, RenderSettings.rimLight, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, lit.View, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, lit.FogColor, Rgb(RenderSettings.fogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, lit.SkyTop, Rgb(RenderSettings.skyTopColor), ShaderUniformDataType.Vec3);
        // The quality preset pulls the fog in, so a lower preset sees less far.
        var reach = preset.viewDistance;
        var fogRange = new Vector3(RenderSettings.fogStartDistance * reach, RenderSettings.fogEndDistance * reach, fog ? 1f : 0f);
        Raylib.SetShaderValue(_shader, lit.FogRange, fogRange, ShaderUniformDataType.Vec3);

        var shadows = _shadowsThisFrame && _shadows.Drawn;
        var shadowTexture = shadows ? _shadows.Texture : default;
        for (var k = 0; k < _materials.Length; k++) _materials[k].Maps[(int)MaterialMapIndex.Metalness].Texture = shadowTexture;
        if (shadows)
        {
            var texel = 2f * _shadows.Reach / _shadows.Size;
            Raylib.SetShaderValueMatrix(_shader, lit.LightViewProjection, _shadows.LightViewProjection);
            // x: how far off the surface the map is read (a texel and a half), y: a texel in the map's units, z: on, w: soft.
            var p = new Vector4(texel * 1.5f, 1f / _shadows.Size, 1f, preset.softShadows ? 1f : 0f);
            Raylib.SetShaderValue(_shader, lit.ShadowParams, p, ShaderUniformDataType.Vec4);
        }
        else Raylib.SetShaderValue(_shader, lit.ShadowParams, Vector4.Zero, ShaderUniformDataType.Vec4);
    }

    private void DrawOne(MeshRenderer r)
    {
        var m = r.material;
        var kind = m?.texture ?? TextureKind.None;
        if ((uint)kind >= (uint)_materials.Length) kind = TextureKind.None;
        var scale = m?.textureScale ?? Vector2.One;
        var worldMapped = kind is TextureKind.Sand or TextureKind.Concrete or TextureKind.Metal;
        // w: 1 unlit; 0 or below lit, its negative the figure's share of the rim light.
        var surface = new Vector4(scale.X, scale.Y, worldMapped ? 1f : 0f, m is { unlit: true } ? 1f : -Math.Clamp(m?.rim ?? 0f, 0f, 1f));
        // The uniform block is shared by every draw of the shader, so it is set right before each one.
        Raylib.SetShaderValue(_shader, _lit.Surface, surface, ShaderUniformDataType.Vec4);
        var mat = _materials[(int)kind];
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = m != null ? ToRl(m.color) : RlColor.White;
        var world = _meshes.Fix(r.shape) * r.transform.WorldMatrix;
        Raylib.DrawMesh(_meshes[r.shape], mat, Matrix4x4.Transpose(world));
    }

    /// <summary>
    /// Null until the first frame, so the first call always applies the preset.
    /// </summary>
    private TextureFiltering? _filtering;

    /// <summary>Samples the surface textures as the quality preset says, changing them only when it changes.</summary>
    private void ApplyFiltering(TextureFiltering filtering)
    {
        if (_filtering == filtering) return;
        _filtering = filtering;
        var filter = filtering switch
        {
            TextureFiltering.Point => TextureFilter.Point,
            TextureFiltering.Bilinear => TextureFilter.Bilinear,
            _ => TextureFilter.Trilinear,
        };
        foreach (var t in _textures) Raylib.SetTextureFilter(t, filter);
    }

    public void Dispose()
    {
        _shadows.Dispose();
        _sky.Dispose();
        _post.Dispose();
        _meshes.Dispose();
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        Raylib.UnloadShader(_shader);
    }
}
