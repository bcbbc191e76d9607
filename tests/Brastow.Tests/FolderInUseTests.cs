/*
 * Checks the sentence Boot.FolderInUseText gives for a data folder another copy is using. Each
 * test writes a preferences file into its own temporary folder and calls the method directly, so
 * no second copy has to run. The language saved in that file picks the sentence. The caller's
 * English text comes back for a language without a translation, or when the file is unreadable and
 * no system language is given.
 */
using Brastow.Engine;

namespace Brastow.Tests;

/// <summary>The window that refuses a second copy speaks the language the running copy shows.</summary>
public sealed class FolderInUseTests : IDisposable
{
    private const string English = "Brastow is already running (the console's sentence).";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-inuse-" + Guid.NewGuid().ToString("N"));

    public FolderInUseTests()
    {
        ProcessState.Reset();
        Directory.CreateDirectory(_dir);
    }

    [Theory]
    [InlineData("de", "Brastow läuft bereits mit dem Datenordner")]
    [InlineData("ru", "Brastow уже запущен с папкой данных")]
    [InlineData("en", "Brastow is already running with the data folder")]
    [InlineData("xx", English)]
    public void The_saved_language_of_the_folder_is_used(string saved, string expected)
    {
        File.WriteAllText(Path.Combine(_dir, FilePreferenceStore.DefaultFileName),
            "{\"format\": \"brastow-prefs\", \"version\": 1, \"values\": {\"Brastow.Language\": {\"string\": \"" + saved + "\"}}}");
        var text = Boot.FolderInUseText(_dir, English, system: null);
        Assert.StartsWith(expected, text, StringComparison.Ordinal);
        // Only the translated sentences name the folder; the fallback constant carries no path.
        if (expected != English) Assert.Contains(Path.GetFullPath(_dir), text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_save_gives_the_english_sentence()
    {
        File.WriteAllText(Path.Combine(_dir, FilePreferenceStore.DefaultFileName), "{ not json");
        Assert.Equal(English, Boot.FolderInUseText(_dir, English, system: null));
        // The same unreadable file now yields German, because the system language is tried before
        // the English fallback.
        Assert.StartsWith("Brastow läuft bereits", Boot.FolderInUseText(_dir, English, system: "de"), StringComparison.Ordinal);
    }

    public void Dispose()
    {
        ProcessState.Reset();
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
