using System.Numerics;
using Brastow.Engine;

namespace Brastow.StandIns;

/// <summary>
/// What the player sees of the local ad stand-in, built from UI objects under the stand-in's own scene
/// object: a full-screen ad ("Advertisement", a countdown, a close button once allowed), the banner strip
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
    private static readonly Color InterstitialTint = new(0.93f, 0.55f, 0.16f);
    private static readonly Color RewardedTint = new(0.13f, 0.62f, 0.58f);
    private static readonly Color BannerTint = new(0.12f, 0.2f, 0.42f);
    private static readonly Color ButtonTint = new(0.9f, 0.9f, 0.92f);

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

    public AdOverlayView(GameObject host, LocalAdMediation service)
    {
        _service = service;

        _full = Root(host, FullScreenName, OverlayOrder);
        _full.rectTransform!.Stretch();
        _full.AddComponent<Image>().color = Backdrop;
        Label(_full, "AdTitle", "Advertisement", 44, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(900f, 70f)).fontStyle = FontStyle.Bold;

        var creative = GameObject.CreateUI(CreativeName, _full);
        creative.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680f, 320f));
        _creative = creative.AddComponent<Image>();
        _creative.shape = ImageShape.RoundedRectangle;
        creative.AddComponent<Button>().onClick.AddListener(service.ClickAd);
        _creativeText = Label(creative, "AdCreativeText", "", 30, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 280f));
        _creativeText.raycastTarget = false;

        _countdown = Label(_full, "AdCountdown", "", 28, new Vector2(0.5f, 0.5f), new Vector2(0f, 210f), new Vector2(680f, 44f));

        var bar = GameObject.CreateUI("AdProgress", _full);
        bar.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 176f), new Vector2(680f, 12f));
        _progress = bar.AddComponent<Image>();
        _progress.type = ImageType.Filled;
        _progress.fillMethod = FillMethod.Horizontal;
        _progress.color = RewardedTint;
        _progress.raycastTarget = false;

        _close = GameObject.CreateUI(CloseButtonName, _full);
        _close.rectTransform!.Place(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(240f, 56f));
        Button(_close, service.CloseAd);
        _closeLabel = Label(_close, "AdCloseLabel", "Close", 24, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230f, 50f));
        _closeLabel.color = Color.black;

        _banner = Root(host, BannerName, OverlayOrder - 1);
        _banner.AddComponent<Image>().color = BannerTint;
        _banner.AddComponent<Button>().onClick.AddListener(service.ClickAd);
        _bannerText = Label(_banner, "AdBannerText", "", 24, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200f, 80f));
        _bannerText.raycastTarget = false;

        _test = Root(host, TestScreenName, OverlayOrder + 1);
        _test.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 440f));
        var panel = _test.AddComponent<Image>();
        panel.color = new Color(0.1f, 0.1f, 0.14f, 0.98f);
        panel.shape = ImageShape.RoundedRectangle;
        _testText = Label(_test, "AdTestText", "", 24, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(700f, 320f));
        _testText.alignment = TextAnchor.UpperLeft;
        var testClose = GameObject.CreateUI(TestCloseName, _test);
        testClose.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(200f, 56f));
        Button(testClose, service.CloseTestScreen);
        Label(testClose, "AdTestCloseLabel", "Close", 24, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 50f)).color = Color.black;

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
            _countdown.text = rewarded
                ? _service.RewardEarned ? "Reward earned" : $"Reward in {_service.SecondsLeft}"
                : _service.CanClose ? "" : $"Close in {_service.SecondsLeft}";
            SetActive(_progress.gameObject, rewarded);
            if (rewarded) _progress.fillAmount = _service.RewardProgress;
            SetActive(_close, _service.CanClose);
            _closeLabel.text = rewarded && !_service.RewardEarned ? "Skip (no reward)" : "Close";
        }

        SetActive(_banner, _service.IsBannerVisible);
        if (_service.IsBannerVisible)
        {
            var rt = _banner.rectTransform!;
            var top = _service.BannerPlacement == BannerPlacement.SmartTop;
            // Canvas y runs downwards: a top strip hangs from anchor y 0, a bottom one stands on y 1.
            rt.anchorMin = new Vector2(0f, top ? 0f : 1f);
            rt.anchorMax = new Vector2(1f, top ? 0f : 1f);
            rt.pivot = new Vector2(0.5f, top ? 0f : 1f);
            rt.anchoredPosition = Vector2.Zero;
            rt.sizeDelta = new Vector2(0f, LocalAdMediation.BannerHeight);
            _bannerText.text = "Advertisement · " + _service.Settings.ProviderName + " · " + _service.BannerZone;
        }

        SetActive(_test, _service.IsTestScreenOpen);
        if (_service.IsTestScreenOpen)
        {
            var lines = new List<string> { "Ad mediation test screen", "App key: " + _service.MaskedAppKey, "" };
            foreach (var f in _service.Formats) lines.Add($"{f}: {(_service.IsReady(f) ? "ready" : "loading")}");
            _testText.text = string.Join("\n", lines);
        }
    }

    private static GameObject Root(GameObject host, string name, int order)
    {
        var root = GameObject.CreateUI(name, host);
        root.AddComponent<Canvas>().sortingOrder = order;
        return root;
    }

    private static Text Label(GameObject parent, string name, string text, int size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(anchor, position, box, new Vector2(0.5f, anchor.Y));
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = Color.white;
        label.alignment = TextAnchor.MiddleCenter;
        return label;
    }

    private static void Button(GameObject go, Action onClick)
    {
        var image = go.AddComponent<Image>();
        image.color = ButtonTint;
        image.shape = ImageShape.RoundedRectangle;
        go.AddComponent<Button>().onClick.AddListener(onClick);
    }

    private static void SetActive(GameObject go, bool active)
    {
        if (go.activeSelf != active) go.SetActive(active);
    }
}
