/*
 * Builds the ad screens once and then redraws them from the state of LocalAdMediation, keeping no
 * ad state of its own. The constructor creates three roots under the host, for the full-screen ad,
 * the banner and the test window, and binds their buttons straight to the service. A click
 * therefore changes nothing here: the service updates its state or reports to its listener, and
 * the next Sync shows the outcome. AdMediationDriver calls Sync from LateUpdate, after Tick has
 * moved the timers on.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.StandIns;

/// <summary>
/// What the player sees of the local ad stand-in, built from UI objects under the stand-in's own scene
/// object: a full-screen ad (Localized.Text("ad.title", "Advertisement"), a countdown, a close button once allowed), the banner strip
/// and the test screen. It mirrors the stand-in's state once a frame. Main thread.
/// </summary>
internal sealed class AdOverlayView
{
    public const string FullScreenName = "AdOverlay";
    public const string CreativeName = "AdCreative";
    public const string CloseButtonName = "AdClose";
    public const string BannerName = "AdBanner";
    public const string TestScreenName = "AdTestScreen";
    public const string TestCloseName = "AdTestClose";

    // Above every game screen.
    private const int OverlayOrder = 32000;

    private static readonly Color Backdrop = new(0.04f, 0.05f, 0.08f, 0.96f);
    /// <summary>
    /// The creative is built in this tint, and Sync swaps it with RewardedTint by ad type, since
    /// both full-screen formats share one panel.
    /// </summary>
    private static readonly Color InterstitialTint = UiTheme.Primary;
    private static readonly Color RewardedTint = new(0.13f, 0.62f, 0.58f);
    private static readonly Color BannerTint = new(0.12f, 0.2f, 0.42f);

    private readonly LocalAdMediation _service;
    private readonly GameObject _full;
    private readonly Image _creative;
    private readonly Text _creativeText;
    private readonly Text _countdown;
    private readonly Image _progress;
    private readonly GameObject _close;
    private readonly Text _closeLabel;
    private readonly GameObject _banner;
    private readonly Text _bannerText;
    private readonly GameObject _test;
    private readonly Text _testText;

    /// <summary>
    /// LocalAdMediation.EnsureHost calls this when its host object is not alive, which can be in
    /// the middle of a request that has already set the ad or test screen to show.
    /// </summary>
    public AdOverlayView(GameObject host, LocalAdMediation service)
    {
        _service = service;

        _full = Ui.Root(FullScreenName, OverlayOrder, host);
        _full.AddComponent<Image>().color = Backdrop;
        Ui.Label(_full, "AdTitle", Localized.Text("ad.title", "Advertisement"), Top(new Vector2(0f, 60f), new Vector2(900f, 70f)), UiTheme.TitleSize, Color.white, FontStyle.Bold);

        _creative = Ui.Panel(_full, CreativeName, UiRect.Centre(new Vector2(680f, 320f)), InterstitialTint, ImageShape.RoundedRectangle);
        // The banner uses the same handler. ClickAd reports the full-screen ad if one is showing
        // and the banner only otherwise.
        _creative.gameObject.AddComponent<Button>().onClick.AddListener(service.ClickAd);
        _creativeText = Ui.Label(_creative.gameObject, "AdCreativeText", "", UiRect.Centre(new Vector2(640f, 280f)), 30, Color.white);

        // Offsets count down from the centre: the creative, 320 high, ends at 160, the bar fills
        // 170 to 182 and this text 188 to 232, so resizing one means moving the others.
        _countdown = Ui.Label(_full, "AdCountdown", "", UiRect.Centre(new Vector2(680f, 44f), new Vector2(0f, 210f)), 28, Color.white);
        _progress = Ui.Bar(_full, "AdProgress", UiRect.Centre(new Vector2(680f, 12f), new Vector2(0f, 176f)), RewardedTint);

        var close = Ui.Button(_full, CloseButtonName, Localized.Text("ad.close", "Close"), UiRect.At(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(240f, 56f), new Vector2(1f, 0f)),
            UiTheme.Light, service.CloseAd, UiTheme.BodySize);
        _close = close.gameObject;
        _closeLabel = CaptionOf(close, "AdCloseLabel");

        // Order 31999 keeps the banner beneath a full-screen ad, as both can be active together;
        // the test window at 32001 covers both.
        _banner = Ui.Root(BannerName, OverlayOrder - 1, host);
        _banner.AddComponent<Image>().color = BannerTint;
        _banner.AddComponent<Button>().onClick.AddListener(service.ClickAd);
        _bannerText = Ui.Label(_banner, "AdBannerText", "", UiRect.Centre(new Vector2(1200f, 80f)), UiTheme.BodySize, Color.white);

        _test = Ui.Root(TestScreenName, OverlayOrder + 1, host);
        UiRect.Centre(new Vector2(760f, 440f)).ApplyTo(_test.rectTransform!);
        var panel = _test.AddComponent<Image>();
        panel.color = UiTheme.Window;
        panel.shape = ImageShape.RoundedRectangle;
        panel.cornerRadius = UiTheme.WindowCorner;
        _testText = Ui.Label(_test, "AdTestText", "", Top(new Vector2(0f, 30f), new Vector2(700f, 320f)), UiTheme.BodySize, Color.white, alignment: TextAnchor.UpperLeft);
        var testClose = Ui.Button(_test, TestCloseName, Localized.Text("ad.close", "Close"), UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(200f, 56f), new Vector2(0.5f, 1f)),
            UiTheme.Light, service.CloseTestScreen, UiTheme.BodySize);
        CaptionOf(testClose, "AdTestCloseLabel");

        // Applies the current state at once, so the roots don't wait for the first LateUpdate to
        // be shown or hidden.
        Sync();
    }

    /// <summary>Mirrors the stand-in's state: which parts show, the countdown, the close button. Main thread.</summary>
    public void Sync()
    {
        var type = _service.ShowingType;
        SetActive(_full, type != null);
        if (type is { } t)
        {
            var rewarded = t == AdType.RewardedVideo;
            _creative.color = rewarded ? RewardedTint : InterstitialTint;
            _creativeText.text = (rewarded ? "Rewarded video" : "Interstitial") + "\n" + _service.Settings.ProviderName + " · " + _service.ShowingZone;
            // A rewarded video counts down to its reward, an interstitial to its close button.
            // SecondsLeft rounds up, so 1.8 seconds left reads as 2.
            _countdown.text = rewarded
                ? _service.RewardEarned ? Localized.Text("ad.reward_earned", "Reward earned") : Localized.Text("ad.reward_in", "Reward in ") + _service.SecondsLeft
                : _service.CanClose ? "" : Localized.Text("ad.close_in", "Close in ") + _service.SecondsLeft;
            SetActive(_progress.gameObject, rewarded);
            if (rewarded) _progress.fillAmount = _service.RewardProgress;
            SetActive(_close, _service.CanClose);
            // The button can appear before a video ends. With a close delay of 5 seconds and a
            // video of 15, it reads as a skip at 8 seconds and as a plain close from 15, once the
            // reward is earned.
            _closeLabel.text = rewarded && !_service.RewardEarned ? Localized.Text("ad.skip", "Skip (no reward)") : Localized.Text("ad.close", "Close");
        }

        SetActive(_banner, _service.IsBannerVisible);
        if (_service.IsBannerVisible)
        {
            // Placed anew on each visible frame, because ShowBanner can move a banner that is
            // already up.
            var rt = _banner.rectTransform!;
            var top = _service.BannerPlacement == BannerPlacement.SmartTop;
            // Canvas y runs downwards: a top strip hangs from anchor y 0, a bottom one stands on y 1.
            rt.anchorMin = new Vector2(0f, top ? 0f : 1f);
            rt.anchorMax = new Vector2(1f, top ? 0f : 1f);
            rt.pivot = new Vector2(0.5f, top ? 0f : 1f);
            rt.anchoredPosition = Vector2.Zero;
            // The anchors span the parent's width, so a width delta of 0 means full width; only
            // the height is a real size.
            rt.sizeDelta = new Vector2(0f, LocalAdMediation.BannerHeight);
            _bannerText.text = Localized.Text("ad.title", "Advertisement") + " · " + _service.Settings.ProviderName + " · " + _service.BannerZone;
        }

        SetActive(_test, _service.IsTestScreenOpen);
        if (_service.IsTestScreenOpen)
        {
            var lines = new List<string> { "Ad mediation test screen", "App key: " + _service.MaskedAppKey, "" };
            // Readiness is read again each frame while the screen is open, so a line changes as
            // its ad loads. "loading" covers every state that isn't ready, including an ad now on
            // screen.
            foreach (var f in _service.Formats) lines.Add($"{f}: {(_service.IsReady(f) ? "ready" : "loading")}");
            _testText.text = string.Join("\n", lines);
        }
    }

    // Hangs from the top edge of its parent, centred across it.
    private static UiRect Top(Vector2 position, Vector2 size) => UiRect.At(new Vector2(0.5f, 0f), position, size, new Vector2(0.5f, 0f));

    // The builder names a button's caption "Text"; the overlay's callers know it by its own name.
    private static Text CaptionOf(Button button, string name)
    {
        // Needs a button that already has a Text beneath it; without one, the next line throws.
        var caption = button.GetComponentInChildren<Text>()!;
        caption.gameObject.name = name;
        return caption;
    }

    private static void SetActive(GameObject go, bool active) => Ui.Show(go, active);
}
