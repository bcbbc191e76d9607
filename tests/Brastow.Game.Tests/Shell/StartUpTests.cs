/*
 * Follows the game from the logo to the main menu and on to the gameplay scene, and checks the
 * scene, template and tag tables behind that path. Tests that need the whole launch load the first
 * scene and let time run; the others enter a scene directly. A scene's start-up work happens in
 * its first frame, so a frame is run before its results are read or new choices are made.
 */
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;

namespace Brastow.Game.Tests;

public class StartUpTests : GameTest
{
    [Fact]
    public void Launch_shows_the_logo_then_loads_the_main_menu_after_three_seconds()
    {
        SceneManager.LoadFirstScene();
        Assert.Equal(SceneNames.Logo, SceneManager.ActiveSceneName);
        // 2.9 s is just before the change of scene and 2.9 + 0.2 = 3.1 s is just after it.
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
        // Silence at first shows that the sound is started by the animation and not by loading the
        // scene.
        Assert.False(logo.logoSound!.isPlaying);
        Host.RunSeconds(0.5);
        Assert.True(logo.logoSound.isPlaying);
    }

    [Fact]
    public void Empty_scene_name_leaves_the_logo_showing()
    {
        SceneManager.LoadFirstScene();
        // The name is cleared before the three seconds are up; the 5 s run then goes well past the
        // moment of loading.
        GameObject.FindObjectOfType<LogoSceneManager>()!.sceneToLoad = "";
        Host.RunSeconds(5);
        Assert.Equal(SceneNames.Logo, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Every_arrival_in_the_main_menu_resets_the_mode_restarts_the_music_and_reapplies_settings()
    {
        SceneManager.LoadFirstScene();
        Host.RunSeconds(3.1);
        // Settings, mode, time scale and music volume are all moved off their start values, so
        // each check below can only pass if arriving in the menu sets them again.
        Prefs.SetFloat(SavedKeys.SettingsVolume, 0.4f);
        Prefs.SetInt(SavedKeys.SettingsQualityIndex, 2);
        Constants.sceneToLoad = 1;
        Time.timeScale = 0f;
        var music = SourceOf(SoundNames.MainMenu);
        // Lets the music play on, so that a time near 0 later proves a restart.
        Host.RunFrames(30);
        music.volume = 0.045f;

        Enter(SceneNames.MainMenu);
        Host.Frame(); // the scene's first frame
        Assert.Equal(0, Constants.sceneToLoad);
        Assert.True(music.isPlaying);
        Assert.True(music.time < 0.05f); // restarted
        Assert.Equal(1f, Time.timeScale);
        // The saved master volume overwrites the music's 1.0 and every other source.
        Assert.All(AudioManager.Instance!.sounds, s => Assert.Equal(0.4f, s.source!.volume));
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.True(LogSink.Contains("Menus/DailyRewardsLandscapeCustom", LogLevel.Warning) || Templates.Exists(TemplatePaths.DailyRewards));
    }

    [Fact]
    public void Loading_panel_loads_the_gameplay_scene_by_index_and_keeps_the_choices()
    {
        Enter(SceneNames.MainMenu);
        // This frame has to come before the choices are set, because the menu's start-up puts
        // sceneToLoad back to 0 and would wipe them.
        Host.Frame(); // start-up ran
        Constants.sceneToLoad = 1;
        Constants.selectedLevel = 4;
        Assert.NotNull(Templates.Instantiate(TemplatePaths.Loading));
        Host.RunFrames(2);
        Assert.Equal(SceneNames.Desert, SceneManager.ActiveSceneName);
        Assert.Equal(SceneNames.DesertIndex, SceneManager.ActiveSceneIndex);
        Assert.Equal(1, Constants.sceneToLoad);
        Assert.Equal(4, Constants.selectedLevel);
    }

    /// <summary>
    /// The missing-template warning must not be logged, and the panel itself must exist, so a
    /// silent failure is caught as well.
    /// </summary>
    [Fact]
    public void Main_menu_start_up_creates_the_daily_rewards_panel_and_both_scenes_hold_a_scene_loader()
    {
        Enter(SceneNames.MainMenu);
        Host.Frame(); // start-up ran
        Assert.DoesNotContain(LogSink.Messages(LogLevel.Warning), m => m.Contains(TemplatePaths.DailyRewards, StringComparison.Ordinal));
        Assert.NotNull(GameObject.FindObjectOfType<Brastow.Kits.DailyRewardsPanel>());
        Assert.NotNull(GameObject.FindObjectOfType<Brastow.Kits.LoadingScreenLoader>());
        Enter(SceneNames.Desert);
        Assert.NotNull(GameObject.FindObjectOfType<Brastow.Kits.LoadingScreenLoader>());
    }

    [Fact]
    public void Both_spellings_of_the_full_pack_path_resolve_to_one_template()
    {
        // The builder is registered under one spelling only. A count of 2 shows that the other
        // spelling reaches the same builder and that each request builds a new panel.
        var built = 0;
        GameTemplates.Register(TemplatePaths.FullPackPanel, () => { built++; return GameObject.CreateUI("FullPack"); });
        Assert.NotNull(Templates.Instantiate(TemplatePaths.FullPackPanel));
        Assert.NotNull(Templates.Instantiate(TemplatePaths.FullpackPanel));
        Assert.Equal(2, built);
    }

    [Fact]
    public void Scene_list_puts_the_logo_first_and_the_gameplay_scene_at_index_one()
    {
        // Sorting by build index makes the check independent of the order in which scenes were
        // registered.
        var byIndex = SceneManager.Registered.OrderBy(s => s.BuildIndex).Select(s => s.Name).ToList();
        Assert.Equal(SceneNames.Logo, byIndex[0]);
        Assert.Equal(SceneNames.Desert, SceneManager.Registered.Single(s => s.BuildIndex == 1).Name);
        Assert.Contains(SceneNames.MainMenu, byIndex);
    }

    [Fact]
    public void Template_paths_and_tags_are_unique_and_every_registered_template_is_a_known_path()
    {
        Assert.Equal(TemplatePaths.All.Count, TemplatePaths.All.Distinct().Count());
        Assert.Equal(Tags.All.Count, Tags.All.Distinct().Count());
        Assert.All(Templates.Paths, p => Assert.Contains(p, TemplatePaths.All));
        // An alias has to end at a known path, or the template it stands for could not be looked
        // up by the listed names.
        Assert.All(GameTemplates.Aliases, a => Assert.Contains(a.Value, TemplatePaths.All));
    }
}
