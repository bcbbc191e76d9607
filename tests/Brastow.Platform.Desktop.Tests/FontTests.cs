using Brastow.Engine;

namespace Brastow.Desktop.Tests;

/// <summary>The font atlas must hold every character the game can show, or text turns into question marks.</summary>
public sealed class FontTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-font-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink _log = new();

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

        Assert.Equal(cps.Order().Distinct(), cps);
        foreach (var c in "Az09 ~!éÿ£€") Assert.Contains((int)c, cps);
        foreach (var c in "ŻółćЁж") Assert.Contains((int)c, cps);
        Assert.Contains(0x1F3AF, cps);
        Assert.DoesNotContain('\t', cps);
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
            return;
        }
        Assert.True(File.Exists(file));
        Assert.Matches(@"\.(ttf|otf)$", file.ToLowerInvariant());
    }
}
