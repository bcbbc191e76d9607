using System.Numerics;
using Brastow.Engine;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Brastow.Desktop;

/// <summary>
/// The sun's shadow map: the depth of every shadow caster seen from the sun, over a square fitted round the
/// viewer (most of it ahead). Casters that stand still (the level) are drawn into a map of their own, kept
/// until the square moves on or one of them moves; each frame copies it and adds what moves (soldiers, the
/// player's weapon), so a frame costs a copy and a few dozen meshes instead of the whole level. The square
/// moves in whole texels and only once the viewer has walked or turned well away from it, so edges stand still.
/// Main thread, window open; no allocation per frame once every caster has been seen.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>How far the sun's camera stands back from the fitted square, and so the tallest caster it sees.</summary>
    private const float Depth = 120f;

    /// <summary>Frames a caster must keep its place before it counts as still.</summary>
    private const int StillFrames = 30;

    /// <summary>Share of the reach the ideal square's centre may drift from the drawn one before the square moves.</summary>
    private const float Drift = 0.2f;

    private readonly Shader _depthShader;
    private RlMaterial _depthMaterial;
    private RenderTexture2D _still;
    private RenderTexture2D _frame;
    private bool _compareReady;

    private sealed class Caster
    {
        public Matrix4x4 matrix;
        public int stillFor;
        public bool inStillMap;
        public int seen;
    }

    private readonly Dictionary<MeshRenderer, Caster> _casters = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _gone = new();
    private int _frameNumber;
    private bool _stillValid;
    private Vector3 _centre, _dir, _right, _lightUp;
    private float _stillReach;
    private int _stillDrawnAt;

    /// <summary>Side of the map in texels; 0 while none is made.</summary>
    public int Size { get; private set; }

    /// <summary>Half the side of the fitted square, in metres.</summary>
    public float Reach { get; private set; }

    /// <summary>World to the map's clip space, in raylib's layout (for the lit shader).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>The depth texture the lit shader samples this frame.</summary>
    public Texture2D Texture { get; private set; }

    /// <summary>Casters drawn in the last frame, the still ones' map included when it was redrawn (tests and benchmarks).</summary>
    public int CastersLastFrame { get; private set; }

    /// <summary>Times the still casters' map has been drawn (tests and benchmarks).</summary>
    public int StillMapsDrawn { get; private set; }

    /// <summary>Whether the last frame drew a map the lit shader may sample.</summary>
    public bool Drawn { get; private set; }

    public ShadowMap()
    {
        _depthShader = Raylib.LoadShaderFromMemory(WorldShaders.PositionVertex, WorldShaders.DepthFragment);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
    }

    private static RenderTexture2D DepthTarget(int size)
    {
        var fbo = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) Log.Warning("A shadow map's framebuffer is not complete; shadows may be missing.");
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    private bool Ensure(int size)
    {
        if (Size == size) return _compareReady;
        Release();
        _still = DepthTarget(size);
        _frame = DepthTarget(size);
        Size = size;
        _compareReady = GlCalls.MakeShadowSampler(_still.Depth.Id) && GlCalls.MakeShadowSampler(_frame.Depth.Id);
        return _compareReady;
    }

    /// <summary>
    /// Draws the casters' depth from the sun over a square of <paramref name="reach"/> metres each side, set
    /// ahead of <paramref name="eye"/> along <paramref name="forward"/>; false (nothing drawn) without a map.
    /// </summary>
    public bool Draw(MeshLibrary meshes, Vector3 eye, Vector3 forward, Vector3 sunDirection, int size, float reach)
    {
        Drawn = false;
        if (size <= 0 || !Ensure(size)) return false;
        _frameNumber++;
        var dir = Vector3.Normalize(sunDirection);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.Zero;
        var ideal = eye + flat * (reach * 0.35f);
        if (!_stillValid || reach != _stillReach || Vector3.Dot(dir, _dir) < 0.99999f || Vector3.DistanceSquared(ideal, _centre) > reach * Drift * reach * Drift)
        {
            Fit(ideal, dir, size, reach);
            _stillValid = false;
        }
        Reach = reach;

        // Which casters stand still, and whether one that the still map holds has moved.
        var all = MeshRenderer.All;
        var moving = 0;
        var settled = 0;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!Casts(r)) continue;
            var m = r.transform.WorldMatrix;
            if (!_casters.TryGetValue(r, out var c)) _casters[r] = c = new Caster { matrix = m };
            c.seen = _frameNumber;
            if (c.matrix == m) c.stillFor++;
            else
            {
                c.matrix = m;
                c.stillFor = 0;
                if (c.inStillMap) _stillValid = false;
            }
            if (c.stillFor < StillFrames) moving++;
            else if (!c.inStillMap) settled++;
        }
        // Casters that came to rest join the still map now and then, not on every frame one of them settles.
        if (settled > 0 && _frameNumber - _stillDrawnAt > StillFrames) _stillValid = false;

        var drawn = 0;
        if (!_stillValid)
        {
            drawn += DrawStill(meshes);
            _stillValid = true;
        }
        if (moving == 0) Texture = _still.Depth;
        else
        {
            // The still map's depth, then what moves on top; without a copy, every caster again.
            var copied = GlCalls.CopyDepth(_still.Id, _frame.Id, size);
            Raylib.BeginTextureMode(_frame);
            if (!copied) Rlgl.ClearScreenBuffers();
            drawn += DrawCasters(meshes, movingOnly: copied ? true : null);
            Raylib.EndTextureMode();
            Texture = _frame.Depth;
        }
        CastersLastFrame = drawn;
        Drawn = true;
        return true;
    }

    private static bool Casts(MeshRenderer r) =>
        r.isActiveAndEnabled && r.shape != PrimitiveShape.Plane && r.material is not ({ unlit: true } or { color.a: < 0.999f });

    /// <summary>Places the square round <paramref name="ideal"/>, in whole texels across the sun's view.</summary>
    private void Fit(Vector3 ideal, Vector3 dir, int size, float reach)
    {
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        _right = Vector3.Normalize(Vector3.Cross(dir, up));
        _lightUp = Vector3.Cross(_right, dir);
        var texel = 2f * reach / size;
        var cx = MathF.Round(Vector3.Dot(ideal, _right) / texel) * texel;
        var cy = MathF.Round(Vector3.Dot(ideal, _lightUp) / texel) * texel;
        _centre = _right * cx + _lightUp * cy + dir * Vector3.Dot(ideal, dir);
        _dir = dir;
        _stillReach = reach;
    }

    private int DrawStill(MeshLibrary meshes)
    {
        // Forget casters that are gone, so the table holds no destroyed objects.
        _gone.Clear();
        foreach (var (r, c) in _casters)
        {
            if (c.seen != _frameNumber) _gone.Add(r);
            c.inStillMap = c.stillFor >= StillFrames;
        }
        foreach (var r in _gone) _casters.Remove(r);
        Raylib.BeginTextureMode(_still);
        Rlgl.ClearScreenBuffers();
        var n = DrawCasters(meshes, movingOnly: false);
        Raylib.EndTextureMode();
        _stillDrawnAt = _frameNumber;
        StillMapsDrawn++;
        return n;
    }

    /// <summary>Draws the still casters (false), the moving ones (true) or all (null), inside the bound target.</summary>
    private int DrawCasters(MeshLibrary meshes, bool? movingOnly)
    {
        Rlgl.SetClipPlanes(0.5, Depth * 2.0);
        Raylib.BeginMode3D(new Camera3D(_centre - _dir * Depth, _centre, _lightUp, _stillReach * 2f, CameraProjection.Orthographic));
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // Back faces into the map: the lit faces then lie well in front of what they are compared with.
        Rlgl.SetCullFace(0);
        var count = 0;
        var reach = _stillReach;
        var all = MeshRenderer.All;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!Casts(r) || !_casters.TryGetValue(r, out var c)) continue;
            if (movingOnly is { } moving && moving == c.stillFor >= StillFrames) continue;
            var m = c.matrix;
            var d = m.Translation - _centre;
            var radius = WorldRenderer.BoundingRadius(r, m);
            var inside = MathF.Abs(Vector3.Dot(d, _right)) <= reach + radius && MathF.Abs(Vector3.Dot(d, _lightUp)) <= reach + radius
                && MathF.Abs(Vector3.Dot(d, _dir)) <= Depth + radius;
            if (!inside) continue;
            Raylib.DrawMesh(meshes[r.shape], _depthMaterial, Matrix4x4.Transpose(meshes.Fix(r.shape) * m));
            count++;
        }
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        return count;
    }

    private void Release()
    {
        if (_still.Id != 0) Raylib.UnloadRenderTexture(_still);
        if (_frame.Id != 0) Raylib.UnloadRenderTexture(_frame);
        _still = _frame = default;
        _stillValid = false;
        Size = 0;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_depthShader);
    }
}
