/*
 * Lays out the panel that advertises other games and offers share and rate buttons. Build puts two
 * components on one root: MoreGamesListener opens a tile's link and closes the panel, while Share
 * copies or opens the game's own store link. Both report through a single status label, handed to
 * them at the end.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>The more-games panel: one card per game with its store link, and the share and rate buttons.</summary>
public static class MoreGamesTemplate
{
    public static void Register() => GameTemplates.Register(TemplatePaths.MoreGamesMenu, Build);

    public static GameObject Build()
    {
        var (root, card) = Ui.Modal("MoreGamesMenu", new Vector2(1000f, 560f));
        var more = root.AddComponent<MoreGamesListener>();
        BackKey.On(root, more.CloseMoreGames);
        var share = root.AddComponent<Share>();
        Ui.Label(card, "Title", Texts.Get("more.title"), UiRect.TopLeft(new Vector2(36f, 22f), new Vector2(500f, 56f)), UiTheme.TitleSize, UiTheme.Gold, FontStyle.Bold, TextAnchor.MiddleLeft);
        Ui.Button(card, "Close", "×", UiRect.At(new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(56f, 56f), new Vector2(1f, 0f)), UiTheme.Cancel, more.CloseMoreGames, 34)
            .image!.shape = ImageShape.Circle;
        var games = MoreGamesListener.Games;
        // Tiles are 296 wide at a step of 316, so the third ends at 36 + 632 + 296 = 964 on the
        // 1000-wide card; a fourth would start at 984 and run off it.
        for (var i = 0; i < games.Count; i++)
        {
            // A local of each pass, so each click handler keeps its own game; a captured i would
            // already equal games.Count when clicked.
            var game = games[i];
            var tile = Ui.Button(card, "Game" + (i + 1), "", UiRect.TopLeft(new Vector2(36f + i * 316f, 100f), new Vector2(296f, 250f)), UiTheme.Neutral, () => more.RateUsUrl(game.url));
            var art = Ui.Image(tile.gameObject, "Art", UiRect.Row(14f, 110f, 14f), i == 0 ? UiTheme.Primary : i == 1 ? new Color(0.25f, 0.45f, 0.70f) : new Color(0.45f, 0.55f, 0.30f), ImageShape.RoundedRectangle);
            // Needs a title of at least one character, since the range throws on an empty string.
            Ui.Label(art.gameObject, "Initial", game.title[..1], UiRect.Fill(), 64, UiTheme.Ink, FontStyle.Bold);
            Ui.Label(tile.gameObject, "Name", game.title, UiRect.Row(132f, 40f, 12f), UiTheme.BodySize, UiTheme.Ink, FontStyle.Bold);
            Ui.Label(tile.gameObject, "Blurb", Texts.Get(game.blurbKey), UiRect.Row(174f, 60f, 16f), UiTheme.SmallSize, UiTheme.Muted);
        }
        Ui.Button(card, "Share", Texts.Get("more.share"), UiRect.At(new Vector2(0f, 1f), new Vector2(36f, -32f), new Vector2(300f, 72f), new Vector2(0f, 1f)), UiTheme.Primary, share.OnAndroidTextSharingClick);
        Ui.Button(card, "Rate", Texts.Get("more.rate"), UiRect.At(new Vector2(0f, 1f), new Vector2(352f, -32f), new Vector2(220f, 72f), new Vector2(0f, 1f)), UiTheme.Confirm, share.RateUs);
        var status = Ui.Label(card, "Status", "", UiRect.At(new Vector2(1f, 1f), new Vector2(-36f, -32f), new Vector2(360f, 72f), new Vector2(1f, 1f)), UiTheme.BodySize, UiTheme.Gold, FontStyle.Bold, TextAnchor.MiddleRight);
        // Hidden while empty; the handlers read the field when clicked, so setting it after the
        // buttons are wired is enough.
        status.gameObject.SetActive(false);
        share.status = status;
        more.status = status;
        return root;
    }
}
