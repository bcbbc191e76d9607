using System.Numerics;
using System.Runtime.InteropServices;
using Brastow.Engine;

namespace Brastow.Desktop;

/// <summary>
/// Paints the surface textures in code: RGBA8 pixels that tile seamlessly. Pure C#, no device needed,
/// so the patterns can be checked without a window. Called once per kind when the renderer starts.
/// </summary>
public static class ProceduralTextures
{
    public const int Size = 256;

    private const string CacheName = "surfaces.bin";

    /// <summary>The side in pixels of a kind's texture: plain white needs no more than 4.</summary>
    public static int SizeOf(TextureKind kind) => kind switch
    {
        TextureKind.None => 4,
        >= TextureKind.Flash => SpriteSize,
        _ => Size,
    };

    /// <summary>The side of a sprite: they are drawn small.</summary>
    public const int SpriteSize = 64;

    /// <summary>Levels of a full mipmap chain down to 1×1.</summary>
    public static int MipLevels(int size) => BitOperations.Log2((uint)size) + 1;

    /// <summary>Bytes of a full RGBA mipmap chain of a square texture.</summary>
    public static int ChainBytes(int size)
    {
        var bytes = 0;
        for (var s = size; s >= 1; s /= 2) bytes += s * s * 4;
        return bytes;
    }

    /// <summary>
    /// <paramref name="pixels"/> followed by each smaller level (every pixel the rounded mean of the 2×2 above
    /// it), as the texture's mipmaps; made here so the GPU driver does not have to at start-up.
    /// </summary>
    public static byte[] WithMipmaps(byte[] pixels, int size)
    {
        var chain = new byte[ChainBytes(size)];
        pixels.CopyTo(chain, 0);
        FillMipmaps(chain, size);
        return chain;
    }

    /// <summary>Works out the smaller levels of a chain whose first level is already there.</summary>
    private static void FillMipmaps(Span<byte> chain, int size)
    {
        var from = 0;
        var to = size * size * 4;
        for (var s = size / 2; s >= 1; s /= 2)
        {
            var above = s * 2;
            for (var y = 0; y < s; y++)
            for (var x = 0; x < s; x++)
            for (var c = 0; c < 4; c++)
            {
                var a = from + ((y * 2) * above + x * 2) * 4 + c;
                var b = a + above * 4;
                chain[to + (y * s + x) * 4 + c] = (byte)((chain[a] + chain[a + 4] + chain[b] + chain[b + 4] + 2) / 4);
            }
            from = to;
            to += s * s * 4;
        }
    }

    /// <summary>
    /// Every kind's pixels with their mipmaps (<see cref="WithMipmaps"/>), indexed by kind: from the start-up
    /// cache (slices of the one file read), else painted (the kinds side by side on worker threads) and kept
    /// there for the next start. Any thread.
    /// </summary>
    public static ReadOnlyMemory<byte>[] AllKinds()
    {
        var kinds = Enum.GetValues<TextureKind>();
        var all = new ReadOnlyMemory<byte>[kinds.Length];
        if (StartupCache.ReadInPlace(CacheName) is { } cached && cached.Count == kinds.Sum(k => ChainBytes(SizeOf(k))))
        {
            var at = 0;
            foreach (var k in kinds)
            {
                var length = ChainBytes(SizeOf(k));
                all[(int)k] = cached.AsMemory(at, length);
                at += length;
            }
            return all;
        }
        // One buffer painted in place: large temporary arrays at start-up would cost a full collection.
        var payload = new byte[kinds.Sum(k => ChainBytes(SizeOf(k)))];
        var offset = 0;
        foreach (var k in kinds)
        {
            all[(int)k] = payload.AsMemory(offset, ChainBytes(SizeOf(k)));
            offset += ChainBytes(SizeOf(k));
        }
        Parallel.ForEach(kinds, k =>
        {
            var chain = MemoryMarshal.AsMemory(all[(int)k]).Span;
            Paint(k, SizeOf(k), chain);
            FillMipmaps(chain, SizeOf(k));
        });
        StartupCache.Write(CacheName, payload);
        return all;
    }

    /// <summary>The pixels of a kind as RGBA bytes, row by row from the top; <see cref="TextureKind.None"/> is plain white.</summary>
    public static byte[] Paint(TextureKind kind, int size = Size)
    {
        var px = new byte[size * size * 4];
        Paint(kind, size, px);
        return px;
    }

