using Brastow.Engine;
using Ostrel;

namespace Brastow.Game.Shell;

/// <summary>
/// The languages the game ships (one language file each in the content folder) and the player's choice,
/// saved under <see cref="SavedKeys.Language"/>. Main thread.
/// </summary>
public static class Languages
{
    /// <summary>One shipped language: its file name (without ".json") and its name as its speakers write it.</summary>
    public sealed record Language(string Code, string Name);

    public static readonly IReadOnlyList<Language> Shipped =
    [
        new("en", "English"),
        new("de", "Deutsch"),
        new("fr", "Français"),
        new("es", "Español"),
        new("pt-BR", "Português (Brasil)"),
        new("ru", "Русский"),
        new("pl", "Polski"),
        new("tr", "Türkçe"),
    ];

    public static readonly IReadOnlyList<string> Codes = [.. Shipped.Select(l => l.Code)];

    /// <summary>
    /// The shipped language the machine's locale asks for; the program sets it at start. Null (English) in tests
    /// and tools, so their texts do not depend on the machine.
    /// </summary>
    public static string? SystemChoice;

    /// <summary>
    /// The language to load: the saved choice when it is shipped, else (first start) the system's language, saved
    /// so later starts keep it, else English. A saved name that is not shipped is logged and replaced by English.
    /// </summary>
    public static string Current()
    {
        var saved = Prefs.GetString(SavedKeys.Language, "");
        if (saved.Length > 0)
        {
            if (Codes.Contains(saved)) return saved;
            Log.Warning($"The saved language '{saved}' is not one the game ships; using English.");
            Prefs.SetString(SavedKeys.Language, Texts.FallbackLanguage);
            return Texts.FallbackLanguage;
        }
        var first = SystemChoice is { } system && Codes.Contains(system) ? system : Texts.FallbackLanguage;
        Prefs.SetString(SavedKeys.Language, first);
        Log.Info($"First start: language {first} (from the system's locale when shipped, else English).");
        return first;
    }

    /// <summary>Saves <paramref name="code"/> and loads its texts at once (screens listening to <see cref="Texts.Changed"/> follow).</summary>
    public static void Choose(string code)
    {
        if (!Codes.Contains(code))
        {
            Log.Warning($"Language '{code}' is not shipped; the choice is ignored.");
            return;
        }
        Prefs.SetString(SavedKeys.Language, code);
        if (LocalizationManager.instance is { } manager && manager.IsAlive())
        {
            manager.defaultLanguageFile = code;
            // A plain content folder loads within the first step of the routine.
            manager.StartCoroutine(manager.LoadLocalizedText(code));
        }
    }

    /// <summary>The index of the loaded language in <see cref="Shipped"/> (0, English, when another file is loaded).</summary>
    public static int CurrentIndex() => Math.Max(0, Codes.ToList().IndexOf(Texts.Language));
}
