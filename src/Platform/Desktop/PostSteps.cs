using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Brastow.Desktop;

/// <summary>
/// The quality presets' post steps: a glow round every shining point light and flash (a soft additive halo at
/// the light, hidden by what stands in front of it, from a small radial texture made in code); the light
/// vignette is worked out in the world's and the sky's shaders, with <see cref="VignetteStrength"/>. Main
/// thread, window open; no allocation per frame.
/// </summary>
internal sealed unsafe class PostSteps : IDisposable
{
    /// <summary>How much darker the corners are with the vignette on.</summary>
    public const float VignetteStrength = 0.35f;

    private const int Size = 64;
    private readonly Texture2D _halo;

    public PostSteps() => _halo = Radial(static d => MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 2.2f));

    /// <summary>A white square whose alpha is <paramref name="alpha"/> of the distance from its centre (1 at the edge's middle).</summary>
    private static Texture2D Radial(Func<float, float> alpha)
    {
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var dx = (x + 0.5f) / Size * 2f - 1f;
            var dy = (y + 0.5f) / Size * 2f - 1f;
            var o = (y * Size + x) * 4;
            px[o] = px[o + 1] = px[o + 2] = 255;
            px[o + 3] = (byte)Math.Clamp((int)(alpha(MathF.Sqrt(dx * dx + dy * dy)) * 255f + 0.5f), 0, 255);
        }
        Texture2D tex;
        fixed (byte* p = px)
        {
            var image = new Raylib_cs.Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Halos at the lights, inside the world's 3D pass (after its meshes): tested against their depth, added to the colour.</summary>
    public void Glow(Camera3D camera, ReadOnlySpan<Vector4> positions, ReadOnlySpan<Vector4> colors, int count)
    {
        if (count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        for (var i = 0; i < count; i++)
        {
            var c = colors[i];
            var strength = Math.Clamp(MathF.Max(c.X, MathF.Max(c.Y, c.Z)), 0f, 3f);
            if (strength <= 0.01f) continue;
            var tint = new RlColor((byte)Math.Clamp(c.X / strength * 220f, 0f, 255f), (byte)Math.Clamp(c.Y / strength * 220f, 0f, 255f),
                (byte)Math.Clamp(c.Z / strength * 220f, 0f, 255f), (byte)Math.Clamp(strength * 110f, 0f, 255f));
            // A halo about a metre across for a lamp, larger for a strong flash.
            Raylib.DrawBillboard(camera, _halo, new Vector3(positions[i].X, positions[i].Y, positions[i].Z), 1.2f + 0.8f * strength, tint);
        }
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_halo);
    }
}
