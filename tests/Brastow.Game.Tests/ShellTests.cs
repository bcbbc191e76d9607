/*
 * Tests the shell around the levels: state that must not outlive a restart, saved keys, sounds,
 * the way from the logo to the menu and on to the gameplay scene, template paths, the music slider
 * and the daily reward. The audio tests build their own small manager, while most others enter
 * real scenes and step frames with Host. Much of the state is static, and arriving in the main
 * menu resets part of it, so the order of entering a scene, setting values and stepping a frame
 * matters here.
 */
using Brastow.Engine;
using Brastow.Game.Shell;

namespace Brastow.Game.Tests;

public class GameStateTests : GameTest
{
    [Fact]
    public void A_restart_resets_the_game_state_but_keeps_saved_keys()
    {
        // The test keeps its own hold on the store, so the same saved values can be put back after
        // the reset, as a new process would find them on the disk.
        var store = new MemoryPreferenceStore();
        Prefs.Store = store;
        Constants.sceneToLoad = 2;
        Constants.selectedLevel = 5;
        Constants.currentWeapon = 3;
        Constants.allEnemiesDead = true;
        Constants.gunsImagesArray[0] = "ak";
        Prefs.SetInt(SavedKeys.TotalCash, 1234);

        ProcessState.Reset();
        Prefs.Store = store; // the save file outlives the process

        Assert.Equal(0, Constants.sceneToLoad);
        Assert.Equal(0, Constants.selectedLevel);
        Assert.Equal(0, Constants.currentWeapon);
        Assert.False(Constants.allEnemiesDead);
        // The array must come back with its full length and empty slots; the "ak" written to slot
        // 0 may not survive.
        Assert.Equal(Constants.WeaponSlots, Constants.gunsImagesArray.Length);
        Assert.All(Constants.gunsImagesArray, Assert.Null);
        Assert.Equal(0, Constants.selectedChapter);
        Assert.Equal(0, Constants.chapterToLoad);
        Assert.Equal(1234, Prefs.GetInt(SavedKeys.TotalCash));
    }

    [Fact]
    public void Saved_key_table_has_unique_keys_and_defaults_of_the_declared_type()
    {
        // Keys are compared exactly, so two that differ only in case count as different.
        Assert.Equal(SavedKeys.All.Count, SavedKeys.All.Select(e => e.Key).Distinct(StringComparer.Ordinal).Count());
        foreach (var e in SavedKeys.All)
        {
            var expected = e.Type switch
            {
                SavedKeys.KeyType.Int => typeof(int),
                SavedKeys.KeyType.Float => typeof(float),
                _ => typeof(string),
            };
            // The type must match exactly: a Float key whose default is written as 0 and not 0f
            // holds an int and fails.
            Assert.IsType(expected, e.Default);
        }
        Assert.Equal("PlayerLock0", SavedKeys.PlayerLock(0));
        Assert.Equal("RetentionDay28", SavedKeys.RetentionDay(28));
    }

    [Fact]
    public void Settings_defaults_apply_on_a_fresh_installation()
    {
        // Read with nothing stored, so these are the values a player has before the settings are
        // first opened.
        Assert.Equal(1.0f, SavedKeys.Volume);
        Assert.Equal(0, SavedKeys.QualityIndex);
    }
}

public class AudioManagerTests : GameTest
{
    private AudioManager NewManager(params Sound[] sounds)
    {
        var go = new GameObject("AM");
        // The sounds are handed over before the component is added, because adding it gives each
        // one its source. The tests use those sources at once, without a frame.
        return go.AddComponent(new AudioManager { sounds = sounds });
    }

    /// <summary>
    /// Each clip is one second of silence: 22050 samples at 22050 per second.
    /// </summary>
    private static Sound S(string name, float volume = 1f) =>
        new() { name = name, clip = new AudioClip(name, new float[22050], 22050), volume = volume };

    [Fact]
    public void Master_volume_then_music_volume_leaves_music_apart()
    {
        var m = NewManager(S("mainmenu"), S("buttonclick", 0.7f), S("back"));
        // The master volume is written to each source as it is, so the click that had 0.7 ends at
        // 0.5, not at 0.35. The music is set afterwards; in the other order the master would
        // overwrite the 0.045.
        m.SetMasterVolume(0.5f);
        m.SetBgMusicVolume("mainmenu", 0.045f);
        Assert.Equal(0.045f, m.sounds[0].source!.volume);
        Assert.Equal(0.5f, m.sounds[1].source!.volume);
        Assert.Equal(0.5f, m.sounds[2].source!.volume);
    }

