/*
 * Builds the panel of offers shown over a stopped game. Both offers lead OtherOptionsListner to
 * show the same message in dialogPanel, and the close button and back key share CloseOtherOptions,
 * which sets time running again.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>The in-play more-options panel: two offers and a way back to the fight.</summary>
public static class OtherOptionsTemplate
{
    public static void Register() => GameTemplates.Register(TemplatePaths.OtherOptions, Build);

    public static GameObject Build()
    {
        var (root, card) = Ui.Modal("OtherOptions", new Vector2(640f, 420f));
        // CloseOtherOptions finds the panel by this tag; without it the game would resume with the
        // panel still open.
        root.tag = Tags.OtherOptionsPanel;
        var options = root.AddComponent<OtherOptionsListner>();
        BackKey.On(root, options.CloseOtherOptions);
        Ui.Label(card, "Title", Texts.Get("options.title"), UiRect.Row(26f, 54f), UiTheme.TitleSize, UiTheme.Gold, FontStyle.Bold);
        Ui.Button(card, "WatchForHealth", Texts.Get("options.full_health"), UiRect.Row(104f, 76f, 48f), UiTheme.Confirm, options.WatchForHealth);
        Ui.Button(card, "NoAds", Texts.Get("options.remove_ads"), UiRect.Row(196f, 76f, 48f), UiTheme.Neutral, options.NoAds);
        Ui.Button(card, "Close", Texts.Get("options.back"), UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(360f, 72f), new Vector2(0.5f, 1f)), UiTheme.Primary, options.CloseOtherOptions);
        // Hangs on the root, not the card; ShowMessage reads the field at click time, so it may be
        // set last.
        options.dialogPanel = ScreenFrame.Message(root, UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(480f, 76f)));
        return root;
    }
}
