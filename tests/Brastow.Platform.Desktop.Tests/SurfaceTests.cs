/*
 * Checks the bytes that ProceduralTextures.Paint returns, read as square RGBA pictures, without
 * starting the game. Surface kinds must be opaque, many-coloured and unlike one another, while
 * sprite kinds are judged by their alpha alone. The sand test uses MeanStep to compare the jump
 * across the wrap edge with an ordinary jump inside the picture.
 */
using Brastow.Engine;

namespace Brastow.Desktop.Tests;

/// <summary>The procedural textures: real patterns, distinct per kind, and seamless where they repeat in world space.</summary>
public sealed class SurfaceTests
{
    /// <summary>
    /// Mean absolute difference per colour channel over size pairs of pixels, alpha left out. pair
    /// turns 0..size-1 into two pixel indexes, not byte offsets; the factor 4 is applied here.
    /// </summary>
    private static double MeanStep(byte[] px, int size, Func<int, (int a, int b)> pair)
    {
        double sum = 0;
        for (var i = 0; i < size; i++)
        {
            var (a, b) = pair(i);
            for (var c = 0; c < 3; c++) sum += Math.Abs(px[a * 4 + c] - px[b * 4 + c]);
        }
        return sum / (size * 3);
    }

    [Theory]
    [InlineData(TextureKind.Sand)]
    [InlineData(TextureKind.Concrete)]
    [InlineData(TextureKind.Crate)]
    [InlineData(TextureKind.Metal)]
    public void Each_kind_is_a_pattern_not_a_flat_colour(TextureKind kind)
    {
        var px = ProceduralTextures.Paint(kind, 128);
        var distinct = new HashSet<int>();
        // Full 24-bit colours are counted, so shades one step apart are distinct.
        for (var i = 0; i < px.Length; i += 4) distinct.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        Assert.True(distinct.Count > 64, $"{kind} has only {distinct.Count} colours");
        Assert.All(Enumerable.Range(0, px.Length / 4), i => Assert.Equal(255, px[i * 4 + 3]));
    }

    [Fact]
    public void Kinds_differ_and_none_is_white()
    {
        var kinds = new[] { TextureKind.Sand, TextureKind.Concrete, TextureKind.Crate, TextureKind.Metal };
        // Hex strings make the set compare contents; byte arrays would compare by reference and
        // always seem different.
        var pictures = kinds.Select(k => Convert.ToHexString(ProceduralTextures.Paint(k, 64))).ToHashSet();
        Assert.Equal(kinds.Length, pictures.Count);
        // Alpha is covered too: the plain kind must be opaque white in every byte.
        Assert.All(ProceduralTextures.Paint(TextureKind.None, 8), b => Assert.Equal(255, b));
    }

    [Theory]
    [InlineData(TextureKind.Flash)]
    [InlineData(TextureKind.Smoke)]
    [InlineData(TextureKind.Mark)]
    public void A_sprite_is_solid_at_its_centre_and_clear_at_its_corners(TextureKind kind)
    {
        var size = ProceduralTextures.SizeOf(kind);
        var px = ProceduralTextures.Paint(kind, size);
        int Alpha(int x, int y) => px[(y * size + x) * 4 + 3];
        Assert.True(Alpha(size / 2, size / 2) > 200, $"{kind} centre {Alpha(size / 2, size / 2)}");
        Assert.All(new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) }, c => Assert.Equal(0, Alpha(c.Item1, c.Item2)));
        // Its edge is soft or torn, not a hard disc.
        var partial = Enumerable.Range(0, size * size).Count(i => px[i * 4 + 3] is > 10 and < 245);
        // Alpha from 11 to 244 counts as see-through, and there must be more such pixels than the
        // side is long.
        Assert.True(partial > size, $"{kind} has {partial} see-through pixels");
    }

    [Fact]
    public void Sand_repeats_without_a_seam()
    {
        // The ground is one texture repeated hundreds of times: the step across the wrap edge must be
        // no larger than the step between neighbours inside the picture.
        const int size = 256;
        var px = ProceduralTextures.Paint(TextureKind.Sand, size);
        // Last column against first, which touch when the texture repeats: row 1 pairs pixels 511
        // and 256.
        var acrossX = MeanStep(px, size, y => (y * size + size - 1, y * size));
        // The yardstick is two neighbouring columns in the middle, 128 and 129.
        var insideX = MeanStep(px, size, y => (y * size + size / 2, y * size + size / 2 + 1));
        var acrossY = MeanStep(px, size, x => ((size - 1) * size + x, x));
        var insideY = MeanStep(px, size, x => (size / 2 * size + x, (size / 2 + 1) * size + x));
        // The + 1 leaves room where neighbours hardly differ: an inside step of 5 allows 9 across
        // the edge, a step of 0 allows 1.
        Assert.True(acrossX <= insideX * 1.6 + 1, $"seam across x: {acrossX:F2} vs {insideX:F2}");
        Assert.True(acrossY <= insideY * 1.6 + 1, $"seam across y: {acrossY:F2} vs {insideY:F2}");
    }
}
