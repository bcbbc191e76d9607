using System.Globalization;
using System.Text;
using Raylib_cs;

namespace Brastow.Desktop;

/// <summary>
/// Font atlases rasterised before their first use. The pixel sizes the first frame drew the last time the game
/// opened the same window on the same first scene are kept in the start-up cache; the start-up worker rasterises
/// them while the window opens, and the main thread only uploads each atlas when the text first asks for it. An
/// atlas is made with the calls raylib's LoadFontEx makes, in its order, so it is the same atlas.
/// </summary>
internal sealed unsafe class PreparedAtlases : IDisposable
{
    // raylib's padding around each glyph of a TrueType atlas (FONT_TTF_DEFAULT_CHARS_PADDING).
    private const int GlyphPadding = 4;

    private readonly Dictionary<int, Atlas> _atlases = new();

    private readonly struct Atlas(int size, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, Image pixels)
    {
        public readonly int Size = size;
        public readonly int GlyphCount = glyphCount;
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Image Pixels = pixels;
    }

    /// <summary>The sizes (negative for bold) kept for this window and first scene; empty when none are.</summary>
    public static int[] Remembered(string name)
    {
        if (StartupCache.ReadLines(name) is not { } lines) return [];
        var keys = new List<int>();
        foreach (var line in lines)
            if (int.TryParse(line, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var key) && key != 0) keys.Add(key);
        return keys.ToArray();
    }

    /// <summary>The sizes these atlases were asked for (what <see cref="Remembered"/> gave at the start).</summary>
    public int[] Asked { get; private set; } = [];

    /// <summary>Keeps the sizes the first frame made, unless they are <paramref name="kept"/>, the ones kept already.</summary>
    public static void Remember(string name, IReadOnlyList<int> keys, int[] kept)
    {
        if (Same(kept, keys)) return;
        StartupCache.WriteLines(name, keys.Select(static k => k.ToString(CultureInfo.InvariantCulture)));
    }

    // A loop: this runs in the window's first frame, and the generic comparison would be compiled then.
    private static bool Same(int[] kept, IReadOnlyList<int> keys)
    {
        if (kept.Length != keys.Count) return false;
        for (var i = 0; i < kept.Length; i++)
            if (kept[i] != keys[i]) return false;
        return true;
    }

    /// <summary>The cache entry of a window size (or full screen) and first scene.</summary>
    public static string CacheName(int width, int height, bool fullScreen, string scene) =>
        $"first-frame-fonts-{(fullScreen ? "full" : $"{width}x{height}")}-{new string(scene.Where(char.IsAsciiLetterOrDigit).ToArray())}.txt";

    /// <summary>Rasterises the atlases of <paramref name="keys"/> (negative for the bold face). Any thread; no window needed.</summary>
    public static PreparedAtlases Make(string? regular, string? bold, int[] codepoints, int[] keys)
    {
        var made = new PreparedAtlases { Asked = keys };
        if (codepoints.Length == 0) return made;
        foreach (var key in keys.Distinct())
        {
            var file = key < 0 ? bold ?? regular : regular;
            if (file == null || !IsTrueType(file)) continue;
            if (Rasterise(file, Math.Abs(key), codepoints) is { } atlas) made._atlases[key] = atlas;
        }
        return made;
    }

    // LoadFontEx takes only these as TrueType; anything else it leaves to its fallback, and so does the text here.
    private static bool IsTrueType(string file) =>
        Path.GetExtension(file).ToLowerInvariant() is ".ttf" or ".otf";

    private static Atlas? Rasterise(string file, int size, int[] codepoints)
    {
        var path = Encoding.UTF8.GetBytes(file + "\0");
        int dataSize;
        byte* data;
        fixed (byte* p = path) data = Raylib.LoadFileData((sbyte*)p, &dataSize);
        if (data == null) return null;
        GlyphInfo* glyphs;
        fixed (int* cps = codepoints) glyphs = Raylib.LoadFontData(data, dataSize, size, cps, codepoints.Length, FontType.Default);
        Raylib.UnloadFileData(data);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var pixels = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // As LoadFontEx leaves them: each glyph's image cut from the atlas.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(pixels, recs[i]);
        }
        return new Atlas(size, codepoints.Length, glyphs, recs, pixels);
    }

    /// <summary>The font of <paramref name="key"/> with its atlas uploaded, or null when none was prepared. Main thread, window open.</summary>
    public Font? Take(int key)
    {
        if (Detach(key) is not var (font, pixels)) return null;
        font.Texture = Raylib.LoadTextureFromImage(pixels);
        Raylib.UnloadImage(pixels);
        return font;
    }

    /// <summary>The font of <paramref name="key"/> without its texture, and the atlas's pixels; both the caller's now. Any thread.</summary>
    internal (Font Font, Image Pixels)? Detach(int key)
    {
        if (!_atlases.Remove(key, out var atlas)) return null;
        var font = new Font
        {
            BaseSize = atlas.Size,
            GlyphCount = atlas.GlyphCount,
            GlyphPadding = GlyphPadding,
            Recs = atlas.Recs,
            Glyphs = atlas.Glyphs,
        };
        return (font, atlas.Pixels);
    }

    public int Count => _atlases.Count;

    /// <summary>Frees the atlases never taken.</summary>
    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
        {
            Raylib.UnloadFontData(atlas.Glyphs, atlas.GlyphCount);
            Raylib.MemFree(atlas.Recs);
            Raylib.UnloadImage(atlas.Pixels);
        }
        _atlases.Clear();
    }
}
