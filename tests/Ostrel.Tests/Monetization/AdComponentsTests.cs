/*
 * Tests the components that tie ads to the scene: the button that offers a video or an
 * interstitial, the music pause, and the objects kept only in debug runs. Providers registered
 * with the manager stand for the ad service; a test sets their readiness, fires their callbacks
 * and reads the calls they received. OnWorker plays the ad service's own thread, and what it sends
 * takes effect on the main thread when Host runs a frame. Many tests therefore check the state
 * both before and after that frame.
 */
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Ostrel.Tests.Monetization;

public sealed class AdButtonTests : AdsFixture
{
    private sealed class CashScreen : ICashDisplay
    {
        /// <summary>
        /// A count rather than a flag, so a refresh done twice for one reward would show.
        /// </summary>
        public int Updates;
        public void UpdateCash() => Updates++;
    }

    private static (AdButton ad, Button button) CreateButton(bool rewarded = true, ICashDisplay? listener = null)
    {
        var go = GameObject.CreateUI("WatchVideo");
        var button = go.AddComponent<Button>();
        var ad = go.AddComponent(new AdButton { IsRewardedButton = rewarded, listener = listener });
        return (ad, button);
    }

    [Theory]
    [InlineData(100, 250, 350)]
    [InlineData(0, 250, 250)]
    [InlineData(40, 0, 40)]
    public void A_watched_video_pays_the_reward_once_on_the_main_thread_and_refreshes_the_cash(int reward, int before, int after)
    {
        var manager = CreateManager(m => m.videoRewardAmount = reward);
        var provider = Register(manager, true)[0];
        Prefs.SetInt("TotalCash", before);
        var screen = new CashScreen();
        var (ad, _) = CreateButton(listener: screen);

        ad.ShowRewardedVideo();
        // One video's full run of results, all from a worker thread. Only Rewarded pays, so 250
        // with a reward of 100 becomes 350; paying on Shown or Closed as well would give more.
        OnWorker(() =>
        {
            provider.LastRewarded!(AdResult.Shown, "virtual_currency", 1.0);
            provider.LastRewarded!(AdResult.Rewarded, "virtual_currency", 1.0);
            provider.LastRewarded!(AdResult.Closed, "virtual_currency", 1.0);
        });
        // The worker's results are queued by now, yet the balance must not move until a frame runs
        // on the main thread.
        Assert.Equal(before, Prefs.GetInt("TotalCash"));
        Host.RunFrames(2);

        Assert.Equal(after, Prefs.GetInt("TotalCash"));
        Assert.Equal(1, screen.Updates);
        Assert.Single(LogSink.Messages(LogLevel.Info), m => m == $"Ostrel: WatchVideoReward {reward}|");
    }

    [Theory]
    [InlineData(AdResult.Shown)]
    [InlineData(AdResult.Closed)]
    [InlineData(AdResult.Failed)]
    [InlineData(AdResult.Finished)]
    public void Results_other_than_rewarded_pay_nothing(AdResult result)
    {
        CreateManager(m => m.videoRewardAmount = 100);
        var (ad, _) = CreateButton();

        OnWorker(() => ad.HandleRewardedAdCallback(result, "virtual_currency", 1.0));
        Host.RunFrames(1);

        // The key's absence is a stricter check than a balance of zero: the cash was never written
        // at all.
        Assert.False(Prefs.HasKey("TotalCash"));
    }

    [Fact]
    public void A_reward_without_a_live_manager_is_an_error_line_not_a_crash()
    {
        // No manager is created in this test, so the reward amount has nowhere to come from.
        var (ad, _) = CreateButton();

        ad.HandleRewardedAdCallback(AdResult.Rewarded, "virtual_currency", 1.0);

        Assert.True(LogSink.Contains("WatchVideoReward without a live AdvertisementManager", LogLevel.Error));
        Assert.False(Prefs.HasKey("TotalCash"));
    }

    [Fact]
    public void A_rewarded_button_is_greyed_while_no_video_is_ready_and_follows_within_a_check()
    {
        var manager = CreateManager();
        var provider = Register(manager, false)[0];
        var (_, button) = CreateButton();
        Host.Frame();
        Assert.False(button.interactable);

        provider.Ready = true;
        // Readiness is polled, not pushed. The extra 0.05 s carries the run past the next check.
        Host.RunSeconds(AdButton.ReadinessInterval + 0.05);
        Assert.True(button.interactable);

        // The check runs in game time: a paused game keeps the last state.
        Time.timeScale = 0f;
        provider.Ready = false;
        // At time scale 0 these frames add no game time, so the check does not come due and the
        // button keeps its state although the video is gone.
        Host.RunSeconds(1);
        Assert.True(button.interactable);
        Time.timeScale = 1f;
        Host.RunSeconds(AdButton.ReadinessInterval + 0.05);
        Assert.False(button.interactable);
    }

    [Fact]
    public void A_show_ad_button_is_never_greyed_and_counts_an_occasion()
    {
        var manager = CreateManager(m => m.level = 1);
        var provider = Register(manager, false)[0];
        var (ad, button) = CreateButton(rewarded: false);
        // The provider has nothing ready during this second, which would grey a rewarded button.
        Host.RunSeconds(1);
        Assert.True(button.interactable);

        provider.Ready = true;
        ad.ShowInterstitial();

        // The request reaches the provider exactly once, and the saved counter goes from nothing
        // to 1.
        Assert.Equal(["interstitial Any"], provider.Calls);
        Assert.Equal(1, Prefs.GetInt("OSTREL_levels"));
    }
}

