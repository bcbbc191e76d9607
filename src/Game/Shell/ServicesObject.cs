using Brastow.Engine;
using Ostrel;

namespace Brastow.Game.Shell;

/// <summary>The scene object that carries the services library's managers in every scene.</summary>
public static class ServicesObject
{
    /// <summary>Saved keys under the checksum guard (the game itself never asks for a comparison).</summary>
    public static readonly string[] GuardedKeys = ["TotalCash", "TotalGranades", "TotalMedikits", "UnlockedLevels", "totalenergy"];

    /// <summary>Creates the services object of a scene; managers that already exist remove their second copy.</summary>
    public static GameObject Create(string sceneName)
    {
        var go = new GameObject("Services");
        _ = sceneName;

        // Support services: language file, checksum guard, reminders.
        go.AddComponent<LocalizationManager>().defaultLanguageFile = "en";
        go.AddComponent<SecurityManager>().securedPrefKeys = GuardedKeys;
        go.AddComponent<NotificationsManager>();
        return go;
    }
}
