/*
 * Checks how the game picks characters for its font atlas, finds font files, reads language files
 * and draws glyphs ahead of time. Codepoints turns texts into a sorted character list,
 * PreparedAtlases draws that list at given sizes, and the results are compared byte for byte with
 * fonts raylib loads itself. A size is passed as a key whose sign picks the face: 26 is regular,
 * -26 is bold. Glyph data from raylib is native memory, so the tests that detach an atlas must
 * release its parts by hand.
 */
using Brastow.Engine;
using Raylib_cs;

namespace Brastow.Desktop.Tests;

/// <summary>The font atlas must hold every character the game can show, or text turns into question marks.</summary>
public sealed class FontTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-font-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink _log = new();

    /// <summary>
    /// Process-wide state is reset before the sink is added, so _log gathers what this test causes;
    /// the language-file tests read their warnings from it.
    /// </summary>
    public FontTests()
    {
        ProcessState.Reset();
        Log.AddSink(_log);
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        ProcessState.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Codepoints_cover_ascii_latin1_and_the_given_texts_once_each_in_order()
    {
        var cps = FontLibrary.Codepoints(["Żółć", "Ёж", "🎯 ok", "tab\there"]);

        // Comparing the list with its own sorted, duplicate-free copy checks order and uniqueness
        // in one go. The order matters elsewhere, as the per-language test finds glyphs by binary
        // search.
        Assert.Equal(cps.Order().Distinct(), cps);
        // None of these characters appear in the texts passed in, so they must come from the
        // built-in set; the euro sign (U+20AC) lies outside Latin-1 and is still expected.
        foreach (var c in "Az09 ~!éÿ£€") Assert.Contains((int)c, cps);
        foreach (var c in "ŻółćЁж") Assert.Contains((int)c, cps);
        // The emoji takes two UTF-16 chars, so finding 0x1F3AF proves that surrogate pairs are
        // joined into one code point.
        Assert.Contains(0x1F3AF, cps);
        Assert.DoesNotContain('\t', cps);
    }

    [Theory]
    [InlineData(22, false)]
    [InlineData(34, true)]
    public unsafe void An_atlas_made_ahead_is_the_one_raylib_makes_for_that_size(int size, bool bold)
    {
        var (regular, boldFile) = FontLibrary.FindFontFiles();
        Assert.NotNull(regular);
        // With no bold file installed the regular one stands in, and the atlas under the negative
        // key must match that.
        var file = bold ? boldFile ?? regular : regular;
        var cps = FontLibrary.Codepoints(["Größe Играть"]);
        // Two sizes are made and one is detached. For the bold case the keys are -34 and 99;
        // taking -34 out leaves 99 behind, which is why Count is 1 at the end.
        using var prepared = PreparedAtlases.Make(regular, boldFile, cps, [bold ? -size : size, 99]);
        var (made, pixels) = prepared.Detach(bold ? -size : size)!.Value;
        // Without a window raylib builds the same font on the processor and leaves the texture out.
        var reference = Raylib_cs.Raylib.LoadFontEx(file!, size, cps, cps.Length);
        try
        {
            Assert.Equal((reference.BaseSize, reference.GlyphCount, reference.GlyphPadding), (made.BaseSize, made.GlyphCount, made.GlyphPadding));
            for (var i = 0; i < cps.Length; i++)
            {
                Assert.Equal(reference.Recs[i], made.Recs[i]);
                GlyphInfo want = reference.Glyphs[i], got = made.Glyphs[i];
                Assert.Equal((want.Value, want.OffsetX, want.OffsetY, want.AdvanceX), (got.Value, got.OffsetX, got.OffsetY, got.AdvanceX));
                Assert.Equal((want.Image.Width, want.Image.Height, want.Image.Format), (got.Image.Width, got.Image.Height, got.Image.Format));
                // Pixels are compared at two bytes each. The equal width, height and format
                // asserted just before make one length valid for both buffers.
                var bytes = want.Image.Width * want.Image.Height * 2;
                Assert.True(new ReadOnlySpan<byte>(want.Image.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(got.Image.Data, bytes)), $"glyph {cps[i]}");
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFont(reference);
            // Detaching hands the glyphs, rectangles and pixels to the caller, so disposing of
            // prepared no longer covers them and they are released one by one.
            Raylib_cs.Raylib.UnloadFontData(made.Glyphs, made.GlyphCount);
            Raylib_cs.Raylib.MemFree(made.Recs);
            Raylib_cs.Raylib.UnloadImage(pixels);
        }
        // The size never asked for is freed with the rest.
        Assert.Equal(1, prepared.Count);
    }

    [Fact]
    public void Language_files_give_their_strings_including_escaped_characters()
    {
        File.WriteAllText(Path.Combine(_dir, "de.json"), """{"items":[{"key":"play","value":"Spiel \u00fcberspringen"},{"key":"k","value":"Größe"}]}""");

        var texts = FontLibrary.LanguageTexts(_dir);

        Assert.Contains("Spiel überspringen", texts);
        Assert.Contains("Größe", texts);
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_damaged_language_file_is_reported_and_its_characters_still_count()
    {
        // The text stops before its brackets close, so it cannot parse as JSON. The letters must
        // still reach the atlas, and the warning must name the file.
        File.WriteAllText(Path.Combine(_dir, "ru.json"), """{"items":[{"key":"play","value":"Играть" """);

        var cps = FontLibrary.Codepoints(FontLibrary.LanguageTexts(_dir));

        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("ru.json", StringComparison.Ordinal));
        foreach (var c in "Играть") Assert.Contains((int)c, cps);
    }

    [Fact]
    public void A_missing_language_folder_gives_no_texts()
    {
        Assert.Empty(FontLibrary.LanguageTexts(Path.Combine(_dir, "absent")));
    }

    [Fact]
    public void Fontconfig_names_a_scalable_font_file_when_installed()
    {
        var file = FontLibrary.FindFontFile();
        if (file == null)
        {
            // Without fontconfig or fonts the window falls back with a warning; nothing to check here.
            Assert.False(File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf") && File.Exists("/usr/bin/fc-match"));
            // Null is accepted unless both DejaVu Sans and fc-match are at the paths checked
            // above; with both present, finding no font is a failure.
            return;
        }
        Assert.True(File.Exists(file));
        Assert.Matches(@"\.(ttf|otf)$", file.ToLowerInvariant());
    }

    /// <summary>
    /// Cases come from the game's own list of language codes, so a language added there is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Languages => [.. Brastow.Game.Shell.Languages.Codes];

    /// <summary>
    /// Each language's texts, letter by letter: the font fontconfig gives has the letter (not its box for a missing
    /// glyph), and the game's atlas holds it drawn exactly as the font draws it alone (the atlas the window uploads).
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public unsafe void Every_letter_of_a_language_is_drawn_with_the_fonts_own_glyph(string language)
    {
        var folder = Application.streamingAssetsPath;
        // The longest texts first, but every text counts: a letter of a short one must be right too.
        var texts = ReadValues(Path.Combine(folder, language + ".json")).OrderByDescending(v => v.Length).ToList();
        Assert.NotEmpty(texts);
        var atlas = FontLibrary.Codepoints(FontLibrary.LanguageTexts(folder));
        // Runes keep surrogate pairs whole, and the bound of 32 drops the space and control
        // characters, which have no shape to compare.
        var letters = texts.SelectMany(t => t.EnumerateRunes()).Select(r => r.Value).Where(c => c > 32).Distinct().Order().ToArray();
        var (regular, bold) = FontLibrary.FindFontFiles(atlas);
        Assert.NotNull(regular);
        Assert.Empty(FontLibrary.Missing(regular!, letters));
        Assert.Empty(FontLibrary.Missing(bold!, letters));
        // Must hold before the loop below, since a letter absent from the atlas would give
        // BinarySearch a negative result and an invalid glyph index.
        Assert.Empty(letters.Except(atlas));

        foreach (var (file, key) in new[] { (regular!, 26), (bold!, -26) })
        {
            using var prepared = PreparedAtlases.Make(regular, bold, atlas, [key]);
            var (made, pixels) = prepared.Detach(key)!.Value;
            // Loads just this language's letters at the same size; Math.Abs removes the sign that
            // marks bold, so -26 loads at 26.
            var own = Raylib_cs.Raylib.LoadFontEx(file, Math.Abs(key), letters, letters.Length);
            try
            {
                for (var i = 0; i < letters.Length; i++)
                {
                    // The two fonts hold different character lists, so a letter's index i in its
                    // own font is not its index in the atlas. Rectangles are not compared for the
                    // same reason: the packing differs.
                    var at = Array.BinarySearch(atlas, letters[i]);
                    GlyphInfo want = own.Glyphs[i], got = made.Glyphs[at];
                    Assert.Equal(letters[i], got.Value);
                    Assert.Equal((want.OffsetX, want.OffsetY, want.AdvanceX, want.Image.Width, want.Image.Height), (got.OffsetX, got.OffsetY, got.AdvanceX, got.Image.Width, got.Image.Height));
                    var bytes = want.Image.Width * want.Image.Height * 2;
                    Assert.True(new ReadOnlySpan<byte>(want.Image.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(got.Image.Data, bytes)),
                        $"{language}: '{char.ConvertFromUtf32(letters[i])}' (U+{letters[i]:X4}) in {Path.GetFileName(file)}");
                }
            }
            finally
            {
                Raylib_cs.Raylib.UnloadFont(own);
                Raylib_cs.Raylib.UnloadFontData(made.Glyphs, made.GlyphCount);
                Raylib_cs.Raylib.MemFree(made.Recs);
                Raylib_cs.Raylib.UnloadImage(pixels);
            }
        }
    }

    private static IEnumerable<string> ReadValues(string file)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file));
        // The list is filled before the method returns, because the elements can't be read once
        // the document is disposed. A null value becomes an empty string, while a missing "value"
        // property throws and fails the test.
        return [.. doc.RootElement.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("value").GetString() ?? "")];
    }

    [Fact]
    public void A_character_the_font_has_no_glyph_for_is_found_missing()
    {
        var file = FontLibrary.FindFontFile();
        if (file == null) return;
        // A private-use character no text font draws, beside letters every shipped font has.
        Assert.Equal([0xE000], FontLibrary.Missing(file, [0x41, 0x416, 0x131, 0xE000]));
    }
}
