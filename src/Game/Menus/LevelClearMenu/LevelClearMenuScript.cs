using System.Globalization;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Missions;
using Brastow.Game.Shell;

namespace Brastow.Game.Menus;

/// <summary>
/// The level-cleared menu: on its first frame unlocks the next level and pays the mission bonus (story only);
/// offers Next, Restart and Menu. After the last story level there is no Next: the menu says every level is
/// cleared instead. Main thread only.
/// </summary>
public sealed class LevelClearMenuScript : ResultMenu
{
    /// <summary>Shows the bonus just paid.</summary>
    public Text? bonusCashText;

    /// <summary>The run's figures: kills, head shots, accuracy, time, damage taken and the bonus paid.</summary>
    public ResultMenuFigures? figures;

    /// <summary>"New best time!" or the level's best time, under the figures (story only).</summary>
    public Text? bestTimeText;

    /// <summary>The Next button, hidden when there is no following level.</summary>
    public GameObject? nextButton;

    /// <summary>Shown in place of Next after the last level.</summary>
    public GameObject? allClearedNote;

    protected override string OwnTag => Tags.ClearMenu;

    /// <summary>True when the level after the current one has a layout to play.</summary>
    public static bool HasNextLevel => LevelLibrary.Current.Level(Constants.selectedLevel + 1) != null;

    protected override void Start()
    {
        var unlocked = Prefs.GetInt(SavedKeys.UnlockedLevels, 0);
        if (unlocked < Prefs.GetInt(SavedKeys.CurrentLevel, 0)) Prefs.SetInt(SavedKeys.UnlockedLevels, unlocked + 1);
        var paid = 0;
        if (Constants.sceneToLoad == PlayModes.Story)
        {
            var bonus = MissionBonus.For(Constants.selectedLevel);
            Wallet.AddCash(bonus, "level " + Constants.selectedLevel.ToString(CultureInfo.InvariantCulture) + " cleared");
            if (bonusCashText != null) bonusCashText.text = bonus.ToString(CultureInfo.InvariantCulture);
            paid = bonus;
        }
        var run = RunFigures.Now(paid);
        figures?.Show(run);
        if (Constants.sceneToLoad == PlayModes.Story && bestTimeText != null)
            bestTimeText.text = RunFigures.OfferBestTime(Constants.selectedLevel, run.seconds)
                ? Ostrel.Texts.Get("result.new_best")
                : Ostrel.Texts.Format("result.best", RunFigures.Clock(RunFigures.BestTime(Constants.selectedLevel) ?? run.seconds));
        var story = Constants.sceneToLoad == PlayModes.Story;
        nextButton?.SetActive(story && HasNextLevel);
        allClearedNote?.SetActive(story && !HasNextLevel);
    }

    /// <summary>Goes on to the next story level behind the loading screen (no energy is charged).</summary>
    public void Next()
    {
        Log.Error("Time Scalee  " + Time.timeScale.ToString(CultureInfo.InvariantCulture));
        if (!HasNextLevel)
        {
            // Loading a number beyond the layouts would start an empty level that can never be cleared.
            Log.Warning($"LevelClearMenu: level {Constants.selectedLevel.ToString(CultureInfo.InvariantCulture)} is the last one; back to the menu instead.");
            Menu();
            return;
        }
        Constants.sceneToLoad = PlayModes.Story;
        Constants.selectedLevel += 1;
        Prefs.SetInt(SavedKeys.CurrentLevel, Constants.selectedLevel);
        SceneFlow.LoadBehindLoadingScreen(SceneNames.Desert);
    }
}
