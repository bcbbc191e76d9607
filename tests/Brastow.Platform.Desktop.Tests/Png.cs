/*
 * Decodes a saved PNG into plain RGBA bytes and computes simple statistics on them, so that tests
 * can judge a screenshot by numbers. Read walks the chunks, joins and inflates the image data and
 * hands it to Unfilter, which undoes the per-row prediction with the help of Paeth. The measuring
 * methods then work only on Width, Height and Rgba, and leave alpha out.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Brastow.Desktop.Tests;

/// <summary>Reads 8-bit RGB/RGBA PNG files (what the window saves) into RGBA pixels, to check screenshots.</summary>
internal sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>
    /// Four bytes a pixel, rows from the top with no padding: pixel (x, y) starts at (y * Width +
    /// x) * 4.
    /// </summary>
    public byte[] Rgba { get; private init; } = [];

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        // The compressed stream may be split between IDAT chunks at any byte, so the bodies are
        // joined before inflating.
        using var idat = new MemoryStream();
        for (var pos = 8; pos + 8 <= data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Unfilter relies on this: one byte per channel, and rows stored once each in
                // order.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNG files are read.");
                channels = body[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"PNG colour type {body[9]} is not read."),
                };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each beside the body: a 13-byte IHDR at 8
            // puts the next chunk at 33.
            pos += 12 + length;
        }
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new Png { Width = width, Height = height, Rgba = Unfilter(raw.ToArray(), width, height, channels) };
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        // In raw, one filter byte precedes each row, hence stride + 1 below: 640 RGB pixels take
        // 1920 bytes, 1921 with it.
        var stride = width * channels;
        var cur = new byte[stride];
        // PNG treats the row above the first as zeros, which a new array already is.
        var prev = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Left, above and above-left bytes of the same channel, zero off the left edge.
                // cur is restored in place, so i must rise for a to be a finished value.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The sum wraps modulo 256, as PNG filters require: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                rgba[o] = cur[x * channels];
                rgba[o + 1] = cur[x * channels + 1];
                rgba[o + 2] = cur[x * channels + 2];
                rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. With a 10, b 20, c
        // 12, p is 18 and the distances are 8, 2 and 6, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Mean brightness (0..255) of the square of side 2 × <paramref name="half"/> + 1 pixels round (x, y).</summary>
    public double MeanLuma(int x, int y, int half = 4)
    {
        double sum = 0;
        var n = 0;
        // The square is clipped to the picture and n counts what is left: at (0, 0) with half 4
        // that is 25 pixels. A square wholly outside gives 0.
        for (var j = Math.Max(0, y - half); j <= Math.Min(Height - 1, y + half); j++)
        for (var i = Math.Max(0, x - half); i <= Math.Min(Width - 1, x + half); i++, n++)
        {
            var o = (j * Width + i) * 4;
            sum += 0.299 * Rgba[o] + 0.587 * Rgba[o + 1] + 0.114 * Rgba[o + 2];
        }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>Variance of the pixels' brightness (0..255 scale); a blank or single-colour frame is near 0.</summary>
    public double LumaVariance()
    {
        double sum = 0, sq = 0;
        var n = Width * Height;
        for (var i = 0; i < n; i++)
        {
            var l = 0.299 * Rgba[i * 4] + 0.587 * Rgba[i * 4 + 1] + 0.114 * Rgba[i * 4 + 2];
            sum += l;
            sq += l * l;
        }
        var mean = sum / n;
        // Mean of the squares less the square of the mean: half black, half white gives 32512.5 -
        // 16256.25 = 16256.25.
        return sq / n - mean * mean;
    }

    /// <summary>The share of pixels whose colour passes <paramref name="test"/>.</summary>
    public double Fraction(Func<byte, byte, byte, bool> test)
    {
        var n = Width * Height;
        var hits = 0;
        for (var i = 0; i < n; i++)
            if (test(Rgba[i * 4], Rgba[i * 4 + 1], Rgba[i * 4 + 2])) hits++;
        return hits / (double)n;
    }

    /// <summary>How many distinct colours (quantised to 5 bits a channel) the frame shows.</summary>
    public int DistinctColours()
    {
        // Dropping the low 3 bits merges near shades, so 200 and 207 both become 25. The three
        // 5-bit values pack into one 15-bit key.
        var set = new HashSet<int>();
        for (var i = 0; i < Width * Height; i++)
            set.Add((Rgba[i * 4] >> 3) << 10 | (Rgba[i * 4 + 1] >> 3) << 5 | Rgba[i * 4 + 2] >> 3);
        return set.Count;
    }
}
