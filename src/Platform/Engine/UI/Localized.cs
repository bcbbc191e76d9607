namespace Brastow.Engine.UI;

/// <summary>
/// The texts the platform layer shows (the loading screen, the daily-rewards panel, the stand-ins' dialogs, the
/// names of the controls) in the player's language. The platform knows no language files: it names a key and its
/// English text, and the services library's localization answers through <see cref="Lookup"/> when it is loaded.
/// </summary>
public static class Localized
{
    /// <summary>The text of a key in the chosen language, or null when it has none; set by the localization.</summary>
    public static Func<string, string?>? Lookup { get; set; }

    /// <summary>The text of <paramref name="key"/> in the chosen language, else <paramref name="english"/>.</summary>
    public static string Text(string key, string english) => Lookup?.Invoke(key) ?? english;
}
