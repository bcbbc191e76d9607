using Brastow.Engine;
using Brastow.Game.Economy;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Setup;

/// <summary>The scene object that carries the services library's managers in every scene.</summary>
public static class ServicesObject
{
    /// <summary>Saved keys under the checksum guard (the game itself never asks for a comparison).</summary>
    public static readonly string[] GuardedKeys =
        [SavedKeys.TotalCash, SavedKeys.TotalGranades, SavedKeys.TotalMedikits, SavedKeys.UnlockedLevels, SavedKeys.TotalEnergy];

    /// <summary>Creates the services object of a scene; managers that already exist remove their second copy.</summary>
    public static GameObject Create(string sceneName)
    {
        var go = new GameObject("Services");
        _ = sceneName;
        AddMessagingAndAnalytics();

        // Support services: language file, checksum guard, reminders.
        var language = Languages.Current();
        // The scene's screens are built before the manager's first frame loads the file.
        Texts.Preload(language);
        go.AddComponent<LocalizationManager>().defaultLanguageFile = language;
        go.AddComponent<SecurityManager>().securedPrefKeys = GuardedKeys;
        go.AddComponent<NotificationsManager>();

        // Advertising: manager, mediation adapter and the music pause.
        AdsSettings.AddAdvertising();

        // Purchases and rating: purchase manager, the game's own purchase controller, rate prompt.
        StoreSettings.AddPurchasing();
        return go;
    }

    /// <summary>
    /// The dispatcher and the analytics manager with its social controller, on one object that survives
    /// scene loads; the copies later scenes make remove themselves. The dispatcher comes first, so it is
    /// live before anything hands it work. The social controller uses the app-events stand-in, which
    /// writes into the data folder.
    /// </summary>
    private static void AddMessagingAndAnalytics()
    {
        var core = new GameObject("Ostrel");
        GameObject.DontDestroyOnLoad(core);
        core.AddComponent<Dispatcher>();
        core.AddComponent(new AnalyticsManager
        {
            homeScreen = true,
            login = true,
            share = true,
            invite = true,
            rate = true,
            movesAdded = true,
            coinsAdded = true,
            IAP = true,
        });
        core.AddComponent<SocialAnalyticsController>();
    }
}
