using Brastow.Engine;
using Brastow.StandIns;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Economy;

/// <summary>
/// The game's advertising settings: the app key at the mediation service and how the local ad stand-in
/// behaves. Both can be set from the environment, so a run can be made slow, failing or empty by hand.
/// </summary>
public static class AdsSettings
{
    /// <summary>Environment variable with the app key; the key is never logged in full.</summary>
    public const string AppKeyVariable = "BRASTOW_ADS_APP_KEY";

    /// <summary>Environment variable with the stand-in's behaviour: "slow", "fail", "failshow" or "empty".</summary>
    public const string ModeVariable = "BRASTOW_ADS_MODE";

    /// <summary>The key the desktop stand-in is registered under when the environment names none.</summary>
    public const string LocalAppKey = "brastow-desktop-local";

    /// <summary>Interstitial occasions (level starts, clears, fails, pauses) before the first interstitial, and then every one.</summary>
    public const int InterstitialThreshold = 3;

    /// <summary>Cash paid for a watched rewarded video.</summary>
    public const int VideoRewardAmount = 100;

    public static string AppKey =>
        Environment.GetEnvironmentVariable(AppKeyVariable) is { Length: > 0 } key ? key : LocalAppKey;

    /// <summary>The stand-in's settings for a mode name; unknown names get the defaults with a warning.</summary>
    public static LocalAdMediationSettings StandInSettings(string? mode)
    {
        var settings = new LocalAdMediationSettings();
        switch (mode?.Trim().ToLowerInvariant())
        {
            case null or "": break;
            case "slow": settings.LoadSeconds = 30f; break;
            case "fail": settings.FailLoads = true; break;
            case "failshow": settings.FailShows = true; break;
            case "empty": settings.NothingReady = true; break;
            default:
                Log.Warning($"{ModeVariable}='{mode}' is not one of slow, fail, failshow, empty; ads behave normally.");
                break;
        }
        return settings;
    }

    /// <summary>
    /// The advertisement manager with its mediation adapter on one object that survives scene loads, made
    /// once; and the music of the sound manager pausing while an ad runs. Main thread.
    /// </summary>
    public static void AddAdvertising()
    {
        if (AudioManager.Instance is { } audio && audio.GetComponent<PauseMusic>() == null)
            audio.gameObject.AddComponent<PauseMusic>();
        if (AdvertisementManager.Instance != null) return;

        if (Environment.GetEnvironmentVariable(ModeVariable) is { Length: > 0 } mode)
            AdMediation.Service = new LocalAdMediation(StandInSettings(mode));
        var ads = new GameObject("Advertisement");
        GameObject.DontDestroyOnLoad(ads);
        ads.AddComponent(new AdvertisementManager
        {
            level = InterstitialThreshold,
            mediationType = AdvertisementManager.MediationType.FirstServed,
            videoRewardAmount = VideoRewardAmount,
        });
        ads.AddComponent(new MediationAdManager { order = 0, AppKeyAndroid = AppKey, AppKeyIOS = AppKey });
    }
}
