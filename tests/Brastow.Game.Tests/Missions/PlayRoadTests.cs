/*
 * Follows a new player from the main menu into a level and back, using the menu buttons and not
 * setting the level directly. One test wins level 1 by damaging its soldiers, the other dies in
 * survival, and both then compare the main menu's cards with what was earned. ReachDesert and
 * BackToMainMenu wait for the scene changes, which do not finish on the click itself.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Game.Shell;
using Brastow.Game.Tests.Menus;
using Brastow.Kits;

namespace Brastow.Game.Tests.Missions;

/// <summary>A new player's whole road through the shipped game: menus, a level fought on the kit, its result, and back.</summary>
public sealed class PlayRoadTests : MenuTest
{
    private static readonly DamageInfo Lethal = new(1000f, Vector3.Zero, -Vector3.UnitZ, null);

    private void ReachDesert()
    {
        Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.Desert, 600));
        Host.Frame();
    }

    private void BackToMainMenu(string menuButton)
    {
        Click(menuButton);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.MainMenu, 600));
        Host.RunSeconds(1);
        // Closed only if it is open, since its path cannot be clicked otherwise.
        if (GameObject.Find(Brastow.Tools.Tours.ScreenTour.DailyRewardsClose) != null) Click(Brastow.Tools.Tours.ScreenTour.DailyRewardsClose);
    }

    [Fact]
    public void Level_one_from_the_grid_is_won_on_the_kit_pays_its_bonus_and_opens_level_two_on_the_main_menu()
    {
        OpenMainMenu();
        OpenLevelGrid();
        Click("LevelSelectionMenu/Body/Story/Levels/Content/Level1");
        Click(Briefing + "/Start");
        ReachDesert();
        Assert.Equal(1f, Time.timeScale);
        var soldiers = GameObject.FindGameObjectsWithTag("Enemy");
        // One soldier stands for each spawner and enemiesLeft agrees, so killing this array is
        // enough to clear the level.
        Assert.Equal(GameObject.FindGameObjectsWithTag(Tags.EnemySpawner).Length, soldiers.Length);
        Assert.Equal(soldiers.Length, Constants.enemiesLeft);

        foreach (var soldier in soldiers) soldier.GetComponent<Character>()!.TakeDamage(Lethal);
        Host.RunSeconds(4.2);
        Assert.NotNull(GameObject.FindWithTag(Tags.ClearMenu));
        Assert.Equal(1000, Prefs.GetInt(SavedKeys.TotalCash));

        BackToMainMenu("LevelClearMenu/Card/Menu");
        Assert.Equal("1000", TextOf("MainMenu/Header/Cash/Value"));
        Assert.Equal("2/15", TextOf("MainMenu/Body/Cards/Progress/Value"));
    }

    [Fact]
    public void A_survival_run_ends_with_the_player_s_death_and_the_main_menu_shows_the_time_survived()
    {
        OpenMainMenu();
        Click("MainMenu/Body/Play/Missions");
        Click("Inventory/Body/Play");
        Click("LevelSelectionMenu/Body/Modes/Survival");
        Click("LevelSelectionMenu/Body/Modes/ModeDescription/Continue");
        ReachDesert();
        // The level has already run this long before the 6 s begin, and the saved time may include
        // it; the upper bound below therefore adds it.
        var start = Time.timeSinceLevelLoad;
        Host.RunSeconds(6);
        Assert.NotEmpty(GameObject.FindGameObjectsWithTag("Enemy"));

        GameObject.FindWithTag(Tags.Player)!.GetComponent<FpsPlayer>()!.TakeDamage(Lethal);
        // In survival the fail menu is already open after 2.2 s, where a story level takes about 4
        // s.
        Host.RunSeconds(2.2);
        Assert.NotNull(GameObject.FindWithTag(Tags.FailedMenu));
        var survived = Prefs.GetFloat(SavedKeys.SurvivalTime);
        Assert.InRange(survived, 6f, 6.5f + start);

        BackToMainMenu("LevelFailMenu/Card/Menu");
        // The card shows whole seconds: 6.3 saved becomes "6 Sec". The invariant culture keeps the
        // expected text independent of the machine's settings.
        Assert.Equal(MathF.Round(survived).ToString(System.Globalization.CultureInfo.InvariantCulture) + " Sec", TextOf("MainMenu/Body/Cards/Survival/Value"));
    }
}
