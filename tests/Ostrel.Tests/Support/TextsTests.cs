/*
 * Covers text look-up and the choice of a language. The look-up tests write small JSON files into
 * the test's own folder, load one through a LocalizationManager and then ask the static Texts,
 * which keeps its answers apart from the manager's lifetime. The SystemLanguage tests need no
 * files or frames: they pass locale names, environment variables or a name list together with
 * Shipped and check which entry comes back, or null when none fits.
 */
using Brastow.Engine;

namespace Ostrel.Tests.Support;

public sealed class TextsTests : SupportTestBase
{
    public TextsTests() => Application.streamingAssetsPath = Folder;

    private void WriteLanguage(string name, string text) => File.WriteAllText(Path.Combine(Folder, name + ".json"), text);

    /// <summary>
    /// The file name is set after the component is added but before the frame, because the load
    /// happens in that frame. Setting it after Host.Frame would be too late.
    /// </summary>
    private LocalizationManager Load(string file)
    {
        var manager = new GameObject("Services").AddComponent<LocalizationManager>();
        manager.defaultLanguageFile = file;
        Host.Frame();
        return manager;
    }

    [Fact]
    public void A_look_up_answers_the_loaded_language_then_english_then_the_key_and_survives_the_manager()
    {
        WriteLanguage("en", """{ "items": [ { "key": "play", "value": "PLAY" }, { "key": "store", "value": "STORE" }, { "key": "cash", "value": "{0} cash" } ] }""");
        WriteLanguage("de", """{ "items": [ { "key": "play", "value": "SPIELEN" }, { "key": "cash", "value": "{0} Geld" } ] }""");
        // Before any load (a screen built in a test, a tool): English straight from the file.
        Assert.Equal("PLAY", Texts.Get("play"));

        var manager = Load("de");
        Assert.Equal("de", Texts.Language);
        Assert.Equal("SPIELEN", Texts.Get("play"));
        // The German file has no "store" entry, so this answer comes from the English file, and
        // the next key, found in neither, comes back as itself.
        Assert.Equal("STORE", Texts.Get("store"));
        Assert.Equal("no.such.key", Texts.Get("no.such.key"));
        Assert.Equal("1500 Geld", Texts.Format("cash", 1500));

        // A scene change drops the manager; the texts stay in the chosen language until the next one loads.
        GameObject.Destroy(manager.gameObject);
        Host.Frame();
        Assert.Equal("SPIELEN", Texts.Get("play"));
    }

    [Fact]
    public void Loading_another_language_tells_the_listeners_once_and_a_broken_placeholder_falls_back_to_english()
    {
        WriteLanguage("en", """{ "items": [ { "key": "wave", "value": "Wave {0}" } ] }""");
        WriteLanguage("fr", """{ "items": [ { "key": "wave", "value": "Vague {0" } ] }""");
        var manager = Load("en");
        var changes = 0;
        Texts.Changed += () => changes++;

        // The listener was added after the first load, and "en" is already the current language,
        // so nothing is announced. Both counts are checked without stepping a frame, so the load
        // has to finish inside StartCoroutine.
        manager.StartCoroutine(manager.LoadLocalizedText("en"));
        Assert.Equal(0, changes);
        manager.StartCoroutine(manager.LoadLocalizedText("fr"));
        Assert.Equal(1, changes);

        // The French text lacks its closing brace and cannot be formatted, so the English pattern
        // is used and a warning logged instead of an exception reaching the caller.
        Assert.Equal("Wave 3", Texts.Format("wave", 3));
        Assert.True(Log.Contains("broken placeholder", LogLevel.Warning));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("sub/en")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\x")]
    public void A_language_file_name_that_leaves_the_content_folder_is_refused(string name)
    {
        // This file really exists one level above the content folder, so "../secret" would find it
        // and answer "leaked" if the name were accepted. It lies outside the test's folder, hence
        // the explicit delete in the finally block.
        var outside = Path.Combine(Folder, "..", "secret.json");
        File.WriteAllText(outside, """{ "items": [ { "key": "play", "value": "leaked" } ] }""");
        try
        {
            var manager = Load(name);
            Assert.False(manager.IsReady());
            Assert.True(Log.Contains("Refused the language file name", LogLevel.Error));
            Assert.Equal("play", Texts.Get("play"));
        }
        finally { File.Delete(outside); }
    }

    /// <summary>
    /// The encoding after the dot and the modifier after the at sign are dropped, underscore and
    /// hyphen count as equal, and case is ignored. For pt_PT no exact region is shipped, so the
    /// language part alone leads to pt-BR.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("de-AT", "de")]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("pt_PT", "pt-BR")]
    [InlineData("PT-br", "pt-BR")]
    [InlineData("ru_RU.KOI8-R", "ru")]
    [InlineData("tr_TR@euro", "tr")]
    [InlineData("en_GB.UTF-8", "en")]
    [InlineData("it_IT.UTF-8", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_locale_name_matches_the_shipped_language_of_its_region_else_of_its_language(string? locale, string? expected) =>
        Assert.Equal(expected, SystemLanguage.Match(locale, Shipped));

    private static readonly string[] Shipped = ["en", "de", "fr", "es", "pt-BR", "ru", "pl", "tr"];

    /// <summary>
    /// LC_ALL outranks LC_MESSAGES, which outranks LANG. LANGUAGE is a colon-separated preference
    /// list that wins over them, so "it:tr:ru" skips the unshipped Italian and gives Turkish, but
    /// it counts only when a locale other than C is set.
    /// </summary>
    [Theory]
    [InlineData("LANG=de_DE.UTF-8", "de")]
    [InlineData("LANG=de_DE.UTF-8 LC_MESSAGES=fr_FR.UTF-8", "fr")]
    [InlineData("LANG=de_DE.UTF-8 LC_MESSAGES=fr_FR.UTF-8 LC_ALL=pl_PL.UTF-8", "pl")]
    [InlineData("LANG=de_DE.UTF-8 LANGUAGE=it:tr:ru", "tr")]
    [InlineData("LANG=C.UTF-8 LANGUAGE=ru", null)]
    [InlineData("LANGUAGE=ru", null)]
    [InlineData("LANG=ja_JP.UTF-8", null)]
    [InlineData("", null)]
    public void The_posix_environment_picks_the_language_as_gettext_does(string variables, string? expected)
    {
        var environment = variables.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);
        Assert.Equal(expected, SystemLanguage.FromEnvironment(name => environment.GetValueOrDefault(name), Shipped));
    }

    [Fact]
    public void The_desktops_own_list_gives_its_first_shipped_language()
    {
        // Japanese is not shipped and is passed over; es-419 then matches through its language
        // part, so the later English entry is not reached.
        Assert.Equal("es", SystemLanguage.FromNames(["ja-JP", "es-419", "en-US"], Shipped));
        Assert.Null(SystemLanguage.FromNames([], Shipped));
    }
}
