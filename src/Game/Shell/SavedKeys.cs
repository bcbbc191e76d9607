using Brastow.Engine;

namespace Brastow.Game.Shell;

/// <summary>
/// Every key of the saved progress, in one place; the keys the services library owns refer to its constants. Keys are case-sensitive; two families are composed by
/// appending a decimal number with no separator ("PlayerLock0", "RetentionDay3").
/// </summary>
public static class SavedKeys
{
    public const string TotalCash = Ostrel.CashStatus.TotalCashKey;
    public const string TotalGranades = "TotalGranades";
    public const string FirstGranade = "FirstGranade";
    public const string TotalMedikits = "TotalMedikits";
    public const string PlayerLockPrefix = "PlayerLock";
    public const string SelectedPlayer = "SelectedPlayer";
    public const string UnlockedLevels = "UnlockedLevels";
    public const string CurrentLevel = "CurrentLevel";
    public const string UnlockedLevelsSky = "UnlockedLevelsSky";
    public const string CurrentLevelSky = "CurrentLevelSky";
    public const string TotalEnergy = "totalenergy";
    public const string SysString = "sysString";
    public const string SurvivalTime = "survivalTime";
    public const string AutoOn = "AutoOn";
    public const string SettingsVolume = "Settings_volume";
    public const string SettingsQualityIndex = "Settings_qualityIndex";
    public const string IsAdsPlay = "isAdsPlay";
    public const string NoAds = Ostrel.AdvertisementManager.DefaultNoAdsKey;
    public const string OstrelLevels = Ostrel.AdvertisementManager.LevelsCounterKey;
    public const string AnalyticsInterstitials = Ostrel.AnalyticsManager.InterstitialsKey;
    public const string AnalyticsRewarded = Ostrel.AnalyticsManager.RewardedKey;
    public const string FirstStartRetention = Ostrel.AnalyticsManager.FirstStartRetentionKey;
    public const string RetentionDayPrefix = Ostrel.AnalyticsManager.RetentionDayKeyPrefix;
    public const string RateGameTime = Ostrel.RateManager.PlayerPrefGameTime;
    public const string RateNextInterval = Ostrel.RateManager.PlayerPrefNextInterval;
    public const string RateRated = Ostrel.RateManager.PlayerPrefRated;
    public const string OpenLevel = Ostrel.RateManager.OpenLevelKey;
    public const string ChecksumPrefix = Ostrel.SecurePrefs.ChecksumPrefix;

    // The desktop settings, beside the volume and quality; mouse-look is read by the shooter kit under its own keys.
    public const string SettingsMouseSensitivity = Brastow.Kits.LookSettings.SensitivityKey;
    public const string SettingsFieldOfView = "Settings_fieldOfView";
    public const string SettingsInvertY = Brastow.Kits.LookSettings.InvertYKey;
    public const string SettingsFullScreen = "Settings_fullScreen";
    public const string SettingsVsync = "Settings_vsync";

    /// <summary>The volumes of the mix's buses (0 to 1), beside the master volume.</summary>
    public const string SettingsMusicVolume = "Settings_musicVolume";
    public const string SettingsEffectsVolume = "Settings_effectsVolume";
    public const string SettingsVoicesVolume = "Settings_voicesVolume";

    /// <summary>The player's key bindings (a small versioned JSON text).</summary>
    public const string SettingsControls = Brastow.Kits.KeyBindings.SavedKey;

    /// <summary>The player's language: a shipped language file's name ("en", "de", "pt-BR"…).</summary>
    public const string Language = "Brastow.Language";

    /// <summary>The best clear time of a story level in seconds, one key per level ("Brastow.BestTime3").</summary>
    public const string BestTimePrefix = "Brastow.BestTime";

    /// <summary>The first level's hints taught on this save: one bit per hint (move, look, fire, reload, grenade, medikit, pause).</summary>
    public const string TutorialHints = "Brastow.TutorialHints";

    public static string BestTime(int level) => BestTimePrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Seeds written the first time their screen runs.</summary>
    public const int MainMenuCashSeed = 500;
    public const int InventoryCashSeed = 1000;

    public const float DefaultVolume = 1.0f;
    public const int DefaultQualityIndex = 0;
    public const string DefaultNoAds = "False";
    public const int DefaultOpenLevel = 1;

    public static string PlayerLock(int weaponIndex) => PlayerLockPrefix + weaponIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string RetentionDay(int day) => RetentionDayPrefix + day.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public enum KeyType { Int, Float, String }