public sealed class PauseMusicTests : AdsFixture
{
    private static (PauseMusic pause, AudioSource source) CreateMusic(string name)
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        // The clip is silent and loops, so the source cannot reach its end and stop by itself,
        // which would spoil the checks for playing and paused.
        source.clip = new AudioClip(name, new float[44100], 44100);
        source.loop = true;
        source.Play();
        var pause = go.AddComponent<PauseMusic>();
        return (pause, source);
    }

    private static void Post(string id) => MessageManager.main.PostNotification(id, null, null);

    [Fact]
    public void Both_sources_pause_at_once_and_resume_from_the_ad_thread_on_the_main_thread()
    {
        var (_, first) = CreateMusic("Music");
        var (_, second) = CreateMusic("Ambience");

        // Posted on the main thread, the message acts inside the call, with no frame needed. The
        // unpause below comes from a worker and has to wait for one.
        Post(AdvertisementManager.PauseMusicMessageID);
        Assert.True(first.isPaused && second.isPaused);

        OnWorker(() => Post(AdvertisementManager.UnpauseMusicMessageID));
        Assert.True(first.isPaused && second.isPaused);
        Host.Frame();

        Assert.True(first.isPlaying && second.isPlaying);
    }

    [Fact]
    public void Playback_resumes_where_it_paused()
    {
        var (_, source) = CreateMusic("Music");
        // Playing for half a second first moves the position off the start, so a resume that began
        // again from zero would be caught.
        Host.RunSeconds(0.5);
        Post(AdvertisementManager.PauseMusicMessageID);
        var at = source.time;
        Host.RunSeconds(0.5);
        Assert.Equal(at, source.time);

        Post(AdvertisementManager.UnpauseMusicMessageID);
        Assert.True(source.isPlaying);
        Assert.Equal(at, source.time);
    }

    [Fact]
    public void A_component_disabled_in_between_stays_as_it_was()
    {
        var (_, first) = CreateMusic("Music");
        var (secondPause, second) = CreateMusic("Ambience");
        Post(AdvertisementManager.PauseMusicMessageID);

        // Disabling takes the component off the message list, so the unpause passes it by and its
        // source stays paused.
        secondPause.enabled = false;
        Post(AdvertisementManager.UnpauseMusicMessageID);

        Assert.True(first.isPlaying);
        Assert.True(second.isPaused);
        // The first component is still subscribed, so the delegate is not null; what must be
        // missing is an entry whose target is the disabled component.
        Assert.Null(MessageManager.main.observers[AdvertisementManager.PauseMusicMessageID]!.GetInvocationList()
            .FirstOrDefault(d => d.Target == secondPause));
    }

    [Fact]
    public void Without_an_audio_source_the_messages_are_received_and_ignored()
    {
        var pause = new GameObject("Silent").AddComponent<PauseMusic>();
        Assert.Null(pause.audioSource);

        Post(AdvertisementManager.PauseMusicMessageID);
        OnWorker(() => Post(AdvertisementManager.UnpauseMusicMessageID));
        Host.Frame();

        // The worker's message was taken off the queue even though there was nothing to resume.
        Assert.Equal(0, Dispatcher.PendingCount);
    }

    [Fact]
    public void An_ad_request_pauses_the_music_and_its_close_resumes_it()
    {
        var (_, source) = CreateMusic("Music");
        var manager = CreateManager();
        var provider = Register(manager, true)[0];

        AdvertisementManager.ShowInterstitial(0, null, InterstitialKind.Any);
        Assert.True(source.isPaused);
        // Music stays paused through Shown; Closed is what resumes it, once the frame below has
        // run.
        OnWorker(() =>
        {
            provider.LastInterstitial!(AdResult.Shown);
            provider.LastInterstitial!(AdResult.Closed);
        });
        Host.Frame();

        Assert.True(source.isPlaying);
    }
}

public sealed class DebugOnlyObjectTests : AdsFixture
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Debug_only_objects_and_the_ad_test_action_exist_only_in_debug_runs(bool debug, bool kept)
    {
        // Set before the components are added and before the first frame, so they find the flag in
        // its final state.
        Application.isDebugBuild = debug;
        var panel = GameObject.CreateUI("DebugPanel");
        panel.AddComponent<DebugOnlyObject>();
        var child = GameObject.CreateUI("Label", panel);
        var test = GameObject.CreateUI("AdTest");
        test.AddComponent<AdvertisementTestAction>();

        Host.Frame();

        Assert.Equal(kept, panel.IsAlive());
        // The label has no debug component of its own and goes only because its parent does.
        Assert.Equal(kept, child.IsAlive());
        Assert.Equal(kept, test.IsAlive());
        Assert.Equal(kept, GameObject.Find("DebugPanel/Label") != null);
    }

    [Fact]
    public void The_ad_test_action_opens_the_test_screen_of_the_provider_at_the_index()
    {
        Application.isDebugBuild = true;
        var manager = CreateManager();
        var providers = Register(manager, false, false);
        var action = GameObject.CreateUI("AdTest").AddComponent<AdvertisementTestAction>();

        action.ShowMediationTest(1);

        // Both providers are registered but only index 1 may be called, which shows that the index
        // picks the provider and readiness does not matter.
        Assert.Empty(providers[0].Calls);
        Assert.Equal(["test"], providers[1].Calls);
    }
}