    private static void Paint(TextureKind kind, int size, Span<byte> px)
    {
        var noise = new TileNoise(size, seed: (int)kind * 7919 + 17);
        if (kind >= TextureKind.Flash)
        {
            PaintSprite(kind, noise, size, px);
            return;
        }
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var (r, g, b) = kind switch
            {
                TextureKind.Sand => Sand(noise, x, y, size),
                TextureKind.Concrete => Concrete(noise, x, y, size),
                TextureKind.Crate => Crate(noise, x, y, size),
                TextureKind.Metal => Metal(noise, x, y, size),
                _ => (1f, 1f, 1f),
            };
            var i = (y * size + x) * 4;
            px[i] = ToByte(r);
            px[i + 1] = ToByte(g);
            px[i + 2] = ToByte(b);
            px[i + 3] = 255;
        }
    }

    /// <summary>A sprite: its shade and its opacity per pixel, from the centre out.</summary>
    private static void PaintSprite(TextureKind kind, TileNoise n, int size, Span<byte> px)
    {
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var u = (x + 0.5f) / size * 2f - 1f;
            var v = (y + 0.5f) / size * 2f - 1f;
            var d = MathF.Sqrt(u * u + v * v);
            var angle = MathF.Atan2(v, u);
            float shade, alpha;
            switch (kind)
            {
                case TextureKind.Flash:
                {
                    // Uneven rays round a solid core.
                    var rays = MathF.Pow(MathF.Abs(MathF.Cos(angle * 2.5f + 0.3f)), 8f) * (0.7f + 0.3f * MathF.Sin(angle * 7f + 1f));
                    var core = MathUtil.Clamp01(1f - d / 0.34f);
                    var ray = MathUtil.Clamp01(1f - d / (0.2f + 0.78f * rays));
                    alpha = MathUtil.Clamp01(core * 2.5f + ray * 1.5f);
                    shade = 0.85f + 0.15f * core;
                    break;
                }
                case TextureKind.Smoke:
                {
                    var edge = 0.75f + (n.Fbm(x, y, 16, 3) - 0.5f) * 0.5f;
                    var k = MathUtil.Clamp01(1f - d / edge);
                    alpha = k * k * (3f - 2f * k) * (0.75f + 0.25f * n.Fbm(x + 40, y + 9, 8, 2));
                    shade = 0.85f + 0.15f * n.Fbm(x + 5, y + 77, 8, 2);
                    break;
                }
                default:
                {
                    // A dark hole, a torn rim of cracked paint, then clear.
                    var torn = 0.55f + (n.Fbm(x, y, 8, 2) - 0.5f) * 0.35f + 0.08f * MathF.Sin(angle * 5f);
                    var hole = d < 0.22f;
                    alpha = hole ? 1f : d < torn ? 0.85f * (1f - (d - 0.22f) / MathF.Max(0.05f, torn - 0.22f)) + 0.15f : 0f;
                    shade = hole ? 0.05f : 0.22f + 0.12f * n.Hash(x, y);
                    break;
                }
            }
            var i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = ToByte(shade);
            px[i + 3] = ToByte(alpha);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static (float, float, float) Sand(TileNoise n, int x, int y, int size)
    {
        var dunes = n.Fbm(x, y, 32, 4);
        // Wind ripples: bands bent by low-frequency noise, so they never look ruled.
        var warp = n.Fbm(x + 97, y + 31, 64, 2) * 6f;
        var ripple = MathF.Sin((y / (float)size * 18f + warp) * MathF.PI * 2f) * 0.5f + 0.5f;
        var grain = n.Hash(x, y) - 0.5f;
        var k = 0.90f + (dunes - 0.5f) * 0.22f + ripple * 0.07f + grain * 0.06f;
        return (0.87f * k, 0.74f * k, 0.53f * k);
    }

    private static (float, float, float) Concrete(TileNoise n, int x, int y, int size)
    {
        var blotch = n.Fbm(x, y, 48, 5);
        var fine = n.Fbm(x + 13, y + 71, 8, 2);
        var grain = n.Hash(x, y) - 0.5f;
        var k = 0.62f + (blotch - 0.5f) * 0.22f + (fine - 0.5f) * 0.08f + grain * 0.05f;
        if (n.Hash(x * 3 + 1, y * 5 + 2) > 0.996f) k -= 0.18f; // air pockets
        // Rain streaks down the face (narrow across, long down) and a few patched squares of newer render.
        var streak = n.Fbm(x * 8 + 5, y, 64, 3);
        k *= 1f - 0.09f * MathUtil.Clamp01((streak - 0.45f) * 4f);
        if (n.Value(x + 11, y + 23, 64) > 0.72f) k *= 1.05f;
        // Formwork seams at the tile edge: the texture repeats as slabs.
        var edge = Math.Min(Math.Min(x, size - 1 - x), Math.Min(y, size - 1 - y));
        if (edge < 2) k *= 0.72f;
        return (k, k * 0.99f, k * 0.96f);
    }

    private static (float, float, float) Crate(TileNoise n, int x, int y, int size)
    {
        var frame = size / 10;
        var edge = Math.Min(Math.Min(x, size - 1 - x), Math.Min(y, size - 1 - y));
        var grain = n.Fbm(x / 6, y * 4, 16, 3); // stretched along the planks
        var shade = 0.82f + (grain - 0.5f) * 0.35f + (n.Hash(x, y) - 0.5f) * 0.05f;
        bool onFrame = edge < frame;
        var diag = MathF.Abs(x - y) < frame * 0.7f || MathF.Abs(x - (size - 1 - y)) < frame * 0.7f;
        if (onFrame) shade *= 0.78f;
        else if (diag) shade *= 0.9f;
        else
        {
            var plank = size / 5;
            if ((y - frame) % plank < 2) shade *= 0.55f; // gaps between planks
        }
        if (edge is >= 0 and < 2 || (onFrame && edge == frame - 1)) shade *= 0.6f;
        // Nails at the frame corners.
        var cx = x < size / 2 ? frame / 2 : size - 1 - frame / 2;
        var cy = y < size / 2 ? frame / 2 : size - 1 - frame / 2;
        if ((x - cx) * (x - cx) + (y - cy) * (y - cy) < 9) shade = 0.35f;
        return (0.66f * shade, 0.47f * shade, 0.27f * shade);
    }

    private static (float, float, float) Metal(TileNoise n, int x, int y, int size)
    {
        var brushed = n.Fbm(x, y * 16, 64, 3); // long streaks along X
        var k = 0.58f + (brushed - 0.5f) * 0.16f + (n.Hash(x, y) - 0.5f) * 0.03f;
        var edge = Math.Min(Math.Min(x, size - 1 - x), Math.Min(y, size - 1 - y));
        if (edge < 3) k *= 0.62f;
        else if (edge < 5) k *= 1.18f; // bevel catches the light
        var r = size / 16;
        foreach (var (cx, cy) in Rivets(size))
        {
            var d2 = (x - cx) * (x - cx) + (y - cy) * (y - cy);
            if (d2 < r * r / 4) k = 0.72f - d2 / (float)(r * r) * 0.5f;
        }
        // Scratches catch the light along one slant; rust and grime gather in blotches.
        if (n.Hash(x - y, 3) > 0.994f && n.Value(x, y, 16) > 0.5f) k *= 1.16f;
        var rust = MathUtil.Clamp01((n.Fbm(x + 41, y + 7, 32, 4) - 0.6f) * 3.5f) * 0.55f;
        return (MathUtil.LerpUnclamped(k * 0.96f, k * 0.79f, rust), MathUtil.LerpUnclamped(k, k * 0.52f, rust), MathUtil.LerpUnclamped(k * 1.04f, k * 0.34f, rust));
    }

    private static IEnumerable<(int, int)> Rivets(int size)
    {
        var m = size / 10;
        yield return (m, m);
        yield return (size - 1 - m, m);
        yield return (m, size - 1 - m);
        yield return (size - 1 - m, size - 1 - m);
    }

    /// <summary>Value noise on a lattice that wraps at the texture size, so every octave tiles.</summary>
    private readonly struct TileNoise(int size, int seed)
    {
        public float Hash(int x, int y)
        {
            x = ((x % size) + size) % size;
            y = ((y % size) + size) % size;
            unchecked
            {
                var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
                h = (h ^ (h >> 13)) * 1274126177u;
                h ^= h >> 16;
                return (h & 0xFFFFFF) / (float)0xFFFFFF;
            }
        }

        /// <summary>Smooth noise with cells of <paramref name="cell"/> pixels (cell divides the size).</summary>
        public float Value(int x, int y, int cell)
        {
            var cells = Math.Max(1, size / cell);
            var fx = x / (float)cell;
            var fy = y / (float)cell;
            var x0 = (int)MathF.Floor(fx);
            var y0 = (int)MathF.Floor(fy);
            var tx = Smooth(fx - x0);
            var ty = Smooth(fy - y0);
            var a = Lattice(x0, y0, cells) + (Lattice(x0 + 1, y0, cells) - Lattice(x0, y0, cells)) * tx;
            var b = Lattice(x0, y0 + 1, cells) + (Lattice(x0 + 1, y0 + 1, cells) - Lattice(x0, y0 + 1, cells)) * tx;
            return a + (b - a) * ty;
        }

        private float Lattice(int cx, int cy, int cells) =>
            Hash(((cx % cells) + cells) % cells * 131, ((cy % cells) + cells) % cells * 137);

        public float Fbm(int x, int y, int cell, int octaves)
        {
            float sum = 0f, amp = 0.5f, norm = 0f;
            for (var o = 0; o < octaves && cell >= 1; o++, cell /= 2, amp *= 0.5f)
            {
                sum += Value(x, y, cell) * amp;
                norm += amp;
            }
            return norm > 0f ? sum / norm : 0.5f;
        }

        private static float Smooth(float t) => t * t * (3f - 2f * t);
    }
}
