/*
 * Checks how the game's scenes share one ad setup, and how a mode text becomes settings for the
 * local mediation. The wiring test installs its mediation before the first scene and then visits
 * four scenes, the menu twice, so a manager, adapter or music pauser duplicated by a scene load
 * would show. The mode tests call StandInSettings directly and read the log for warnings.
 */
using Brastow.Engine;
using Brastow.Game.Economy;
using Brastow.Game.Shell;
using Brastow.StandIns;
using Ostrel;

namespace Brastow.Game.Tests;

/// <summary>The game's scenes carry one advertisement manager and adapter for the whole run, and the menu music pauses for ads.</summary>
public sealed class AdsWiringTests : GameTest, IDisposable
{
    public void Dispose() => ProcessState.Reset();

    [Fact]
    public void One_manager_and_one_initialisation_serve_every_scene_and_the_menu_music_pauses_for_an_ad()
    {
        var ads = new LocalAdMediation();
        AdMediation.Service = ads;
        Enter(SceneNames.Logo);
        // Taken in the first scene, so the identity check after the later loads proves that none
        // of them replaced it.
        var manager = AdvertisementManager.Instance;
        Host.RunSeconds(1);
        Enter(SceneNames.MainMenu);
        Enter(SceneNames.Desert);
        Enter(SceneNames.MainMenu);
        Host.RunSeconds(2);

        Assert.Same(manager, AdvertisementManager.Instance);
        Assert.Single(manager!._adManagers);
        Assert.Single(LogSink.Messages(LogLevel.Info), m => m.StartsWith("AdMediation: initialised", StringComparison.Ordinal));
        Assert.Single(GameObject.FindObjectsOfType<PauseMusic>());
        Assert.Equal(AdsSettings.InterstitialThreshold, manager.level);

        var music = SourceOf(SoundNames.MainMenu);
        Assert.True(music.isPlaying);
        // Returns true when a video starts, so the paused music below is the effect of a running
        // ad.
        Assert.True(AdvertisementManager.ShowRewardedVideo(null));
        Assert.True(music.isPaused);
    }

    /// <summary>
    /// The rows also fix how the text is read: "FAIL" and " empty " show that case and surrounding
    /// spaces do not matter, and null gives the defaults without a warning. Of these modes, "slow"
    /// is the one that changes the load time.
    /// </summary>
    [Theory]
    [InlineData(null, 1.5f, false, false, false)]
    [InlineData("slow", 30f, false, false, false)]
    [InlineData("FAIL", 1.5f, true, false, false)]
    [InlineData("failshow", 1.5f, false, true, false)]
    [InlineData(" empty ", 1.5f, false, false, true)]
    public void The_mode_setting_picks_the_stand_in_s_behaviour(string? mode, float load, bool failLoads, bool failShows, bool empty)
    {
        var s = AdsSettings.StandInSettings(mode);
        Assert.Equal((load, failLoads, failShows, empty), (s.LoadSeconds, s.FailLoads, s.FailShows, s.NothingReady));
        Assert.Empty(LogSink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void An_unknown_mode_keeps_the_defaults_with_a_warning()
    {
        var s = AdsSettings.StandInSettings("sometimes");
        Assert.False(s.FailLoads || s.FailShows || s.NothingReady);
        Assert.Single(LogSink.Messages(LogLevel.Warning), m => m.Contains("BRASTOW_ADS_MODE", StringComparison.Ordinal));
    }
}
