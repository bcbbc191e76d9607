/*
 * Builds the level-failed card around a LevelFailMenuScript, which supplies the button handlers
 * and fills in the run's figures when it starts. Title and message are chosen here, while
 * building, from the play mode and the cause of failure, so both must be set before the menu is
 * made.
 */
using System.Globalization;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Missions;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>"Menus/LevelFailMenu": Menu, Restart and the store; in survival, the time survived.</summary>
public static class LevelFailMenuTemplate
{
    public static void Register() => GameTemplates.Register(TemplatePaths.LevelFailMenu, Build);

    public static GameObject Build()
    {
        var menu = new LevelFailMenuScript();
        var survival = Constants.sceneToLoad == PlayModes.Survival;
        var (root, card) = ResultMenuTemplate.Window("LevelFailMenu", Tags.FailedMenu, survival ? Texts.Get("fail.you_fell") : Texts.Get("fail.title"), UiTheme.Cancel, ResultMenuTemplate.PlaySubtitle(), 520f);
        // Survival comes first, whatever the cause. Otherwise a killed hostage has its own text,
        // and any other cause, or no GameManager at all, gives the "killed" text. A survival time
        // of 83.6 is shown as 84.
        var line = survival
            ? Texts.Format("fail.survived", MathF.Round(Prefs.GetFloat(SavedKeys.SurvivalTime)).ToString(CultureInfo.InvariantCulture))
            : GameManager.Instance?.failCause == FailCause.HostageKilled
                ? Texts.Get("fail.hostage")
                : Texts.Get("fail.killed");
        Ui.Label(card, "Message", line, UiRect.Row(136f, 60f), survival ? UiTheme.TitleSize : UiTheme.BodySize, UiTheme.Ink, survival ? FontStyle.Bold : FontStyle.Normal);
        // Starts at 212, below the message row, which covers 136 to 196.
        menu.figures = ResultMenuFigures.Build(card, 212f);
        ResultMenuTemplate.Button(card, "Menu", Texts.Get("result.menu"), 0, 3, UiTheme.Neutral, menu.Menu);
        ResultMenuTemplate.Button(card, "Store", Texts.Get("inventory.store"), 1, 3, UiTheme.Gold, menu.ShowStore);
        // The keys and the pad start on another try, as the pause menu starts on Resume.
        ResultMenuTemplate.Button(card, "Restart", Texts.Get("result.restart"), 2, 3, UiTheme.Confirm, menu.Restart).GetComponent<Button>()!.firstFocus = true;
        root.AddComponent(menu);
        return root;
    }
}
