using System.Numerics;
using Brastow.Engine.UI;

namespace Brastow.Desktop;

/// <summary>
/// The lines of one label, worked out only when its text, size or rectangle changes: wrapping at word
/// boundaries, best-fit sizing and vertical truncation, each line kept as UTF-8 ready to draw.
/// Main thread only.
/// </summary>
internal sealed class TextLayout
{
    public readonly struct Line(byte[] utf8, float width)
    {
        public byte[] Utf8 { get; } = utf8;
        public float Width { get; } = width;
    }

    /// <summary>What a layout was made from; a layout is reused while these stay the same.</summary>
    public readonly record struct Key(
        string text, int width, int height, float pixelSize, float minPixels, float maxPixels,
        bool bold, bool wrap, bool truncate, bool bestFit, float lineSpacing);

    public const float LineHeightFactor = 1.16f;

    public Key Source { get; private set; }
    public List<Line> Lines { get; } = new();
    public float PixelSize { get; private set; }
    public float LineHeight => PixelSize * LineHeightFactor * Source.lineSpacing;
    public float TotalHeight => Lines.Count == 0 ? 0f : PixelSize + (Lines.Count - 1) * LineHeight;
    public int LastUsedFrame;

    /// <summary>Lays the text out again when <paramref name="key"/> differs from the last one.</summary>
    public void Update(in Key key, TextRenderer text)
    {
        if (Lines.Count > 0 && key == Source) return;
        // Kept out of this method: a lambda here would allocate its closure on every call, changed or not.
        Relayout(key, text);
    }

    private void Relayout(in Key key, TextRenderer text)
    {
        Source = key;
        Func<string, float, bool, float> measure = (s, px, b) => text.Measure(s, px, b).X;
        var size = key.pixelSize;
        if (key.bestFit)
        {
            // The largest size in the allowed range at which every line fits the rectangle.
            var step = Math.Max(1f, key.maxPixels / 64f);
            for (size = key.maxPixels; size > key.minPixels; size -= step)
                if (Fits(key, size, text, measure)) break;
            size = Math.Max(size, key.minPixels);
        }
        Build(key, size, text, measure);
    }

    private bool Fits(in Key key, float px, TextRenderer text, Func<string, float, bool, float> measure)
    {
        Build(key, px, text, measure, truncate: false);
        if (TotalHeight > key.height + 0.5f) return false;
        foreach (var l in Lines)
            if (l.Width > key.width + 0.5f) return false;
        return true;
    }

    private readonly List<string> _scratch = new();

    private void Build(in Key key, float px, TextRenderer text, Func<string, float, bool, float> measure, bool truncate = true)
    {
        PixelSize = Math.Max(1f, MathF.Round(px));
        Lines.Clear();
        _scratch.Clear();
        foreach (var paragraph in key.text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!key.wrap || key.width <= 0)
            {
                _scratch.Add(paragraph);
                continue;
            }
            Wrap(paragraph, key.width, PixelSize, key.bold, measure, _scratch);
        }
        var lineHeight = PixelSize * LineHeightFactor * key.lineSpacing;
        for (var i = 0; i < _scratch.Count; i++)
        {
            // Truncation drops the lines that would not fit, but always keeps the first.
            if (truncate && key.truncate && i > 0 && PixelSize + i * lineHeight > key.height + 0.5f) break;
            var s = _scratch[i];
            Lines.Add(new Line(text.Utf8(s), s.Length == 0 ? 0f : measure(s, PixelSize, key.bold)));
        }
    }

    /// <summary>Greedy word wrap; a word longer than the line stands alone on its line.</summary>
    internal static void Wrap(string paragraph, float width, float px, bool bold, Func<string, float, bool, float> measure, List<string> into)
    {
        var words = paragraph.Split(' ');
        var line = "";
        foreach (var w in words)
        {
            var candidate = line.Length == 0 ? w : line + " " + w;
            if (line.Length > 0 && measure(candidate, px, bold) > width)
            {
                into.Add(line);
                line = w;
            }
            else line = candidate;
        }
        into.Add(line);
    }

    /// <summary>Where line <paramref name="index"/> starts inside <paramref name="rect"/> for the alignment.</summary>
    public Vector2 LineOrigin(int index, Rect rect, Vector2 alignment) => new(
        rect.x + (rect.width - Lines[index].Width) * alignment.X,
        rect.y + (rect.height - TotalHeight) * alignment.Y + index * LineHeight);
}