    /// <summary>
    /// One row of the table: a key (or key family prefix), its type, the value a reader gets when it is absent, and for
    /// some numbers the range a saved value is read into (<see cref="Prefs.SetRange"/>).
    /// </summary>
    public sealed record Entry(string Key, KeyType Type, object Default, bool IsFamily = false, double Min = double.NegativeInfinity, double Max = double.PositiveInfinity)
    {
        public bool HasRange => !double.IsNegativeInfinity(Min) || !double.IsPositiveInfinity(Max);
    }


    /// <summary>The whole table of saved keys with their types and absent-value defaults.</summary>
    public static readonly IReadOnlyList<Entry> All =
    [
        new(TotalCash, KeyType.Int, 0, Min: 0),
        new(TotalGranades, KeyType.Int, 0, Min: 0),
        new(FirstGranade, KeyType.Int, 0),
        new(TotalMedikits, KeyType.Int, 0, Min: 0),
        new(PlayerLockPrefix, KeyType.Int, 0, IsFamily: true),
        new(SelectedPlayer, KeyType.Int, 0),
        new(UnlockedLevels, KeyType.Int, 0, Min: 0),
        new(CurrentLevel, KeyType.Int, 0, Min: 0),
        new(UnlockedLevelsSky, KeyType.Int, 0, Min: 0),
        new(CurrentLevelSky, KeyType.Int, 0, Min: 0),
        new(TotalEnergy, KeyType.Int, 0, Min: 0),
        new(SysString, KeyType.String, ""),
        new(SurvivalTime, KeyType.Float, 0f, Min: 0),
        new(AutoOn, KeyType.Int, 0),
        new(SettingsVolume, KeyType.Float, DefaultVolume, Min: 0, Max: 1),
        new(SettingsQualityIndex, KeyType.Int, DefaultQualityIndex),
        new(IsAdsPlay, KeyType.Int, 0),
        new(NoAds, KeyType.String, DefaultNoAds),
        new(OstrelLevels, KeyType.Int, 0),
        new(AnalyticsInterstitials, KeyType.Int, 0),
        new(AnalyticsRewarded, KeyType.Int, 0),
        new(FirstStartRetention, KeyType.Int, 0),
        new(RetentionDayPrefix, KeyType.String, "", IsFamily: true),
        new(RateGameTime, KeyType.Float, 0f),
        new(RateNextInterval, KeyType.Int, 90),
        new(RateRated, KeyType.Int, 0),
        new(OpenLevel, KeyType.Int, DefaultOpenLevel),
        new(ChecksumPrefix, KeyType.String, "", IsFamily: true),
        new(SettingsMouseSensitivity, KeyType.Float, Brastow.Kits.LookSettings.DefaultSensitivity),
        new(SettingsFieldOfView, KeyType.Float, PlayerSettings.DefaultFieldOfView),
        new(SettingsInvertY, KeyType.Int, 0),
        new(SettingsFullScreen, KeyType.Int, 0),
        new(SettingsVsync, KeyType.Int, 1),
        new(SettingsControls, KeyType.String, ""),
        new(SettingsMusicVolume, KeyType.Float, SoundMix.DefaultMusic),
        new(SettingsEffectsVolume, KeyType.Float, SoundMix.DefaultEffects),
        new(SettingsVoicesVolume, KeyType.Float, SoundMix.DefaultVoices),
        new(Language, KeyType.String, ""),
        new(BestTimePrefix, KeyType.Float, 0f, IsFamily: true),
        new(TutorialHints, KeyType.Int, 0),
    ];

    /// <summary>
    /// Gives every ranged key of the table its range, so an odd saved value (cash -100, volume NaN, "UnlockedLevels" -3,
    /// which would lock level 1) is read as a sane one, with one warning, and left on disk until it is changed.
    /// </summary>
    public static void InstallRanges()
    {
        foreach (var e in All)
            if (e.HasRange) Prefs.SetRange(e.Key, e.Min, e.Type == KeyType.Int ? Math.Min(e.Max, int.MaxValue) : Math.Min(e.Max, float.MaxValue),
                e.Default is float f ? f : 0f);
    }

    /// <summary>Reads the master volume with its default.</summary>
    public static float Volume => Prefs.GetFloat(SettingsVolume, DefaultVolume);

    /// <summary>Reads the quality level with its default.</summary>
    public static int QualityIndex => Prefs.GetInt(SettingsQualityIndex, DefaultQualityIndex);
}
