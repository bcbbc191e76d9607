using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Brastow.Tools.Tours;

namespace Brastow.Game.Tests.Menus;

/// <summary>The main-menu scene of a fresh installation on a fixed clock, with the daily-rewards panel closed.</summary>
public abstract class MenuTest : GameTest
{
    protected readonly ManualClock Clock = new(new DateTime(2026, 5, 2, 10, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(1));

    protected MenuTest() => Engine.Clock.Current = Clock;

    protected void OpenMainMenu()
    {
        Enter(SceneNames.MainMenu);
        Host.RunSeconds(1);
        if (GameObject.Find(ScreenTour.DailyRewardsClose) != null) Click(ScreenTour.DailyRewardsClose);
    }

    /// <summary>Clicks through the real hit testing and lets the screen settle for a few frames.</summary>
    protected void Click(string path)
    {
        Host.Click(path);
        Host.RunFrames(3);
    }

    protected static string TextOf(string path) => UiTest.Require(path).GetComponent<Text>()!.text;

    protected static bool Showing(string path) => GameObject.Find(path) != null;

    /// <summary>From the main menu to the level grid of the story missions.</summary>
    protected void OpenLevelGrid()
    {
        Click("MainMenu/Body/Play/Missions");
        Click("Inventory/Body/Play");
        Click("LevelSelectionMenu/Body/Modes/Story");
        Click("LevelSelectionMenu/Body/Modes/ModeDescription/Continue");
    }

    protected const string Briefing = "LevelSelectionMenu/Briefing/Card";
}
