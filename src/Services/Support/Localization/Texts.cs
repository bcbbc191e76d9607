using System.Globalization;
using System.Text.Json;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Ostrel;

/// <summary>
/// The texts a player reads, by key: <c>Texts.Get("settings.language")</c>. Answers from the language the manager
/// loaded last (kept across scene loads), then from English, then the key itself, so a screen never shows
/// an empty label for a text a translation lacks. Main thread.
/// </summary>
public static class Texts
{
    /// <summary>The language file every other one is checked against, and the fallback of a missing text.</summary>
    public const string FallbackLanguage = "en";

    private static Dictionary<string, string>? _current;
    private static Dictionary<string, string>? _english;
    private static string? _englishFolder;

    /// <summary>The file name (without ".json") of the loaded language; English until a load succeeds.</summary>
    public static string Language { get; private set; } = FallbackLanguage;

    /// <summary>Raised after another language was loaded, so open screens can show it at once.</summary>
    public static event Action? Changed;

    /// <summary>The text of <paramref name="key"/> in the loaded language, else in English, else the key.</summary>
    public static string Get(string key)
    {
        if (_current != null && _current.TryGetValue(key, out var text)) return text;
        return English().TryGetValue(key, out var english) ? english : key;
    }

    /// <summary><see cref="Get"/> with its <c>{0}</c>, <c>{1}</c>… filled in; numbers written without the machine's culture.</summary>
    public static string Format(string key, params object?[] args)
    {
        var pattern = Get(key);
        try { return string.Format(CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException)
        {
            // A translation with a broken placeholder shows the English text rather than nothing.
            Log.Warning($"The text '{key}' in '{Language}' has a broken placeholder: {pattern}");
            return string.Format(CultureInfo.InvariantCulture, English().GetValueOrDefault(key, key), args);
        }
    }

    /// <summary>The text of <paramref name="key"/> in the loaded language or English, or null: what the platform layer asks through <see cref="Localized"/>.</summary>
    public static string? Find(string key)
    {
        if (_current != null && _current.TryGetValue(key, out var text)) return text;
        return English().TryGetValue(key, out var english) ? english : null;
    }

    /// <summary>Whether the loaded language (or English) has <paramref name="key"/>.</summary>
    public static bool Has(string key) => (_current?.ContainsKey(key) ?? false) || English().ContainsKey(key);

    /// <summary>
    /// Reads <paramref name="fileName"/> + ".json" from the content folder for the look-ups now, when a scene builds
    /// its screens before its manager's first frame (a level started straight from the command line). The manager
    /// still loads the file as it always does. False, with a log line, when the file cannot be used.
    /// </summary>
    public static bool Preload(string fileName)
    {
        if (fileName == Language && _current != null) return true;
        if (!LanguageFile.IsPlainName(fileName)) return false;
        var path = Path.Combine(Application.streamingAssetsPath, fileName + ".json");
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(path) || !LanguageFile.TryFill(File.ReadAllText(path), path, table)) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read the language file {path}: {e.Message}");
            return false;
        }
        Use(fileName, table);
        return true;
    }

    /// <summary>Takes a table the manager loaded from <paramref name="fileName"/>; raises <see cref="Changed"/> when the language changed.</summary>
    internal static void Use(string fileName, Dictionary<string, string> table)
    {
        var changed = !string.Equals(fileName, Language, StringComparison.Ordinal);
        _current = table;
        Language = fileName;
        if (fileName == FallbackLanguage && string.Equals(_englishFolder, Application.streamingAssetsPath, StringComparison.Ordinal)) _english = table;
        if (changed) Changed?.Invoke();
    }

    // English is read once per content folder (tests point the folder elsewhere).
    private static Dictionary<string, string> English()
    {
        var folder = Application.streamingAssetsPath;
        if (_english != null && string.Equals(_englishFolder, folder, StringComparison.Ordinal)) return _english;
        _englishFolder = folder;
        _english = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Path.Combine(folder, FallbackLanguage + ".json");
        try
        {
            if (File.Exists(path)) LanguageFile.TryFill(File.ReadAllText(path), path, _english);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read the English texts {path}: {e.Message}");
        }
        return _english;
    }

    internal static void Reset()
    {
        _current = null;
        _english = null;
        _englishFolder = null;
        Language = FallbackLanguage;
        Changed = null;
        Localized.Lookup = Find;
    }
}

/// <summary>Reads a language file's "items" into a table; shared by the manager and the English fallback.</summary>
internal static class LanguageFile
{
    /// <summary>
    /// Adds the file's entries to <paramref name="table"/> in file order; false (with an error line) when the
    /// file is unusable. Entries before a repeated key stay in the table.
    /// </summary>
    public static bool TryFill(string json, string path, Dictionary<string, string> table)
    {
        LocalizationData? data;
        try { data = JsonSerializer.Deserialize(json, LocalizationDataJson.Default.LocalizationData); }
        catch (JsonException e)
        {
            Log.Error($"Language file {path} is not valid: {e.Message}");
            return false;
        }
        if (data?.items == null)
        {
            Log.Error($"Language file {path} has no \"items\" array.");
            return false;
        }
        for (var i = 0; i < data.items.Length; i++)
        {
            var item = data.items[i];
            if (item?.key == null)
            {
                Log.Error($"Language file {path}: entry {i} has no \"key\".");
                return false;
            }
            if (!table.TryAdd(item.key, item.value ?? ""))
            {
                Log.Error($"Language file {path}: the key \"{item.key}\" appears more than once.");
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Whether <paramref name="fileName"/> names a file directly inside the content folder: a saved or passed-in
    /// name must not climb out of it ("../", a rooted path) or reach into a sub-folder.
    /// </summary>
    public static bool IsPlainName(string fileName) =>
        fileName.Length > 0 && fileName != "." && fileName != ".." && fileName.IndexOfAny(['/', '\\', ':', '\0']) < 0 && !Path.IsPathRooted(fileName);
}
