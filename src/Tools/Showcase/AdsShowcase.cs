using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Shell;
using Brastow.StandIns;
using Ostrel;

namespace Brastow.Tools.Showcase;

/// <summary>
/// A small scene to look at the ads on their own until the menus and the store carry them: the menu
/// music plays, "Next level" counts an interstitial occasion (the third and every later one shows an ad,
/// which pauses the music until it closes), "Watch video" pays the video reward into the cash once the
/// video has been watched to its end. Start it with <c>brastow --scene AdsShowcase</c>.
/// </summary>
public static class AdsShowcase
{
    public const string SceneName = "AdsShowcase";
    public const int SceneIndex = 12;

    public const string NextLevelButton = "AdsShowcase/Panel/NextLevel";
    public const string WatchVideoButton = "AdsShowcase/Panel/WatchVideo";
    public const string BannerButton = "AdsShowcase/Panel/Banner";
    public const string TestScreenButton = "AdsShowcase/Panel/TestScreen";

    /// <summary>Hands the scene to the set-up's scene list, which puts the sound manager and the services in front of it. Main thread, at start-up.</summary>
    public static void Register(Action<string, int, Action> addScene) => addScene(SceneName, SceneIndex, Build);

    private static void Build()
    {
        LogoVisuals.BuildOutpost();

        var root = GameObject.CreateUI(SceneName);
        root.rectTransform!.Stretch();
        var panel = Ui.Window(root, "Panel", UiRect.At(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(460f, 560f), new Vector2(0f, 0.5f))).gameObject;
        Ui.Label(panel, "Title", "Ads showcase", UiRect.Row(24f, 50f, 20f), 34, style: FontStyle.Bold);
        var status = Ui.Label(panel, "Status", "", UiRect.Row(84f, 200f, 20f), 22, alignment: TextAnchor.UpperLeft);

        var showcase = root.AddComponent(new AdsShowcaseScreen { status = status });
        var next = Button(panel, "NextLevel", "Next level", 300f);
        var nextAd = next.AddComponent(new AdButton { IsRewardedButton = false });
        next.GetComponent<Button>()!.onClick.AddListener(nextAd.ShowInterstitial);

        var watch = Button(panel, "WatchVideo", $"Watch video (+{AdsSettings.VideoRewardAmount})", 370f);
        var watchAd = watch.AddComponent(new AdButton { listener = showcase });
        watch.GetComponent<Button>()!.onClick.AddListener(watchAd.ShowRewardedVideo);

        var banner = Button(panel, "Banner", "Banner on / off", 440f);
        banner.GetComponent<Button>()!.onClick.AddListener(showcase.ToggleBanner);

        var test = Button(panel, "TestScreen", "Ad test screen (debug)", 510f);
        var testAction = test.AddComponent<AdvertisementTestAction>();
        test.GetComponent<Button>()!.onClick.AddListener(() => testAction.ShowMediationTest(0));
    }

    private static GameObject Button(GameObject parent, string name, string caption, float top) =>
        Ui.Button(parent, name, caption, UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(400f, 56f), new Vector2(0.5f, 0f)),
            fontSize: UiTheme.BodySize).gameObject;
}

/// <summary>The showcase's controller: plays the music and shows the cash, the pacing count and what the ads are doing. Main thread.</summary>
public sealed class AdsShowcaseScreen : CashDisplay
{
    public Text? status;

    /// <summary>Times the cash display was refreshed after a reward.</summary>
    public int cashUpdates { get; private set; }

    protected override void Start()
    {
        AudioManager.Instance?.Play(SoundNames.MainMenu);
        AudioManager.Instance?.SetBgMusicVolume(SoundNames.MainMenu, 1f);
    }

    public override void UpdateCash() => cashUpdates++;

    public void ToggleBanner()
    {
        if (AdMediation.Service is LocalAdMediation { IsBannerVisible: true }) AdvertisementManager.HideBanner();
        else AdvertisementManager.ShowBanner();
    }

    // What the status line shows last; rebuilt only when one of them changes, so a steady frame builds no strings.
    private (int cash, int levels, int adsFrom, bool interstitial, bool rewarded, string music)? _shown;

    protected override void LateUpdate()
    {
        if (status == null) return;
        var manager = AdvertisementManager.Instance;
        var music = AudioManager.Instance?.sounds.FirstOrDefault(s => s.name == SoundNames.MainMenu)?.source;
        var now = (Prefs.GetInt(SavedKeys.TotalCash, 0), Prefs.GetInt(SavedKeys.OstrelLevels, 0), manager?.level ?? 0,
            AdvertisementManager.IsInterstitialReady(), AdvertisementManager.IsRewardedVideoReady(),
            music is { isPaused: true } ? "paused" : music is { isPlaying: true } ? "playing" : "stopped");
        if (_shown == now) return;
        _shown = now;
        status.text = string.Join("\n",
            $"Cash: {now.Item1}",
            $"Occasions: {now.Item2} (ads from {now.Item3})",
            $"Interstitial: {(now.Item4 ? "ready" : "loading")}",
            $"Rewarded video: {(now.Item5 ? "ready" : "loading")}",
            $"Music: {now.Item6}");
    }
}
