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
    private readonly string? _boldFile;
    private readonly int[] _codepoints;
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly List<int> _made = new();
    private readonly PreparedAtlases? _prepared;
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private bool _warnedFallback;

    // Fonts without a texture, for measuring text where no window is open (the layout check).
    private readonly bool _measureOnly;

    /// <param name="boldFile">The bold face; without one, bold text uses the regular face.</param>
    /// <param name="prepared">Atlases rasterised beforehand for these files and characters; the renderer frees the ones it never takes.</param>
    public TextRenderer(string? fontFile, int[] codepoints, string? boldFile = null, PreparedAtlases? prepared = null)
    {
        _prepared = prepared;
        _fontFile = fontFile;
        _boldFile = boldFile ?? fontFile;
        _codepoints = codepoints;
        if (fontFile == null) WarnFallback("no TrueType font was found through fontconfig (install fonts-dejavu-core)");
        else Log.Info($"Font: {fontFile} with {codepoints.Length} characters.");
    }

    /// <summary>The font files and the characters the game's texts need; found without a window. Any thread.</summary>
    internal readonly record struct FontSetup(string? Regular, string? Bold, int[] Codepoints, PreparedAtlases? Atlases = null)
    {
        public static FontSetup ForGame()
        {
            var texts = FontLibrary.LanguageTexts(Application.streamingAssetsPath);
            var codepoints = FontLibrary.Codepoints(texts);
            var (regular, bold) = FontLibrary.FindFontFiles(codepoints);
            return new FontSetup(regular, bold, codepoints);
        }

        /// <summary>As <see cref="ForGame()"/>, with the atlases of the sizes remembered under <paramref name="firstFrame"/> rasterised.</summary>
        public static FontSetup ForGame(string firstFrame)
        {
            var setup = ForGame();
            return setup with { Atlases = PreparedAtlases.Make(setup.Regular, setup.Bold, setup.Codepoints, PreparedAtlases.Remembered(firstFrame)) };
        }
    }

    /// <summary>The fontconfig faces with the characters of the game's language files.</summary>
    public static TextRenderer ForGame() => From(FontSetup.ForGame());

    public static TextRenderer From(FontSetup setup) => new(setup.Regular, setup.Codepoints, setup.Bold, setup.Atlases);

    private TextRenderer(FontSetup setup, bool measureOnly) : this(setup.Regular, setup.Codepoints, setup.Bold) => _measureOnly = measureOnly;

    /// <summary>
    /// A renderer that only measures, with the glyphs of the same font files rasterised as a window would but
    /// never uploaded: text laid out without a window comes out as the window lays it out. Any one thread.
    /// </summary>
    internal static TextRenderer ForMeasuring(FontSetup setup)
    {
        if (setup.Regular == null) throw new InvalidOperationException("No TrueType font: text cannot be measured without one.");
        return new TextRenderer(setup, measureOnly: true);
    }

    /// <summary>The sizes made so far (negative for bold), in the order they were first asked for.</summary>
    public IReadOnlyList<int> MadeSizes => _made;

    public bool UsesTrueType => _fontFile != null && !_warnedFallback;

    /// <summary>The atlas for a pixel size (made on first use; sizes are rounded to whole pixels).</summary>
    public Font FontFor(float pixelSize, bool bold = false)
    {
        var size = Math.Clamp((int)MathF.Round(pixelSize), 6, 256);
        var key = bold ? -size : size;
        if (_fonts.TryGetValue(key, out var font)) return font;
        font = Raylib.GetFontDefault();
        _made.Add(key);
        var file = bold ? _boldFile : _fontFile;
        if (file != null && !_warnedFallback)
        {
            fixed (int* cps = _codepoints)
            {
                var bytes = Utf8(file);
                fixed (byte* path = bytes)
                {
                    if (_measureOnly)
                    {
                        font = Untextured(key);
                        _fonts[key] = font;
                        return font;
                    }
                    var loaded = _prepared?.Take(key) ?? Raylib.LoadFontEx((sbyte*)path, size, cps, _codepoints.Length);
                    if (Raylib.IsFontValid(loaded) && loaded.GlyphCount > 0 && loaded.Texture.Id != 0)
                    {
                        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                        font = loaded;
                    }
                    else WarnFallback($"the font {file} could not be loaded");
                }
            }
        }
        _fonts[key] = font;
        return font;
    }

    private Font Untextured(int key)
    {
        using var atlases = PreparedAtlases.Make(_fontFile, _boldFile, _codepoints, [key]);
        if (atlases.Detach(key) is not var (font, pixels)) throw new InvalidOperationException($"The font {_fontFile} could not be rasterised at {key} px.");
        Raylib.UnloadImage(pixels);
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

    public Vector2 Measure(string text, float pixelSize, bool bold = false) => Measure(Utf8(text), pixelSize, bold);

    /// <summary>Size of null-terminated UTF-8 text in pixels.</summary>
    public Vector2 Measure(byte[] utf8, float pixelSize, bool bold = false)
    {
        var font = FontFor(pixelSize, bold);
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, MathF.Round(pixelSize), Spacing);
    }

    public void Draw(string text, Vector2 position, float pixelSize, RlColor color, bool bold = false) =>
        Draw(Utf8(text), position, pixelSize, color, bold);

    /// <summary>Draws one line of null-terminated UTF-8 with its top-left corner at <paramref name="position"/> (snapped to whole pixels).</summary>
    public void Draw(byte[] utf8, Vector2 position, float pixelSize, RlColor color, bool bold = false)
    {
        var font = FontFor(pixelSize, bold);
        var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        fixed (byte* p = utf8) Raylib.DrawTextEx(font, (sbyte*)p, at, MathF.Round(pixelSize), Spacing, color);
    }

    public void Dispose()
    {
        _prepared?.Dispose();
        if (_measureOnly)
        {
            // No texture was made, and no graphics context may exist to free one.
            foreach (var f in _fonts.Values)
            {
                Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
                Raylib.MemFree(f.Recs);
            }
            _fonts.Clear();
            return;
        }
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
