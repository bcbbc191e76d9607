/*
 * Builds the level-cleared card around a LevelClearMenuScript, which supplies the button handlers
 * and receives the widgets that change. The texts made here are only starting values: the script's
 * Start pays the bonus, writes the figures and chooses between Next and the all-cleared note. The
 * script is attached to the root last, once its fields are filled.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>"Menus/LevelClearMenu": the bonus paid, then Menu, Restart and Next (or a note that every level is cleared).</summary>
public static class LevelClearMenuTemplate
{
    public static void Register() => GameTemplates.Register(TemplatePaths.LevelClearMenu, Build);

    public static GameObject Build()
    {
        var menu = new LevelClearMenuScript();
        var (root, card) = ResultMenuTemplate.Window("LevelClearMenu", Tags.ClearMenu, Texts.Get("clear.title"), UiTheme.Gold, ResultMenuTemplate.PlaySubtitle(), 580f);
        var bonus = Ui.Group(card, "Bonus", UiRect.Row(128f, 96f));
        Ui.Label(bonus, "Caption", Texts.Get("briefing.bonus"), UiRect.Row(0f, 30f), UiTheme.BodySize, UiTheme.Muted, FontStyle.Bold);
        Ui.Image(bonus, "Coin", UiRect.At(new Vector2(0.5f, 0f), new Vector2(-70f, 62f), new Vector2(44f, 44f)), UiTheme.Gold, ImageShape.Circle);
        // The "0" stays on screen outside story mode, since Start writes a bonus only for a story
        // level.
        menu.bonusCashText = Ui.Label(bonus, "BonusCash", "0", UiRect.At(new Vector2(0.5f, 0f), new Vector2(64f, 62f), new Vector2(200f, 64f)),
            UiTheme.TitleSize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
        menu.figures = ResultMenuFigures.Build(card, 232f);
        // Starts blank and stays so outside story mode.
        menu.bestTimeText = Ui.Label(card, "BestTime", "", UiRect.Row(392f, 40f), UiTheme.BodySize, UiTheme.Gold, FontStyle.Bold);
        ResultMenuTemplate.Button(card, "Menu", Texts.Get("result.menu"), 0, 3, UiTheme.Neutral, menu.Menu);
        ResultMenuTemplate.Button(card, "Restart", Texts.Get("result.restart"), 1, 3, UiTheme.Neutral, menu.Restart);
        // Kept in a field because Start hides it after the last level and outside story mode.
        menu.nextButton = ResultMenuTemplate.Button(card, "Next", Texts.Get("clear.next"), 2, 3, UiTheme.Confirm, menu.Next);
        // The keys and the pad start on the way on, as the pause menu starts on Resume.
        menu.nextButton.GetComponent<Button>()!.firstFocus = true;
        menu.allClearedNote = Ui.Label(card, "AllCleared", Texts.Get("clear.all_cleared"), UiRect.At(new Vector2(0.5f, 1f), new Vector2(200f, -40f), new Vector2(190f, 64f), new Vector2(0.5f, 1f)),
            UiTheme.BodySize, UiTheme.Gold, FontStyle.Bold).gameObject;
        // Hidden until Start decides; it appears only in story mode when no further level has a
        // layout.
        menu.allClearedNote.SetActive(false);
        root.AddComponent(menu);
        return root;
    }
}
