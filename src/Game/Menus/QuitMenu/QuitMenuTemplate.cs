/*
 * Builds the question asked before leaving the game. QuitMenuListiner sits on the root because No
 * destroys the object it is attached to, which must take the whole modal with it.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>The exit confirmation: a modal question with Yes and No.</summary>
public static class QuitMenuTemplate
{
    public static void Register() => GameTemplates.Register(TemplatePaths.QuitMenu, Build);

    public static GameObject Build()
    {
        var (root, card) = Ui.Modal("QuitMenu", new Vector2(600f, 300f));
        root.tag = Tags.QuitMenu;
        var quit = root.AddComponent<QuitMenuListiner>();
        Ui.Label(card, "Title", Texts.Get("quit.title"), UiRect.Row(34f, 50f), UiTheme.HeadingSize, UiTheme.Gold, FontStyle.Bold);
        Ui.Label(card, "Question", Texts.Get("quit.question"), UiRect.Row(96f, 60f, 40f), UiTheme.BodySize, UiTheme.Muted);
        // Yes and No sit 130 either side of the middle; at 220 wide each, that leaves a gap of 260
        // - 220 = 40 between them.
        Ui.Button(card, "Yes", Texts.Get("common.yes"), UiRect.At(new Vector2(0.5f, 1f), new Vector2(-130f, -64f), new Vector2(220f, UiTheme.ButtonHeight)), UiTheme.Cancel, quit.Yes);
        // Enter on a freshly opened question must not quit the game.
        Ui.Button(card, "No", Texts.Get("common.no"), UiRect.At(new Vector2(0.5f, 1f), new Vector2(130f, -64f), new Vector2(220f, UiTheme.ButtonHeight)), UiTheme.Confirm, quit.No)
            .firstFocus = true;
        return root;
    }
}
