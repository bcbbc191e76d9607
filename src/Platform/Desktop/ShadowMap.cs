using System.Numerics;
using Brastow.Engine;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Brastow.Desktop;

/// <summary>
/// The sun's shadow map: the depth of every shadow caster seen from the sun, over a square fitted round the
/// viewer (most of it ahead), redrawn each frame. Snapped to whole texels, so shadow edges stand still as the
/// view moves. Main thread, window open; no allocation per frame.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>How far the sun's camera stands back from the fitted square, and so the tallest caster it sees.</summary>
    private const float Depth = 120f;

    private readonly Shader _depthShader;
    private RlMaterial _depthMaterial;
    private RenderTexture2D _target;
    private bool _compareReady;

    /// <summary>Side of the map in texels; 0 while none is made.</summary>
    public int Size { get; private set; }

    /// <summary>Half the side of the fitted square, in metres.</summary>
    public float Reach { get; private set; }

    /// <summary>World to the map's clip space, in raylib's layout (for the lit shader).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>The depth texture, sampled by the lit shader.</summary>
    public Texture2D Texture => _target.Depth;

    /// <summary>Casters drawn into the map in the last frame (tests and benchmarks).</summary>
    public int CastersLastFrame { get; private set; }

    /// <summary>Whether the last frame drew a map the lit shader may sample.</summary>
    public bool Drawn { get; private set; }

    public ShadowMap()
    {
        _depthShader = Raylib.LoadShaderFromMemory(WorldShaders.PositionVertex, WorldShaders.DepthFragment);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
    }

    private bool Ensure(int size)
    {
        if (Size == size) return _compareReady;
        Release();
        var fbo = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) Log.Warning("The shadow map's framebuffer is not complete; the sun casts no shadows.");
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        Size = size;
        _compareReady = GlCalls.MakeShadowSampler(depth);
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
        Reach = reach;
        var dir = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(dir, up));
        var lightUp = Vector3.Cross(right, dir);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.Zero;
        var centre = eye + flat * (reach * 0.5f);
        // Whole texels across the sun's view: the map slides in steps of one texel, so edges do not crawl.
        var texel = 2f * reach / size;
        var cx = MathF.Round(Vector3.Dot(centre, right) / texel) * texel;
        var cy = MathF.Round(Vector3.Dot(centre, lightUp) / texel) * texel;
        var along = Vector3.Dot(centre, dir);
        centre = right * cx + lightUp * cy + dir * along;
        var from = centre - dir * Depth;

        Raylib.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(0.5, Depth * 2.0);
        Raylib.BeginMode3D(new Camera3D(from, centre, lightUp, reach * 2f, CameraProjection.Orthographic));
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // Back faces into the map: the lit faces then lie well in front of what they are compared with.
        Rlgl.SetCullFace(0);
        var casters = 0;
        var all = MeshRenderer.All;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.isActiveAndEnabled || r.shape == PrimitiveShape.Plane) continue;
            if (r.material is { unlit: true } or { color.a: < 0.999f }) continue;
            var m = r.transform.WorldMatrix;
            var d = m.Translation - centre;
            var radius = WorldRenderer.BoundingRadius(r, m);
            if (MathF.Abs(Vector3.Dot(d, right)) > reach + radius || MathF.Abs(Vector3.Dot(d, lightUp)) > reach + radius
                || MathF.Abs(Vector3.Dot(d, dir)) > Depth + radius) continue;
            Raylib.DrawMesh(meshes[r.shape], _depthMaterial, Matrix4x4.Transpose(meshes.Fix(r.shape) * m));
            casters++;
        }
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Raylib.EndTextureMode();
        CastersLastFrame = casters;
        Drawn = true;
        return true;
    }

    private void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        Size = 0;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_depthShader);
    }
}
