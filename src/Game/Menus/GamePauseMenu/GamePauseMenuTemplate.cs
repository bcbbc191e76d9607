/*
 * Builds the pause menu on the window and button layout of ResultMenuTemplate and registers it.
 * The buttons call a GamePausedMenuListener, which joins the root last. The tag given to the
 * window matters beyond this menu: Resume destroys the menu by it, and closing the full-pack offer
 * checks it to keep the game stopped.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>"Menus/GamePauseMenu": Resume, Restart and Menu, and a row of shortcuts to the side panels.</summary>
public static class GamePauseMenuTemplate
{
    public static void Register() => GameTemplates.Register(TemplatePaths.GamePauseMenu, Build);

    public static GameObject Build()
    {
        var menu = new GamePausedMenuListener();
        var (root, card) = ResultMenuTemplate.Window("GamePauseMenu", Tags.PausedMenu, Texts.Get("pause.title"), UiTheme.Ink, ResultMenuTemplate.PlaySubtitle());
        var shortcuts = Ui.List(card, "Shortcuts", UiRect.Row(160f, 64f, 32f), horizontal: true);
        // Adds one button to the row. The LayoutElement repeats the button's size as its preferred
        // size for the horizontal list; four of them take 560 before any spacing.
        void Shortcut(string name, string caption, Action open)
        {
            var b = Ui.Button(shortcuts, name, caption, UiRect.Centre(new Vector2(140f, 56f)), UiTheme.Surface, open, UiTheme.SmallSize);
            b.gameObject.AddComponent(new LayoutElement { preferredWidth = 140f, preferredHeight = 56f });
        }
        Shortcut("Settings", Texts.Get("pause.settings"), menu.ShowSettings);
        Shortcut("Medikits", Texts.Get("pause.medikits"), menu.ShowMedikitPanel);
        Shortcut("Grenades", Texts.Get("pause.grenades"), menu.ShowGrandesPanel);
        Shortcut("FullPack", Texts.Get("pause.full_pack"), menu.FullPack);
        var resumeKey = Ui.Label(card, "ResumeKey", Texts.Get("pause.resume_key"), UiRect.Row(244f, 30f), UiTheme.SmallSize, UiTheme.Muted);
        // The hint rewrites the label on its first LateUpdate, as its remembered device starts at
        // -1, and again when the player changes between keys and pad.
        resumeKey.gameObject.AddComponent(new ResumeKeyHint { text = resumeKey });
        ResultMenuTemplate.Button(card, "Menu", Texts.Get("result.menu"), 0, 3, UiTheme.Neutral, menu.Menu);
        ResultMenuTemplate.Button(card, "Restart", Texts.Get("result.restart"), 1, 3, UiTheme.Neutral, menu.Restart);
        // The keys and the pad start on Resume, so Enter or A goes straight back to the fight.
        ResultMenuTemplate.Button(card, "Resume", Texts.Get("pause.resume"), 2, 3, UiTheme.Confirm, menu.Resume).GetComponent<Button>()!.firstFocus = true;
        // No BackKey is attached as in the other panels: the listener's Update reads the back key
        // itself and ignores it while a panel is open over the menu.
        root.AddComponent(menu);
        return root;
    }
}
