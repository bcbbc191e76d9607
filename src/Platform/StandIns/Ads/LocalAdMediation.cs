using Brastow.Engine;

namespace Brastow.StandIns;

/// <summary>
/// The desktop stand-in for the ad-mediation SDK. Ads "load" after a delay and become ready per format;
/// a shown interstitial or rewarded video is a full-screen overlay with a countdown and a close button,
/// and a banner a strip at the top or bottom of the screen. Requests, timers and overlays run on the main
/// thread; every report goes to the listener on the stand-in's own report thread.
/// </summary>
/// <remarks>
/// Timers run in real time as the frame loop counts it (<see cref="Time.unscaledDeltaTime"/>), in the
/// window and headless alike. Without a window nobody clicks, so <see cref="AdViewer.Auto"/> lets a
/// headless ad play to its end (see <see cref="LocalAdMediationSettings"/>).
/// </remarks>
public sealed class LocalAdMediation : IAdMediationService, IDisposable
{
    /// <summary>The zone named in reports about loads, before any request named one.</summary>
    public const string DefaultZone = "default";

    public const int BannerWidth = 1280;
    public const int BannerHeight = 90;

    private readonly ReportThread _reports = new("AdMediation reports");
    private readonly Dictionary<AdType, FormatSlot> _formats = new();
    private IAdMediationListener? _listener;
    private string _appKey = "";
    private AdSession? _showing;
    private GameObject? _host;

    public LocalAdMediation(LocalAdMediationSettings? settings = null) => Settings = settings ?? new LocalAdMediationSettings();

    public LocalAdMediationSettings Settings { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>The thread every report runs on. Any thread.</summary>
    public Thread ReportThread => _reports.Thread;

    public string BannerSize => $"{BannerWidth}x{BannerHeight}";

    /// <summary>The formats given at initialisation, in order.</summary>
    public IReadOnlyList<AdType> Formats => _formats.Keys.ToList();

    /// <summary>The ad on screen (interstitial or rewarded video), or null. Main thread.</summary>
    public AdType? ShowingType => _showing?.Type;

    /// <summary>The zone of the ad on screen, or null. Main thread.</summary>
    public string? ShowingZone => _showing?.Zone;

    /// <summary>Whether the ad on screen offers its close button yet. Main thread.</summary>
    public bool CanClose => _showing is { } s && CanCloseNow(s);

    /// <summary>Whole seconds until the close button appears (interstitial) or the video ends (rewarded). Main thread.</summary>
    public int SecondsLeft
    {
        get
        {
            if (_showing is not { } s) return 0;
            var end = s.Type == AdType.RewardedVideo ? Settings.RewardedVideoSeconds : Settings.CloseButtonSeconds;
            return Math.Max(0, (int)MathF.Ceiling(end - s.Elapsed - 1e-4f));
        }
    }

    /// <summary>How much of the rewarded video on screen has played, 0 to 1. Main thread.</summary>
    public float RewardProgress => _showing is { } s && Settings.RewardedVideoSeconds > 0f
        ? Math.Clamp(s.Elapsed / Settings.RewardedVideoSeconds, 0f, 1f)
        : 1f;

    /// <summary>Whether the rewarded video on screen has been watched to its end. Main thread.</summary>
    public bool RewardEarned => _showing is { Rewarded: true };

    public bool IsBannerVisible { get; private set; }

    public BannerPlacement BannerPlacement { get; private set; }

    public string BannerZone { get; private set; } = "";

    public bool IsTestScreenOpen { get; private set; }

    /// <summary>The app key shortened for display (the test screen, log lines).</summary>
    public string MaskedAppKey => AdMediation.MaskKey(_appKey);

    /// <summary>Waits until every report posted so far has reached the listener; false on timeout. Tests.</summary>
    public bool WaitForReports(TimeSpan timeout) => _reports.WaitIdle(timeout);

    public void Initialize(string appKey, IAdMediationListener listener, IReadOnlyList<AdType> formats)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(formats);
        if (string.IsNullOrWhiteSpace(appKey))
        {
            Log.Warning("AdMediation: no app key was given; no ads will load.");
            foreach (var f in formats) _reports.Post(() => listener.OnError("Invalid app key", f, DefaultZone));
            return;
        }
        _appKey = appKey;
        _listener = listener;
        IsInitialized = true;
        Log.Info($"AdMediation: initialised for app key {MaskedAppKey} with {string.Join(", ", formats)}.");
        foreach (var f in formats)
            if (!_formats.ContainsKey(f)) _formats[f] = new FormatSlot { LoadIn = Settings.LoadSeconds };
        EnsureHost();
    }

    public bool IsInterstitialReady() => IsReady(AdType.Interstitial);

    public bool IsRewardedVideoReady() => IsReady(AdType.RewardedVideo);

    public bool IsBannerReady() => IsReady(AdType.Banner);

    public void ShowInterstitial(string zone) => ShowFullScreen(AdType.Interstitial, zone);

    public void ShowRewardedVideo(string zone) => ShowFullScreen(AdType.RewardedVideo, zone);

    public void ShowBanner(string zone, BannerPlacement placement)
    {
        if (!CheckShowable(AdType.Banner, zone, out _)) return;
        IsBannerVisible = true;
        BannerPlacement = placement;
        BannerZone = zone;
        Report(l => l.OnShow(AdType.Banner, Settings.ProviderName, zone));
    }

    public void HideBanner() => IsBannerVisible = false;

    public void ShowTestScreen(string appKey)
    {
        IsTestScreenOpen = true;
        Log.Info($"AdMediation: test screen for app key {AdMediation.MaskKey(appKey)}.");
        EnsureHost();
    }

    /// <summary>The player closes the test screen. Main thread.</summary>
    public void CloseTestScreen() => IsTestScreenOpen = false;