    [Fact]
    public void Lookup_is_exact_and_first_match_wins()
    {
        // Two equal names and one that differs in case: only the first may play. Unknown names
        // leave a warning and do not throw.
        var m = NewManager(S("back"), S("back"), S("Back"));
        m.Play("back");
        Assert.True(m.sounds[0].source!.isPlaying);
        Assert.False(m.sounds[1].source!.isPlaying);
        Assert.False(m.sounds[2].source!.isPlaying);
        m.Play("nothing"); // returns normally
        m.Stop("nothing");
        m.SetBgMusicVolume("nothing", 0.1f);
        Assert.True(LogSink.Contains("nothing", LogLevel.Warning));
    }

    [Fact]
    public void Play_restarts_a_playing_sound_and_sources_start_silent()
    {
        var m = NewManager(S("mainmenu"));
        var src = m.sounds[0].source!;
        Assert.False(src.isPlaying);
        m.Play("mainmenu");
        // The sound has to be some way in first, or a restart could not be told from playing on.
        // The second Play puts the time back to 0 at once, without a frame.
        Host.RunFrames(20);
        Assert.True(src.time > 0.2f);
        m.Play("mainmenu");
        Assert.Equal(0f, src.time);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_playing_across_scene_loads()
    {
        // The extra scene makes its own manager when it loads, as happens when a scene that holds
        // one is entered again.
        SceneManager.Register("Extra", 9, () => NewManager(S("mainmenu")));
        var first = NewManager(S("mainmenu"));
        first.Play("mainmenu");
        SceneManager.LoadScene("Extra");
        Host.RunFrames(2);
        Assert.Same(first, AudioManager.Instance);
        Assert.Single(GameObject.FindObjectsOfType<AudioManager>());
        Assert.True(first.sounds[0].source!.isPlaying);
        Assert.False(first.gameObject.IsDestroyed);
    }

    [Fact]
    public void Every_sound_name_the_game_uses_is_configured()
    {
        var names = SoundBank.CreateSounds().Select(s => s.name).ToList();
        // Both lists are sorted, so the order does not matter, but a missing, extra or doubled
        // name fails.
        Assert.Equal(SoundNames.All.OrderBy(n => n), names.OrderBy(n => n));
        Assert.True(SoundBank.CreateSounds().Single(s => s.name == SoundNames.MainMenu).loop);
    }
}

public class StartUpTests : GameTest
{
    [Fact]
    public void Launch_shows_the_logo_then_loads_the_main_menu_after_three_seconds()
    {
        SceneManager.LoadFirstScene();
        Assert.Equal(SceneNames.Logo, SceneManager.ActiveSceneName);
        // 2.9 s and 3.1 s lie on either side of the 3 s the logo stays.
        Host.RunSeconds(2.9);
        Assert.Equal(SceneNames.Logo, SceneManager.ActiveSceneName);
        Host.RunSeconds(0.2);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Logo_plays_its_sound_from_the_animation_key()
    {
        SceneManager.LoadFirstScene();
        var logo = GameObject.Find("Logo")!.GetComponent<AnimationEvent>()!;
        // The sound must not start with the scene, only when the animation reaches its key within
        // the first half second.
        Assert.False(logo.logoSound!.isPlaying);
        Host.RunSeconds(0.5);
        Assert.True(logo.logoSound.isPlaying);
    }

    [Fact]
    public void Empty_scene_name_leaves_the_logo_showing()
    {
        SceneManager.LoadFirstScene();
        // Cleared before the 3 s are over, so the change is in place when the logo would move on;
        // 5 s is well past that moment.
        GameObject.FindObjectOfType<LogoSceneManager>()!.sceneToLoad = "";
        Host.RunSeconds(5);
        Assert.Equal(SceneNames.Logo, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Every_arrival_in_the_main_menu_resets_the_mode_restarts_the_music_and_reapplies_settings()
    {
        SceneManager.LoadFirstScene();
        Host.RunSeconds(3.1);
        // From here on the values are spoiled on purpose (settings, mode, time scale, music
        // volume), so that the second arrival has something to put right.
        Prefs.SetFloat(SavedKeys.SettingsVolume, 0.4f);
        Prefs.SetInt(SavedKeys.SettingsQualityIndex, 2);
        Constants.sceneToLoad = 1;
        Time.timeScale = 0f;
        // The audio manager outlives scene loads, so this source is still the one in use after the
        // menu is entered again.
        var music = SourceOf(SoundNames.MainMenu);
        Host.RunFrames(30);
        music.volume = 0.045f;

        Enter(SceneNames.MainMenu);
        Host.Frame(); // the scene's first frame
        Assert.Equal(0, Constants.sceneToLoad);
        Assert.True(music.isPlaying);
        Assert.True(music.time < 0.05f); // restarted
        // A level left while paused would otherwise leave the menu with its time standing still.
        Assert.Equal(1f, Time.timeScale);
        // The saved master volume overwrites the music's 1.0 and every other source.
        Assert.All(AudioManager.Instance!.sounds, s => Assert.Equal(0.4f, s.source!.volume));
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        // Passes in either case: with the template present, or with a warning that names the
        // missing one.
        Assert.True(LogSink.Contains("Menus/DailyRewardsLandscapeCustom", LogLevel.Warning) || Templates.Exists(TemplatePaths.DailyRewards));
    }

    [Fact]
    public void Loading_panel_loads_the_gameplay_scene_by_index_and_keeps_the_choices()
    {
        // The menu's first frame sets sceneToLoad to 0, so the choices below have to be made after
        // it or they would be lost.
        Enter(SceneNames.MainMenu);
        Host.Frame(); // start-up ran
        Constants.sceneToLoad = 1;
        Constants.selectedLevel = 4;
        // Creating the panel is enough to start the load; nothing else here asks for the scene.
        Assert.NotNull(Templates.Instantiate(TemplatePaths.Loading));
        Host.RunFrames(2);
        Assert.Equal(SceneNames.Desert, SceneManager.ActiveSceneName);
        Assert.Equal(SceneNames.DesertIndex, SceneManager.ActiveSceneIndex);
        Assert.Equal(1, Constants.sceneToLoad);
        Assert.Equal(4, Constants.selectedLevel);
    }

    [Fact]
    public void Main_menu_start_up_creates_the_daily_rewards_panel_and_both_scenes_hold_a_scene_loader()
    {
        Enter(SceneNames.MainMenu);
        Host.Frame(); // start-up ran
        Assert.DoesNotContain(LogSink.Messages(LogLevel.Warning), m => m.Contains(TemplatePaths.DailyRewards, StringComparison.Ordinal));
        Assert.NotNull(GameObject.FindObjectOfType<Brastow.Kits.DailyRewardsPanel>());
        Assert.NotNull(GameObject.FindObjectOfType<Brastow.Kits.LoadingScreenLoader>());
        // The loader is looked for again after the change of scene, since the gameplay scene needs
        // one as well.
        Enter(SceneNames.Desert);
        Assert.NotNull(GameObject.FindObjectOfType<Brastow.Kits.LoadingScreenLoader>());
    }

    [Fact]
    public void Both_spellings_of_the_full_pack_path_resolve_to_one_template()
    {
        // Only one spelling is registered, and the counter goes up each time its builder runs.
        // Reaching 2 shows that the other spelling led to the same builder.
        var built = 0;
        GameTemplates.Register(TemplatePaths.FullPackPanel, () => { built++; return GameObject.CreateUI("FullPack"); });
        Assert.NotNull(Templates.Instantiate(TemplatePaths.FullPackPanel));
        Assert.NotNull(Templates.Instantiate(TemplatePaths.FullpackPanel));
        Assert.Equal(2, built);
    }

    [Fact]
    public void Scene_list_puts_the_logo_first_and_the_gameplay_scene_at_index_one()
    {
        var byIndex = SceneManager.Registered.OrderBy(s => s.BuildIndex).Select(s => s.Name).ToList();
        // The order of the build indexes matters because the logo opens the game, and the loading
        // panel picks the gameplay scene by its number.
        Assert.Equal(SceneNames.Logo, byIndex[0]);
        Assert.Equal(SceneNames.Desert, SceneManager.Registered.Single(s => s.BuildIndex == 1).Name);
        Assert.Contains(SceneNames.MainMenu, byIndex);
    }

    [Fact]
    public void Template_paths_and_tags_are_unique_and_every_registered_template_is_a_known_path()
    {
        Assert.Equal(TemplatePaths.All.Count, TemplatePaths.All.Distinct().Count());
        Assert.Equal(Tags.All.Count, Tags.All.Distinct().Count());
        // Checked in one direction only: a registered template must be a known path, but a known
        // path may have no template yet. Each alias must also lead to a known path.
        Assert.All(Templates.Paths, p => Assert.Contains(p, TemplatePaths.All));
        Assert.All(GameTemplates.Aliases, a => Assert.Contains(a.Value, TemplatePaths.All));
    }
}

public class BgMusicValueChangeTests : GameTest
{
    [Fact]
    public void Slider_drives_the_named_music_volume_from_its_first_frame_and_every_frame_after()
    {
        // The audio manager has to be there before the slider's first frame, since the component
        // finds the music in it by name.
        Scenes.CreateAudioManager();
        var ui = GameObject.CreateUI("MusicSlider");
        ui.rectTransform!.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 30));
        ui.AddComponent<Image>(); // the track takes the pointer
        var slider = ui.AddComponent<Slider>();
        // Set before the first frame, so the 0.3 must reach the music without the slider being
        // moved.
        slider.value = 0.3f;
        ui.AddComponent(new BgMusicValueChange { musicName = SoundNames.MainMenu });
        Host.Frame();
        Assert.Equal(0.3f, SourceOf(SoundNames.MainMenu).volume, 4);
        Assert.Equal(1f, SourceOf(SoundNames.ButtonClick).volume);

        UiTest.DragSlider(Host.Frame, "MusicSlider", 0.8f);
        Host.Frame();
        // Compared with the slider's own value, as a drag to 0.8 need not land exactly there; the
        // last check only makes sure that it moved far enough.
        Assert.Equal(slider.value, SourceOf(SoundNames.MainMenu).volume, 4);
        Assert.True(slider.value > 0.7f);
    }
}

public class DailyRewardPayoutTests : GameTest
{
    [Fact]
    public void A_claimed_reward_is_logged_and_paid_into_the_cash_once()
    {
        // A fixed clock keeps the reward that is due independent of the day on which the test
        // runs.
        Clock.Current = new ManualClock(new DateTime(2026, 12, 22, 12, 0, 0));
        Prefs.SetInt(SavedKeys.TotalCash, 500);
        Enter(SceneNames.MainMenu);
        Host.RunFrames(2);
        var panel = GameObject.FindObjectOfType<Brastow.Kits.DailyRewardsPanel>()!;
        var reward = panel.GetReward(1);

        Host.Click("DailyRewards/Canvas/Window/Claim");
        Host.Frame();
        Assert.Equal(500 + reward.amount, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.True(LogSink.Contains(reward.unit, LogLevel.Info));

        // Called directly, past the button, so the panel itself must refuse a second claim on the
        // same day and the cash must stay as it was.
        panel.Claim(); // nothing is due any more today
        Assert.Equal(500 + reward.amount, Prefs.GetInt(SavedKeys.TotalCash));
    }

    [Fact]
    public void The_cash_of_a_claim_is_in_the_save_file_right_after_the_frame_of_the_claim()
    {
        // The file store is installed before the cash is set and the scene entered, so that the
        // claim is written to the file.
        using var save = new SaveFile();
        Clock.Current = new ManualClock(new DateTime(2026, 12, 22, 12, 0, 0));
        Prefs.SetInt(SavedKeys.TotalCash, 500);
        Enter(SceneNames.MainMenu);
        Host.RunFrames(2);
        var reward = GameObject.FindObjectOfType<Brastow.Kits.DailyRewardsPanel>()!.GetReward(1);

        Host.Click("DailyRewards/Canvas/Window/Claim");
        // Read straight after the click with no further frame stepped, so the payment must be on
        // the disk by then and not wait for a later save.
        Assert.Equal(500 + reward.amount, save.OnDisk(SavedKeys.TotalCash));
    }
}
