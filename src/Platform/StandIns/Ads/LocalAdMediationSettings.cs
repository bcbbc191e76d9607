namespace Brastow.StandIns;

/// <summary>Who decides when a full-screen ad of the local stand-in closes.</summary>
public enum AdViewer
{
    /// <summary>The player in a window (a frame renderer is attached); otherwise <see cref="WatchToEnd"/>.</summary>
    Auto = 0,

    /// <summary>Only the overlay's close button (or <see cref="LocalAdMediation.CloseAd"/>) closes the ad.</summary>
    Player = 1,

    /// <summary>Interstitials close as soon as they may; rewarded videos play to their end, pay, then close.</summary>
    WatchToEnd = 2,

    /// <summary>Every ad closes as soon as its close button appears, so a rewarded video pays nothing.</summary>
    CloseEarly = 3,
}

/// <summary>
/// How the local ad stand-in behaves. Read on the main thread at every frame, so a test may change a
/// value between frames. Every delay is in real seconds as the frame loop counts them (unscaled frame
/// time): ads keep counting down under a paused game, and a fixed-step headless host makes them exact.
/// </summary>
public sealed class LocalAdMediationSettings
{
    /// <summary>Time from initialisation, or from the close of an ad, until the next ad of the format is ready.</summary>
    public float LoadSeconds { get; set; } = 1.5f;

    /// <summary>Time until a failed or empty load is tried again.</summary>
    public float RetrySeconds { get; set; } = 10f;

    /// <summary>Time from the start of a full-screen ad until its close button appears.</summary>
    public float CloseButtonSeconds { get; set; } = 3f;

    /// <summary>Length of a rewarded video; it pays only when watched this long.</summary>
    public float RewardedVideoSeconds { get; set; } = 8f;

    /// <summary>Every load ends with an error report (and is retried after <see cref="RetrySeconds"/>).</summary>
    public bool FailLoads { get; set; }

    /// <summary>Every show of a ready ad ends with an error report instead of the ad.</summary>
    public bool FailShows { get; set; }

    /// <summary>The network has nothing to offer: loads end quietly without an ad and are retried.</summary>
    public bool NothingReady { get; set; }

    public AdViewer Viewer { get; set; } = AdViewer.Auto;

    /// <summary>The network name given in reports.</summary>
    public string ProviderName { get; set; } = "LocalNetwork";

    /// <summary>A slow network: ads take <paramref name="loadSeconds"/> to load.</summary>
    public static LocalAdMediationSettings Slow(float loadSeconds = 30f) => new() { LoadSeconds = loadSeconds };
}
