using System.Globalization;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Shell;

namespace Brastow.Tools.Tours;

/// <summary>
/// A walk through every screen before a level starts, by clicking their real buttons, with one picture per
/// screen saved as NN-screen.png. It expects a fresh installation in the main-menu scene. Main thread.
/// </summary>
public static class ScreenTour
{
    /// <summary>Path of the daily-rewards panel's close button.</summary>
    public const string DailyRewardsClose = "DailyRewards/Canvas/Window/Close";

    /// <summary>
    /// Runs the tour; throws <see cref="UiTestException"/> naming the button when a click does not land. Returns the screens shot.
    /// <paramref name="press"/> presses a button by its path (a pointer click unless given another way, such as the keys);
    /// <paramref name="arrived"/> is told each screen's name before its picture.
    /// </summary>
    public static IReadOnlyList<string> Run(IFrameDriver driver, string folder, Action<string>? press = null, Action<string>? arrived = null)
    {
        var shots = new List<string>();
        void Wait(double seconds)
        {
            for (var i = 0; i < (int)Math.Ceiling(seconds * 60); i++) driver.Frame();
        }
        void Click(string path)
        {
            if (press != null) press(path);
            else UiTest.Click(driver.Frame, path);
            Wait(0.1);
        }
        void Shot(string screen)
        {
            Wait(0.4);
            arrived?.Invoke(screen);
            var name = (shots.Count + 1).ToString("00", CultureInfo.InvariantCulture) + "-" + screen + ".png";
            driver.Capture(Path.Combine(folder, name));
            shots.Add(name);
            Log.Info("Tour: " + name);
        }

        Wait(1.5);
        if (GameObject.Find(DailyRewardsClose) != null)
        {
            Shot("daily-reward");
            Click(DailyRewardsClose);
        }
        Shot("main-menu");
        Click("MainMenu/Body/Side/Exit");
        Shot("exit-confirmation");
        Click("QuitMenu/Card/No");
        Click("MainMenu/Body/Side/Settings");
        Shot("settings");
        Click("SettingsMenu/Card/ControlsScreen");
        Shot("controls");
        Click("ControlsMenu/Card/Close");
        Click("SettingsMenu/Card/Close");
        Wait(0.4);
        Click("MainMenu/Body/Side/MoreGames");
        Shot("more-games");
        Click("MoreGamesMenu/Card/Close");
        Click("MainMenu/Body/Side/Store");
        Wait(0.6);
        Shot("store");
        Click("StoreMenu/Card/FullPack");
        Shot("full-pack");
        Click("FullPackPanel/Card/Close");

        Click("MainMenu/Body/Play/Missions");
        Wait(1.1);
        Shot("inventory-owned");
        Click("Inventory/Body/Next");
        Wait(1.1);
        Shot("inventory-locked");
        Click("Inventory/Body/Supplies/Grenades/Buy");
        Shot("grenade-shop");
        Click("GranadePanel/Card/Close");
        Click("Inventory/Body/Supplies/Medikits/Buy");
        Shot("medikit-shop");
        Click("MedikitPanel/Card/Close");
        Click("Inventory/Body/Buy");
        Wait(1.1);
        Shot("inventory-purchased");

        Click("Inventory/Body/Play");
        Shot("mode-choice");
        Click("LevelSelectionMenu/Body/Modes/Story");
        Shot("mode-description");
        Click("LevelSelectionMenu/Body/Modes/ModeDescription/Continue");
        Wait(1.2);
        Shot("level-grid");
        Click("LevelSelectionMenu/Body/Story/Levels/Content/Level1");
        Shot("briefing");

        // Spent down to nothing, as after ten starts in a row.
        Prefs.SetInt(SavedKeys.TotalEnergy, 0);
        EnergyManager.Live?.UpdateEnergy();
        Click("LevelSelectionMenu/Briefing/Card/Start");
        Shot("not-enough-energy");

        // Back out and in again: the energy display starts its refill countdown when it opens below ten.
        Click("StoreMenu/Card/Close");
        Wait(0.4);
        Click("LevelSelectionMenu/Briefing/Card/Close");
        Click("LevelSelectionMenu/Header/Back");
        Click("Inventory/Body/Play");
        Wait(1);
        Shot("energy-refill");
        return shots;
    }
}
