/*
 * Runs the ads showcase against a local ad service and checks when ads show, what they do to the
 * music and what a video pays. The constructor installs the service, enters the scene and waits
 * until a video is ready and the button has noticed. Tests then click the showcase's buttons, wait
 * for the ad to close and call Settle before reading the cash or the music, because the service
 * reports from its own thread.
 */
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Shell;
using Brastow.StandIns;
using Brastow.Tools.Showcase;
using Ostrel;

namespace Brastow.Game.Tests;

/// <summary>The ads showcase headless: pacing shows an interstitial that pauses the music, a watched video pays once.</summary>
public sealed class AdsShowcaseTests : ShowcaseTest, IDisposable
{
    private readonly LocalAdMediation _ads = new();

    public AdsShowcaseTests()
    {
        // The service is installed before the scene is entered, so the showcase starts with this
        // one.
        AdMediation.Service = _ads;
        Enter(AdsShowcase.SceneName);
        Assert.True(Host.RunUntil(AdvertisementManager.IsRewardedVideoReady, 600));
        // The button looks for a ready video only at intervals, so one full interval and a little
        // more must pass before it can be clicked.
        Host.RunSeconds(AdButton.ReadinessInterval + 0.05);
    }

    public void Dispose() => ProcessState.Reset();

    private AudioSource Music => SourceOf(SoundNames.MainMenu);

    /// <summary>Lets the stand-in's thread deliver what it has reported, then runs the frame that hands it to the main thread.</summary>
    private void Settle()
    {
        Assert.True(_ads.WaitForReports(Patience));
        Host.Frame();
    }

    [Fact]
    public void The_third_occasion_shows_an_interstitial_that_pauses_the_music_until_it_closes()
    {
        Assert.True(Music.isPlaying);
        // The first two occasions must show nothing; the third brings the ad.
        Host.Click(AdsShowcase.NextLevelButton);
        Host.Click(AdsShowcase.NextLevelButton);
        Assert.Null(_ads.ShowingType);

        Host.Click(AdsShowcase.NextLevelButton);

        Assert.Equal(AdType.Interstitial, _ads.ShowingType);
        Assert.NotNull(GameObject.Find("AdMediation/AdOverlay"));
        Assert.True(Music.isPaused);
        // The overlay covers the showcase's buttons.
        Assert.False(Host.TryClick(AdsShowcase.NextLevelButton).fired);

        Assert.True(Host.RunUntil(() => _ads.ShowingType == null, 600));
        Settle();

        Assert.True(Music.isPlaying);
        Assert.Null(GameObject.Find("AdMediation/AdOverlay"));
        // All three levels are counted in the preferences; the click that the overlay blocked adds
        // none.
        Assert.Equal(3, Prefs.GetInt(SavedKeys.OstrelLevels));
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_the_reward_once()
    {
        var screen = GameObject.FindObjectOfType<AdsShowcaseScreen>()!;
        Host.Click(AdsShowcase.WatchVideoButton);
        Assert.Equal(AdType.RewardedVideo, _ads.ShowingType);
        Assert.True(Music.isPaused);

        Assert.True(Host.RunUntil(() => _ads.ShowingType == null, 900));
        Settle();
        // The extra second gives a second payment time to turn up before the cash and the update
        // count are checked.
        Host.RunSeconds(1);

        Assert.Equal(AdsSettings.VideoRewardAmount, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.Equal(1, screen.cashUpdates);
        Assert.True(Music.isPlaying);
    }

    [Fact]
    public void A_video_reward_is_in_the_save_file_right_after_the_frame_that_pays_it()
    {
        using var save = new SaveFile();
        Host.Click(AdsShowcase.WatchVideoButton);
        // The run stops as soon as the cash appears, and the file is read with no further frame,
        // so a late save would fail.
        Assert.True(Host.RunUntil(() => Prefs.GetInt(SavedKeys.TotalCash) > 0, 900));
        Assert.Equal(AdsSettings.VideoRewardAmount, save.OnDisk(SavedKeys.TotalCash));
    }

    [Fact]
    public void A_video_skipped_by_the_player_pays_nothing()
    {
        // With the player as viewer, the test closes the ad itself. The close button is clicked
        // just after CloseButtonSeconds, before the reward is earned.
        _ads.Settings.Viewer = AdViewer.Player;
        Host.Click(AdsShowcase.WatchVideoButton);
        Host.RunSeconds(_ads.Settings.CloseButtonSeconds + 0.1);

        Host.Click("AdMediation/AdOverlay/AdClose");
        Settle();

        Assert.Equal(0, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.True(Music.isPlaying);
    }

    [Fact]
    public void The_watch_button_is_greyed_while_no_video_is_ready()
    {
        // The first click uses up the ready video, which leaves the button with nothing to offer a
        // moment later.
        Host.Click(AdsShowcase.WatchVideoButton);
        Host.RunSeconds(0.3);

        var result = Host.TryClick(AdsShowcase.WatchVideoButton);
        Assert.False(result.fired);
        Assert.False(UiTest.Require(AdsShowcase.WatchVideoButton).GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void The_test_button_is_gone_outside_debug_runs()
    {
        Assert.Null(GameObject.Find(AdsShowcase.TestScreenButton));
    }
}
