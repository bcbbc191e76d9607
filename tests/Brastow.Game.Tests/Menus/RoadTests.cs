/*
 * Follows the ways from the main menu to a loading level, and back again, by clicking real
 * buttons. Each test opens the menu, walks the screens and compares what they show with the state
 * behind them: Prefs for what is saved, and Constants for the scene, level and weapon handed to
 * the next scene. A start counts as successful when the Desert scene becomes active; a refused one
 * must leave the main-menu scene active and the energy untouched.
 */
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Menus;
using Brastow.Game.Missions;
using Brastow.Game.Shell;
using Brastow.Kits;
using Brastow.Tools.Tours;

namespace Brastow.Game.Tests.Menus;

/// <summary>A new player's road from the main menu to a loading level, by clicking.</summary>
public class RoadTests : MenuTest
{
    [Fact]
    public void A_fresh_installation_buys_a_weapon_and_starts_level_one()
    {
        OpenMainMenu();
        Assert.Equal("500", TextOf("MainMenu/Header/Cash/Value"));
        Assert.Equal("1/15", TextOf("MainMenu/Body/Cards/Progress/Value"));
        Assert.Equal("0 Sec", TextOf("MainMenu/Body/Cards/Survival/Value"));

        Click("MainMenu/Body/Play/Missions");
        Assert.False(Showing("MainMenu"));
        Assert.Equal(1, Constants.sceneToLoad);
        // A lock value of 1 means owned. Opening the armory for the first time hands out the
        // starting weapon and one grenade, which is why both are checked before anything is
        // bought.
        Assert.Equal(1, Prefs.GetInt(SavedKeys.PlayerLock(0)));
        Assert.Equal(0, Prefs.GetInt(SavedKeys.PlayerLock(1)));
        Assert.Equal(1, Prefs.GetInt(SavedKeys.TotalGranades));
        Assert.Equal(StoreWeapons.All[0].name, TextOf("Inventory/Body/Details/Name"));
        // An owned weapon shows no price; the next weapon, not yet owned, does.
        Assert.Equal("", TextOf("Inventory/Body/Details/PriceRow/Price"));
        Assert.Equal(0, Constants.currentWeapon);

        Click("Inventory/Body/Next");
        var weapon = StoreWeapons.All[1];
        Assert.Equal(weapon.price.ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf("Inventory/Body/Details/PriceRow/Price"));
        Click("Inventory/Body/Buy");
        // The price is cut to a whole number before it is taken from the starting 500, as cash is
        // stored as an integer.
        Assert.Equal(500 - (int)weapon.price, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.Equal(1, Prefs.GetInt(SavedKeys.PlayerLock(1)));
        Assert.Equal("Purchased!", TextOf("Inventory/Message/Text"));
        // The bought weapon is now the chosen one, and the briefing further down must name it
        // without another selection.
        Assert.Equal(1, Constants.currentWeapon);

        Click("Inventory/Body/Play");
        Click("LevelSelectionMenu/Body/Modes/Story");
        Click("LevelSelectionMenu/Body/Modes/ModeDescription/Continue");
        Click("LevelSelectionMenu/Body/Story/Levels/Content/Level1");
        Assert.Equal("500", TextOf(Briefing + "/BonusCard/Amount"));
        Assert.Equal(BriefingTexts.Levels[0], TextOf(Briefing + "/Description"));
        Assert.Equal(weapon.name, TextOf(Briefing + "/WeaponCard/Name"));
        Assert.Equal("10/10", TextOf("LevelSelectionMenu/Header/Energy/Value"));

        // The counter is compared with its value before the click, so the test does not depend on
        // what it starts from. A story start raises it by one; a refused start and a survival
        // start leave it alone.
        var occasions = Prefs.GetInt(SavedKeys.OstrelLevels);
        Click(Briefing + "/Start");
        Assert.Equal(9, Prefs.GetInt(SavedKeys.TotalEnergy));
        Assert.Equal("9/10", TextOf("LevelSelectionMenu/Header/Energy/Value"));
        Assert.Equal(occasions + 1, Prefs.GetInt(SavedKeys.OstrelLevels));
        Assert.True(GameObject.FindObjectOfType<LoadingScreenLoader>()!.isLoading);
        // The wait is bounded, so a load that never finishes fails the assert and does not hang
        // the run.
        Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.Desert, 600));
        // Story levels and survival share the Desert scene, so the scene's name alone does not
        // tell which level was started.
        Assert.Equal(1, Constants.selectedLevel);
    }

    /// <summary>Continue: one click to the briefing of the highest open level with the armory's weapon, one on Start.</summary>
    [Theory]
    [InlineData(0, new int[0], 1, 0)] // fresh: mission 1 with the starting weapon, and the armory's free grenade
    [InlineData(3, new[] { 1, 2 }, 4, 2)] // the armory opens on the highest owned weapon
    [InlineData(40, new int[0], 15, 0)] // more open than the grid holds: its last level
    public void Continue_opens_the_briefing_of_the_highest_open_level_and_start_charges_energy(int unlocked, int[] owned, int level, int weapon)
    {
        // The saved number counts the levels opened beyond the first, and the grid holds 15: 0
        // gives mission 1, 3 gives mission 4, and 40 would give 41 but stops at 15.
        Prefs.SetInt(SavedKeys.UnlockedLevels, unlocked);
        // The rows without owned weapons leave the first lock unset, so there Continue itself has
        // to provide the starting weapon.
        if (owned.Length > 0) Prefs.SetInt(SavedKeys.PlayerLock(0), 1);
        foreach (var w in owned) Prefs.SetInt(SavedKeys.PlayerLock(w), 1);
        OpenMainMenu();
        Assert.Equal("Mission " + level + " · " + StoreWeapons.All[weapon].name, TextOf("MainMenu/Body/Play/Continue/Note"));

        Click("MainMenu/Body/Play/Continue");
        Assert.False(Showing("MainMenu"));
        Assert.True(Showing("LevelSelectionMenu/Body/Story"));
        Assert.False(Showing("LevelSelectionMenu/Body/Modes"));
        Assert.Equal("MISSION " + level, TextOf(Briefing + "/Title"));
        Assert.Equal(BriefingTexts.Levels[level - 1], TextOf(Briefing + "/Description"));
        Assert.Equal(StoreWeapons.All[weapon].name, TextOf(Briefing + "/WeaponCard/Name"));
        // Continue skips the mode and armory screens, so it must set all they would have set:
        // story scene 1, the level both in memory and in the save, and the weapon.
        Assert.Equal((1, level, level, weapon), (Constants.sceneToLoad, Constants.selectedLevel, Prefs.GetInt(SavedKeys.CurrentLevel), Constants.currentWeapon));
        // The armory's free grenade is given even though the player never saw the armory on this
        // road.
        Assert.Equal(1, Prefs.GetInt(SavedKeys.TotalGranades));

        Click(Briefing + "/Start");
        Assert.Equal(9, Prefs.GetInt(SavedKeys.TotalEnergy));
        Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.Desert, 600));
        Assert.Equal(level, Constants.selectedLevel);
    }

    [Fact]
    public void Continue_takes_the_weapon_the_armory_showed_last_and_back_walks_the_usual_screens()
    {
        // Weapons 0 and 3 are owned, so the armory opens on 3. Three steps back pass the unowned 2
        // and 1 and end on 0, which separates "shown last" from "highest owned".
        Prefs.SetInt(SavedKeys.PlayerLock(0), 1);
        Prefs.SetInt(SavedKeys.PlayerLock(3), 1);
        OpenMainMenu();
        Click("MainMenu/Body/Play/Inventory");
        Click("Inventory/Body/Previous");
        Click("Inventory/Body/Previous");
        Click("Inventory/Body/Previous");
        Assert.Equal(0, Constants.currentWeapon);
        Click("Inventory/Header/Back");
        Assert.True(Host.RunUntil(() => Showing("MainMenu/Body/Play/Continue"), 120));
        Host.RunFrames(2);
        // The note reads "Mission", the level, then the weapon, so comparing its end checks the
        // weapon alone.
        Assert.EndsWith(StoreWeapons.All[0].name, TextOf("MainMenu/Body/Play/Continue/Note"));

        Click("MainMenu/Body/Play/Continue");
        Assert.Equal(StoreWeapons.All[0].name, TextOf(Briefing + "/WeaponCard/Name"));
        Click(Briefing + "/Close");
        Assert.True(Showing("LevelSelectionMenu/Body/Story/Levels"));
        Click("LevelSelectionMenu/Body/Story/Modes");
        Assert.True(Showing("LevelSelectionMenu/Body/Modes"));
        // Opening a briefing and walking back costs nothing; energy is charged by Start.
        Assert.Equal(10, Prefs.GetInt(SavedKeys.TotalEnergy));
    }

    [Fact]
    public void The_mode_screen_shows_only_tiles_that_lead_somewhere_and_keeps_the_third_description()
    {
        OpenMainMenu();
        Click("MainMenu/Body/Play/Missions");
        Click("Inventory/Body/Play");
        // Takes the direct children that are active and are buttons themselves, which leaves out
        // the description panel and any hidden tile. The order of the children counts in the
        // comparison.
        var tiles = GameObject.Find("LevelSelectionMenu/Body/Modes")!.transform.Children
            .Select(c => c.gameObject).Where(g => g.activeSelf && g.GetComponent<Button>() != null).Select(g => g.name).ToArray();
        Assert.Equal(["Story", "Survival"], tiles);
        // There are three descriptions for two tiles, so the number of texts must not be used as
        // the number of modes.
        Assert.Equal(3, BriefingTexts.Modes.Count);

        Click("LevelSelectionMenu/Body/Modes/Story");
        Click("LevelSelectionMenu/Body/Modes/ModeDescription/Continue");
        Assert.True(Showing("LevelSelectionMenu/Body/Story/Levels"));
        Click("LevelSelectionMenu/Body/Story/Modes");
        Click("LevelSelectionMenu/Body/Modes/Survival");
        Click("LevelSelectionMenu/Body/Modes/ModeDescription/Continue");
        Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.Desert, 600));
    }

    [Fact]
    public void Without_energy_the_start_is_refused_with_a_message_and_the_store_opens()
    {
        OpenMainMenu();
        OpenLevelGrid();
        Click("LevelSelectionMenu/Body/Story/Levels/Content/Level1");
        // The energy is emptied after the briefing has opened, so the refusal has to come from a
        // check made at the click on Start.
        Prefs.SetInt(SavedKeys.TotalEnergy, 0);
        var occasions = Prefs.GetInt(SavedKeys.OstrelLevels);

        Click(Briefing + "/Start");
        Assert.Equal(LevelSelectionListener.NotEnoughEnergy, TextOf("LevelSelectionMenu/Message/Text"));
        Assert.NotNull(GameObject.FindWithTag(Tags.StoreMenu));
        Assert.Equal(0, Prefs.GetInt(SavedKeys.TotalEnergy));
        Assert.Equal(occasions, Prefs.GetInt(SavedKeys.OstrelLevels));
        // Three seconds serve both asserts: a load begun by mistake would have time to show, and
        // the message has time to disappear by itself.
        Host.RunSeconds(3);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveSceneName);
        Assert.False(Showing("LevelSelectionMenu/Message"));
    }

    /// <summary>Every road to play: the briefing's Start, the survival tile of the modes, the main menu's Survival through the armory.</summary>
    [Theory]
    [InlineData("level-01.json", "briefing")]
    [InlineData("survival.json", "modes")]
    [InlineData("survival.json", "main menu")]
    public void A_level_whose_file_is_damaged_is_refused_with_a_message_and_costs_nothing(string damaged, string road)
    {
        var levels = Path.Combine(Path.GetTempPath(), "brastow-damaged-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(levels);
        try
        {
            // The whole folder is copied and one file in the copy is spoiled, so the shipped
            // levels stay intact and the other levels still load.
            foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, LevelLibrary.FolderName)))
                File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
            // The text breaks off in the middle of an object, so it cannot be parsed as JSON.
            File.WriteAllText(Path.Combine(levels, damaged), "{ \"name\": ");
            LevelLibrary.Folder = levels;
            OpenMainMenu();
            // Each road has its own last button and its own place for the message. From the main
            // menu, Survival passes through the armory, so there the armory's Play is the start.
            var (start, message) = road switch
            {
                "briefing" => (Briefing + "/Start", "LevelSelectionMenu/Message/Text"),
                "modes" => ("LevelSelectionMenu/Body/Modes/ModeDescription/Continue", "LevelSelectionMenu/Message/Text"),
                _ => ("Inventory/Body/Play", "Inventory/Message/Text"),
            };
            if (road == "briefing")
            {
                OpenLevelGrid();
                Click("LevelSelectionMenu/Body/Story/Levels/Content/Level1");
            }
            else if (road == "modes")
            {
                Click("MainMenu/Body/Play/Missions");
                Click("Inventory/Body/Play");
                Click("LevelSelectionMenu/Body/Modes/Survival");
            }
            else Click("MainMenu/Body/Play/Survival");
            // Read after the walk and right before the start, so the comparison at the end covers
            // the start alone.
            var energy = Prefs.GetInt(SavedKeys.TotalEnergy);
            if (road == "briefing") Assert.True(energy > 0); // a story start would charge it
            Click(start);

            Assert.Equal(LevelSelectionListener.CannotLoad, TextOf(message));
            // The log must name the damaged file, since the message on screen is the same for each
            // level.
            Assert.Contains(LogSink.Messages(LogLevel.Error), m => m.Contains(damaged, StringComparison.Ordinal) && m.Contains("refused", StringComparison.Ordinal));
            Host.RunSeconds(3);
            Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveSceneName);
            Assert.Equal(energy, Prefs.GetInt(SavedKeys.TotalEnergy));
        }
        finally
        {
            Directory.Delete(levels, recursive: true);
        }
    }

    [Fact]
    public void Survival_starts_at_once_without_energy_or_an_interstitial()
    {
        OpenMainMenu();
        Click("MainMenu/Body/Play/Missions");
        Click("Inventory/Body/Play");
        var occasions = Prefs.GetInt(SavedKeys.OstrelLevels);
        Click("LevelSelectionMenu/Body/Modes/Survival");
        Click("LevelSelectionMenu/Body/Modes/ModeDescription/Continue");
        // Scene number 2 stands for survival, where the story uses 1. The energy stays at the full
        // 10 and the counter does not move.
        Assert.Equal(2, Constants.sceneToLoad);
        Assert.Equal(10, Prefs.GetInt(SavedKeys.TotalEnergy));
        Assert.Equal(occasions, Prefs.GetInt(SavedKeys.OstrelLevels));
        Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.Desert, 600));
    }

    [Fact]
    public void The_back_key_opens_one_exit_confirmation_and_no_closes_it()
    {
        OpenMainMenu();
        // Each round holds the key for a frame and releases it for another, so the game sees two
        // separate presses. The second must not put another confirmation on top of the first.
        foreach (var _ in Enumerable.Range(0, 2))
        {
            Input.SetKey(Key.Escape, true);
            Host.Frame();
            Input.SetKey(Key.Escape, false);
            Host.Frame();
        }
        Assert.Single(GameObject.FindGameObjectsWithTag(Tags.QuitMenu));
        Click("QuitMenu/Card/No");
        Assert.Empty(GameObject.FindGameObjectsWithTag(Tags.QuitMenu));
        Click("MainMenu/Body/Side/Exit");
        Click("QuitMenu/Card/Yes");
        Assert.True(Application.isQuitting);
    }

    /// <summary>
    /// One press and release, then half a second for the screen change to finish, so that the next
    /// press meets the screen underneath and not the one still closing.
    /// </summary>
    private void Escape()
    {
        Input.SetKey(Key.Escape, true);
        Host.Frame();
        Input.SetKey(Key.Escape, false);
        Host.RunSeconds(0.5);
    }

    [Fact]
    public void Escape_goes_back_one_screen_at_a_time()
    {
        // OpenMainMenu would close the daily rewards panel, but here that panel is the first thing
        // Escape has to close, so the scene is entered directly.
        Enter(SceneNames.MainMenu);
        Host.RunSeconds(1);
        Assert.True(Showing(ScreenTour.DailyRewardsClose));
        Escape();
        Assert.False(Showing(ScreenTour.DailyRewardsClose));
        // One press closes one layer: the panel is gone, but the same press must not also reach
        // the menu below and ask about quitting.
        Assert.Empty(GameObject.FindGameObjectsWithTag(Tags.QuitMenu));

        Click("MainMenu/Body/Side/Settings");
        Escape();
        Assert.Null(GameObject.FindWithTag(Tags.SettingsMenu));
        Assert.Empty(GameObject.FindGameObjectsWithTag(Tags.QuitMenu));

        // From here the way back is briefing, level grid, modes, armory, main menu, and at last
        // the exit question, with one Escape for each step.
        OpenLevelGrid();
        Click("LevelSelectionMenu/Body/Story/Levels/Content/Level1");
        Escape();
        Assert.False(Showing(Briefing));
        Assert.True(Showing("LevelSelectionMenu/Body/Story"));
        Escape();
        Assert.True(Showing("LevelSelectionMenu/Body/Modes"));
        Escape();
        Assert.NotNull(GameObject.FindWithTag(Tags.InventoryMenu));
        Click("Inventory/Body/Supplies/Grenades/Buy");
        Escape();
        Assert.Null(GameObject.FindWithTag(Tags.GranadeMenu));
        // With the grenade popup gone, game time must run at normal speed again, and the armory
        // below must still be open for the next Escape.
        Assert.Equal(1f, Time.timeScale);
        Escape();
        Assert.NotNull(GameObject.FindWithTag(Tags.MainMenu));
        Escape();
        Assert.Single(GameObject.FindGameObjectsWithTag(Tags.QuitMenu));
    }

    [Fact]
    public void The_tour_reaches_every_screen_by_its_buttons()
    {
        Enter(SceneNames.MainMenu);
        var driver = new HeadlessDriver(Host);
        var shots = ScreenTour.Run(driver, "tour");
        // The driver's own captures are counted against the returned list, so each reported shot
        // was really taken; the distinct names below mean that no shot overwrites another.
        Assert.Equal(shots.Count, driver.Captures.Count);
        Assert.Contains(shots, s => s.EndsWith("-not-enough-energy.png", StringComparison.Ordinal));
        Assert.Equal(shots.Count, shots.Distinct().Count());
    }
}