    /// <summary>
    /// The player presses the close button of the ad on screen; ignored while the button is not shown.
    /// A rewarded video closed before its end pays nothing. Main thread.
    /// </summary>
    public void CloseAd()
    {
        if (_showing is { } s && CanCloseNow(s)) Close(s);
    }

    /// <summary>The player clicks the ad on screen (or the banner). Main thread.</summary>
    public void ClickAd()
    {
        if (_showing is { } s) Report(l => l.OnClick(s.Type, Settings.ProviderName, s.Zone));
        else if (IsBannerVisible)
        {
            var zone = BannerZone;
            Report(l => l.OnClick(AdType.Banner, Settings.ProviderName, zone));
        }
    }

    /// <summary>Moves loads and the ad on screen on by <paramref name="realDelta"/> seconds. Main thread, once a frame.</summary>
    public void Tick(float realDelta)
    {
        foreach (var (type, slot) in _formats)
        {
            if (slot.LoadIn is not { } left) continue;
            left -= realDelta;
            if (left > 0f) { slot.LoadIn = left; continue; }
            slot.LoadIn = null;
            FinishLoad(type, slot);
        }

        if (_showing is not { } s) return;
        s.Elapsed += realDelta;
        if (s.Type == AdType.RewardedVideo && !s.Rewarded && s.Elapsed >= Settings.RewardedVideoSeconds)
        {
            s.Rewarded = true;
            Reward(s.Zone);
        }
        var closeNow = ViewerNow() switch
        {
            AdViewer.CloseEarly => CanCloseNow(s),
            AdViewer.WatchToEnd => s.Type == AdType.RewardedVideo ? s.Rewarded : CanCloseNow(s),
            _ => false,
        };
        if (closeNow) Close(s);
    }

    // Kept out of Tick: a lambda there would capture the session and allocate its closure on every frame.
    private void Reward(string zone) => Report(l => l.OnReward(AdType.RewardedVideo, Settings.ProviderName, zone));

    private AdViewer ViewerNow() => Settings.Viewer == AdViewer.Auto
        ? FrameLoop.Renderer != null ? AdViewer.Player : AdViewer.WatchToEnd
        : Settings.Viewer;

    private bool CanCloseNow(AdSession s) =>
        s.Elapsed >= Settings.CloseButtonSeconds || s.Rewarded;

    /// <summary>Whether an ad of the format is loaded and waiting. Main thread.</summary>
    public bool IsReady(AdType type) => IsInitialized && _formats.TryGetValue(type, out var slot) && slot.Ready;

    private void FinishLoad(AdType type, FormatSlot slot)
    {
        if (Settings.NothingReady)
        {
            slot.LoadIn = Settings.RetrySeconds;
            return;
        }
        if (Settings.FailLoads)
        {
            slot.LoadIn = Settings.RetrySeconds;
            var zone = slot.LastZone;
            Report(l => l.OnError("Load failed", type, zone));
            return;
        }
        slot.Ready = true;
        Report(l => l.OnLoaded(type));
    }

    private void ShowFullScreen(AdType type, string zone)
    {
        if (!CheckShowable(type, zone, out var slot)) return;
        slot.Ready = false;
        var session = new AdSession(type, zone);
        _showing = session;
        EnsureHost();
        Report(l => l.OnShow(type, Settings.ProviderName, zone));
    }

    // Refusals are reported as errors, as the SDK does; a failed show costs the loaded ad.
    private bool CheckShowable(AdType type, string zone, out FormatSlot slot)
    {
        string? refusal = null;
        if (!_formats.TryGetValue(type, out slot!)) refusal = IsInitialized ? "Format not initialised" : "Not initialised";
        else
        {
            slot.LastZone = zone;
            if (type != AdType.Banner && _showing != null) refusal = "Another ad is showing";
            else if (!slot.Ready) refusal = "No ad loaded";
            else if (Settings.FailShows)
            {
                refusal = "Show failed";
                if (type != AdType.Banner)
                {
                    slot.Ready = false;
                    slot.LoadIn = Settings.LoadSeconds;
                }
            }
        }
        if (refusal == null) return true;
        var description = refusal;
        Report(l => l.OnError(description, type, zone));
        return false;
    }

    private void Close(AdSession s)
    {
        _showing = null;
        if (_formats.TryGetValue(s.Type, out var slot)) slot.LoadIn = Settings.LoadSeconds;
        Report(l => l.OnClose(s.Type, Settings.ProviderName, s.Zone));
    }

    private void Report(Action<IAdMediationListener> call)
    {
        var listener = _listener;
        if (listener != null) _reports.Post(() => call(listener));
    }

    private void EnsureHost()
    {
        if (_host.IsAlive()) return;
        _host = new GameObject("AdMediation");
        GameObject.DontDestroyOnLoad(_host);
        var driver = _host.AddComponent(new AdMediationDriver(this));
        driver.View = new AdOverlayView(_host, this);
    }

    public void Dispose() => _reports.Dispose();

    private sealed class FormatSlot
    {
        public bool Ready;
        public float? LoadIn;
        public string LastZone = DefaultZone;
    }

    private sealed class AdSession(AdType type, string zone)
    {
        public AdType Type { get; } = type;
        public string Zone { get; } = zone;
        public float Elapsed;
        public bool Rewarded;
    }
}

/// <summary>Drives the stand-in's timers every frame. Main thread.</summary>
internal sealed class AdMediationDriver(LocalAdMediation service) : Component
{
    public LocalAdMediation Service { get; } = service;

    public AdOverlayView? View { get; set; }

    protected override void Update() => Service.Tick(Time.unscaledDeltaTime);

    // After the frame's requests and clicks, so what is drawn is the state the frame ended with.
    protected override void LateUpdate() => View?.Sync();
}
