/*
 * Plays levels to a clear or a fail and checks what follows: about 2 s after a story level ends
 * the player is removed and an interstitial is counted, and about 4 s after it the result menu
 * opens. Ends come in through KitHooks or HudMenuListener, or through real damage to a Character,
 * and many waits stop just short of or just past those two marks. Results are read from Constants,
 * the saved Prefs and the menu objects. The clear menu itself pays the bonus and opens the next
 * level, so the last test can create it without playing.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Missions;
using Brastow.Game.Shell;
using Brastow.Kits;
using Ostrel;

namespace Brastow.Game.Tests.Missions;

/// <summary>A story level from start to its result: the clear and the fail, their timing, payment and menus.</summary>
public sealed class MissionFlowTests : MissionTest
{
    /// <summary>
    /// Interstitials are counted by the saved counter, so a test sees a request as a rise of 1 in
    /// this number.
    /// </summary>
    private static int InterstitialRequests => Prefs.GetInt(AdvertisementManager.LevelsCounterKey);
    private static int Cash => Prefs.GetInt(SavedKeys.TotalCash);

    private static GameObject? Menu(string tag) => GameObject.FindWithTag(tag);

    /// <summary>Every enemy of the level falls (as the kit reports counted deaths), all in one frame.</summary>
    private void KillAll()
    {
        // The loop counts down its own copy, because EnemyDied lowers Constants.enemiesLeft as it
        // goes. With the count at 0 or below it reports no death and only the frame runs.
        for (var i = Constants.enemiesLeft; i > 0; i--) KitHooks.EnemyDied();
        Host.Frame();
    }

    private static DamageInfo Lethal => new(1000f, Vector3.Zero, -Vector3.UnitZ, null);

    /// <summary>Shoots every soldier of the level dead through the kit, so its rag-doll hook does the counting.</summary>
    private void ShootAll()
    {
        foreach (var enemy in GameObject.FindGameObjectsWithTag("Enemy")) enemy.GetComponent<Character>()!.TakeDamage(Lethal);
        Host.Frame();
    }

    [Fact]
    public void Killing_every_enemy_opens_the_clear_menu_4_s_later_with_one_interstitial_2_s_in_pays_the_bonus_and_next_goes_on()
    {
        // Gives access to what was written to disk, so the test can tell a stored payment from one
        // that exists only in memory.
        using var save = new SaveFile();
        Prefs.SetInt(SavedKeys.TotalCash, 1000);
        StartStory(1);
        var requestsBefore = InterstitialRequests;
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Enemy").Length);

        ShootAll();
        Assert.True(Constants.allEnemiesDead);
        // 1.95 s and then 0.1 s step across the 2 s mark: no request before it, exactly one after
        // it. The next two waits bring the total to about 3.95 s and 4.15 s and step across the 4
        // s mark in the same way.
        Host.RunSeconds(1.95);
        Assert.Equal(requestsBefore, InterstitialRequests);
        Assert.NotNull(GameObject.FindWithTag(Tags.Player));
        Host.RunSeconds(0.1);
        Assert.Equal(requestsBefore + 1, InterstitialRequests);
        Assert.Null(GameObject.FindWithTag(Tags.Player));
        Assert.False(GameObject.FindWithTag(Tags.HudMenu) != null);
        Assert.True(GameObject.Find("LoadingPanel")!.activeSelf);
        Host.RunSeconds(1.9);
        Assert.Null(Menu(Tags.ClearMenu));
        Host.RunSeconds(0.2);

        Assert.NotNull(Menu(Tags.ClearMenu));
        Assert.Null(GameObject.Find("LoadingPanel"));
        Assert.Equal(requestsBefore + 1, InterstitialRequests);
        // The 1000 set at the start plus level 1's bonus of 500.
        Assert.Equal(1500, Cash);
        Assert.Equal("500", GameObject.Find("LevelClearMenu/Card/Bonus/BonusCash")!.GetComponent<Text>()!.text);
        Assert.Equal(1, Prefs.GetInt(SavedKeys.UnlockedLevels));
        Assert.Equal(1500, save.OnDisk(SavedKeys.TotalCash));

        // The old manager is remembered because Instance is already set here; only a different
        // instance proves that the next level was loaded.
        var first = GameManager.Instance;
        Host.Click("LevelClearMenu/Card/Next");
        Assert.True(Host.RunUntil(() => GameManager.Instance is { } next && next != first, 120));
        Assert.Equal((1, 2, 2), (Constants.sceneToLoad, Constants.selectedLevel, Prefs.GetInt(SavedKeys.CurrentLevel)));
        Assert.Equal("Level Test Hut", GameManager.Instance!.level!.name);
        Assert.Equal(1, Constants.enemiesLeft);
    }

    public static TheoryData<string, string[]> DoubleEnds => new()
    {
        { "two clears", ["clear", "clear"] },
        { "a clear, then the player dies", ["clear", "die"] },
        { "the player dies, then the last enemy", ["die", "clear"] },
        { "the hostage dialog fails after a clear", ["clear", "hostage"] },
    };

    /// <summary>
    /// The first end decides the menu and the pay. A later one must change neither, whichever kind
    /// it is.
    /// </summary>
    [Theory]
    [MemberData(nameof(DoubleEnds))]
    public void A_second_end_of_the_same_level_opens_no_second_menu_and_pays_nothing_more(string _, string[] ends)
    {
        StartStory(1);
        foreach (var end in ends)
        {
            switch (end)
            {
                case "clear":
                    // Deaths after the count reached 0 drive it below 0 and judge the level again, as designed.
                    KillAll();
                    if (Constants.enemiesLeft == 0) break;
                    KitHooks.EnemyDied();
                    break;
                case "die": KitHooks.PlayerDied(); break;
                case "hostage": Brastow.Game.Missions.HudMenuListener.Instance!.Fail(); break;
            }
            // Half a second puts the second end inside the first one's wait, before its
            // interstitial and its menu.
            Host.RunSeconds(0.5);
        }
        // Both ends leave the count at 0, so this extra death takes it to -1 and has the level
        // judged once more, which must be ignored as well.
        KitHooks.EnemyDied();
        Host.RunSeconds(6);

        // The two kinds are added together, so a clear menu and a fail menu open side by side
        // would also fail the test.
        var menus = GameObject.FindGameObjectsWithTag(Tags.ClearMenu).Length + GameObject.FindGameObjectsWithTag(Tags.FailedMenu).Length;
        Assert.Equal(1, menus);
        Assert.NotNull(Menu(ends[0] == "die" ? Tags.FailedMenu : Tags.ClearMenu));
        Assert.Equal(ends[0] == "die" ? 0 : 500, Cash);
        Assert.Equal(1, InterstitialRequests);
        Assert.Contains(LogSink.Messages(LogLevel.Info), m => m.Contains("ignored; the level has already ended", StringComparison.Ordinal));
        Assert.True(Constants.enemiesLeft < 0);
    }

    [Theory]
    [InlineData("story clear")]
    [InlineData("story fail")]
    [InlineData("survival fail")]
    public void The_end_of_a_level_removes_every_hostage_not_only_the_first(string end)
    {
        if (end.StartsWith("story", StringComparison.Ordinal)) StartStory(2);
        else StartSurvival();
        // The level's own hostages and three more of the kit's, two of them under the copied name.
        Templates.Instantiate(TemplatePaths.ShooterHostage);
        // Two objects share one name here, so a removal that looks the name up and takes only the
        // first match would leave one behind.
        for (var i = 0; i < 2; i++) Templates.Instantiate(TemplatePaths.ShooterHostage)!.name = ObjectNames.GirlClone;
        Host.Frame();
        Assert.Equal(2, GameObject.FindAll(ObjectNames.GirlClone).Length);

        if (end == "story clear") KillAll();
        else KitHooks.PlayerDied();
        // Just past the 2 s mark, when the level's objects are cleared away but the story's result
        // menu is not yet due.
        Host.RunSeconds(2.2);

        Assert.Empty(GameObject.FindAll(ObjectNames.Girl));
        Assert.Empty(GameObject.FindAll(ObjectNames.GirlClone));
    }

    [Fact]
    public void Dying_mutes_all_sound_at_once_opens_the_fail_menu_4_s_later_and_its_buttons_restart_or_leave()
    {
        StartStory(1);
        GameObject.FindWithTag(Tags.Player)!.GetComponent<FpsPlayer>()!.TakeDamage(Lethal);
        // Read before any frame runs: the mute happens inside TakeDamage and not in a later
        // update.
        Assert.Equal(0f, AudioListener.volume);
        Host.Frame();
        Assert.Null(GameObject.FindWithTag(Tags.Player));
        Host.RunSeconds(3.9);
        Assert.Null(Menu(Tags.FailedMenu));
        Host.RunSeconds(0.2);
        Assert.NotNull(Menu(Tags.FailedMenu));
        Assert.False(SourceOf(SoundNames.MainMenu).isPlaying);
        // The sound stays muted under the fail menu; the restarted level has to bring the volume
        // back to 1.
        Assert.Equal(0f, AudioListener.volume);

        var first = GameManager.Instance;
        Host.Click("LevelFailMenu/Card/Restart");
        Assert.True(Host.RunUntil(() => GameManager.Instance is { } again && again != first, 120));
        Assert.Equal((1, 1), (Constants.sceneToLoad, Constants.selectedLevel));
        Assert.Equal(1f, AudioListener.volume);
        Assert.Null(Menu(Tags.FailedMenu));

        // The restarted level is lost again to reach a fresh fail menu, this time for its Menu
        // button.
        KitHooks.PlayerDied();
        Host.RunSeconds(4.2);
        Host.Click("LevelFailMenu/Card/Menu");
        Assert.Equal(0, Constants.sceneToLoad);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.MainMenu, 120));
    }

    [Theory]
    [InlineData("die", "You were killed in action. Try again?")]
    [InlineData("hostage", "A Hostage has been Killed. Try again?")]
    public void The_fail_menu_says_why_the_level_was_lost(string end, string line)
    {
        StartStory(1);
        if (end == "die") KitHooks.PlayerDied();
        else Brastow.Game.Missions.HudMenuListener.Instance!.ShowDialogAndFail();
        // One wait serves both ends; it is well beyond the 4.2 s that is enough after a plain
        // death.
        Host.RunSeconds(7);

        Assert.Equal(line, GameObject.Find("LevelFailMenu/Card/Message")!.GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData("clear", 1, "Next")]
    [InlineData("clear", 2, "Menu")]
    [InlineData("die", 1, "Restart")]
    public void The_keys_and_the_pad_start_on_the_way_on_in_a_result_menu(string end, int level, string focused)
    {
        // Level 2 is the last test level, so its clear menu has no Next and the focus falls to
        // Menu.
        Prefs.SetInt(SavedKeys.UnlockedLevels, 1);
        StartStory(level);
        if (end == "die") KitHooks.PlayerDied();
        else KillAll();
        Host.RunSeconds(4.2);
        Host.Frame();

        Assert.Equal(focused, UiNavigation.focused?.gameObject.name);
    }

    [Fact]
    public void A_clear_or_fail_while_the_game_stands_still_waits_until_time_runs_again()
    {
        StartStory(1);
        Time.timeScale = 0f;
        KillAll();
        // Ten seconds are more than twice the menu's delay, so a countdown in unscaled time would
        // have opened it by now.
        Host.RunSeconds(10);
        Assert.Null(Menu(Tags.ClearMenu));
        Time.timeScale = 1f;
        Host.RunSeconds(4.1);
        Assert.NotNull(Menu(Tags.ClearMenu));
    }

    [Fact]
    public void After_the_last_level_the_clear_menu_offers_no_next_and_says_every_level_is_cleared()
    {
        Prefs.SetInt(SavedKeys.UnlockedLevels, 1);
        StartStory(2);
        KillAll();
        Host.RunSeconds(4.1);

        Assert.Null(GameObject.Find("LevelClearMenu/Card/Next"));
        Assert.NotNull(GameObject.Find("LevelClearMenu/Card/AllCleared"));
        // Level 2 pays 600, and the saved total started at 0.
        Assert.Equal(600, Cash);
        Assert.Equal(2, Prefs.GetInt(SavedKeys.UnlockedLevels));
        Host.Click("LevelClearMenu/Card/Menu");
        Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.MainMenu, 120));
    }

    [Theory]
    [InlineData(2, 3, 3, 3)]
    [InlineData(5, 2, 5, 5)]
    [InlineData(0, 1, 1, 1)]
    public void The_clear_menu_opens_the_next_level_only_when_the_highest_open_level_is_cleared(int unlocked, int current, int level, int expectUnlocked)
    {
        // The level that can open the next one is unlocked + 1, compared with the saved current
        // level. With 2 unlocked, clearing 3 raises the number to 3; with 5 unlocked, clearing 2
        // leaves it at 5.
        Prefs.SetInt(SavedKeys.UnlockedLevels, unlocked);
        Constants.sceneToLoad = 1;
        Constants.selectedLevel = level;
        Prefs.SetInt(SavedKeys.CurrentLevel, current);
        Enter(SceneNames.Desert);
        // Created directly, with no enemy killed and no delay; one frame is enough for the menu to
        // unlock and pay.
        Templates.Instantiate(TemplatePaths.LevelClearMenu);
        Host.Frame();

        Assert.Equal(expectUnlocked, Prefs.GetInt(SavedKeys.UnlockedLevels));
        // The bonus follows selectedLevel and not the saved current level: in the second case
        // level 5 pays entry 4 of the table although the current level is 2.
        Assert.Equal(Brastow.Game.Menus.BriefingTexts.MissionBonusCash[level - 1], Cash);
    }
}
