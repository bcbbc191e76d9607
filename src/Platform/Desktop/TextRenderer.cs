using System.Numerics;
using System.Text;
using Brastow.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Brastow.Desktop;

/// <summary>
/// Draws text in the TrueType font found through fontconfig, with an atlas per pixel size so text stays
/// crisp at every UI scale. Strings are turned into UTF-8 once and kept, so drawing allocates nothing.
/// Main thread only, after the window has opened.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    private const int MaxCachedStrings = 4096;
    private const float Spacing = 0f;

    private readonly string? _fontFile;
    private readonly int[] _codepoints;
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private bool _warnedFallback;

    public TextRenderer(string? fontFile, int[] codepoints)
    {
        _fontFile = fontFile;
        _codepoints = codepoints;
        if (fontFile == null) WarnFallback("no TrueType font was found through fontconfig (install fonts-dejavu-core)");
        else Log.Info($"Font: {fontFile} with {codepoints.Length} characters.");
    }

    public bool UsesTrueType => _fontFile != null && !_warnedFallback;

    /// <summary>The atlas for a pixel size (made on first use; sizes are rounded to whole pixels).</summary>
    public Font FontFor(float pixelSize)
    {
        var size = Math.Clamp((int)MathF.Round(pixelSize), 6, 256);
        if (_fonts.TryGetValue(size, out var font)) return font;
        font = Raylib.GetFontDefault();
        if (_fontFile != null && !_warnedFallback)
        {
            fixed (int* cps = _codepoints)
            {
                var bytes = Utf8(_fontFile);
                fixed (byte* path = bytes)
                {
                    var loaded = Raylib.LoadFontEx((sbyte*)path, size, cps, _codepoints.Length);
                    if (Raylib.IsFontValid(loaded) && loaded.GlyphCount > 0 && loaded.Texture.Id != 0)
                    {
                        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                        font = loaded;
                    }
                    else WarnFallback($"the font {_fontFile} could not be loaded");
                }
            }
        }
        _fonts[size] = font;
        return font;
    }

    private void WarnFallback(string why)
    {
        if (_warnedFallback) return;
        _warnedFallback = true;
        Log.Warning($"Font: {why}; using raylib's built-in font.");
    }

    /// <summary>The null-terminated UTF-8 bytes of a string, made once per distinct string.</summary>
    public byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes)) return bytes;
        // Texts that change every frame (timers, counters) would grow the cache without end.
        if (_utf8.Count >= MaxCachedStrings) _utf8.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }

    public Vector2 Measure(string text, float pixelSize)
    {
        var font = FontFor(pixelSize);
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, MathF.Round(pixelSize), Spacing);
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/> (snapped to whole pixels).</summary>
    public void Draw(string text, Vector2 position, float pixelSize, RlColor color)
    {
        var font = FontFor(pixelSize);
        var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        fixed (byte* p = Utf8(text)) Raylib.DrawTextEx(font, (sbyte*)p, at, MathF.Round(pixelSize), Spacing, color);
    }

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
