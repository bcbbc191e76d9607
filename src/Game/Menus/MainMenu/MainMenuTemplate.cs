/*
 * Builds the main menu in code and wires it to a MainMenuListener. Build creates the listener
 * first, because the buttons take its methods as click handlers, and stores in its fields the
 * texts it will write. The listener joins the root last, and its Start then fills the cash, the
 * progress, the survival time and the note under Continue. Card and Side make the repeated pieces:
 * a captioned value and a button sized for the bottom row.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>The main menu's screen: the three ways into play, the progress cards and the row of side buttons.</summary>
public static class MainMenuTemplate
{
    /// <summary>Width of a side button: six of them fit a 4:3 window.</summary>
    private const float SideWidth = 164f;

    public static void Register() => GameTemplates.Register(TemplatePaths.MainMenu, Build);

    public static GameObject Build()
    {
        var menu = new MainMenuListener();
        var parts = ScreenFrame.Build("MainMenu", Tags.MainMenu, "BRASTOW", null);
        var body = parts.body;
        // The listener writes the cash itself through UpdateCash, into the text it gets on the
        // next line, so the status chips must leave that text alone.
        parts.root.GetComponent<StatusChips>()!.followCash = false;
        menu.totalCash = parts.cash;

        Ui.Label(body, "Tagline", Texts.Get("main.tagline"),
            UiRect.At(Vector2.Zero, new Vector2(64f, 34f), new Vector2(700f, 40f), Vector2.Zero), UiTheme.BodySize, UiTheme.Muted, FontStyle.Italic, TextAnchor.MiddleLeft);

        // The height is the sum of its rows: the large button ends at 116, and the other three
        // start at 130, 222 and 314, each 80 high, so the last ends at 394.
        var play = Ui.Group(body, "Play", UiRect.At(Vector2.Zero, new Vector2(64f, 96f), new Vector2(520f, 394f), Vector2.Zero));
        // The quickest way into a fight first: two clicks to the next mission.
        var next = ScreenFrame.BigButton(play, "Continue", Texts.Get("common.continue"), "", UiRect.TopLeft(Vector2.Zero, new Vector2(520f, 116f)), UiTheme.Confirm, menu.Continue);
        // The note is created empty and found by its child name. If that name changes,
        // continueNote stays null and the listener's Start skips the mission and weapon line
        // without an error.
        menu.continueNote = next.transform.Find("Note")?.gameObject.GetComponent<Text>();
        ScreenFrame.BigButton(play, "Missions", Texts.Get("main.missions"), Texts.Get("main.missions_note"), UiRect.TopLeft(new Vector2(0f, 130f), new Vector2(520f, 80f)), UiTheme.Primary, menu.MissionsSelection);
        ScreenFrame.BigButton(play, "Survival", Texts.Get("main.survival"), Texts.Get("main.survival_note"), UiRect.TopLeft(new Vector2(0f, 222f), new Vector2(520f, 80f)), UiTheme.Cancel, menu.SurvivalMode);
        ScreenFrame.BigButton(play, "Inventory", Texts.Get("main.weapons"), Texts.Get("main.weapons_note"), UiRect.TopLeft(new Vector2(0f, 314f), new Vector2(520f, 80f)), UiTheme.Neutral, menu.Inventory);

        var cards = Ui.Group(body, "Cards", UiRect.At(new Vector2(1f, 0f), new Vector2(-64f, 96f), new Vector2(420f, 250f), new Vector2(1f, 0f)));
        menu.missionsProgress = Card(cards, "Progress", Texts.Get("main.story_progress"), 0f);
        menu.longestSurvivalTime = Card(cards, "Survival", Texts.Get("main.last_survival"), 132f);

        // Six buttons and five gaps: 6 * 164 + 5 * 12 = 1044. Another button needs both counts
        // raised, or the row grows wider than its list.
        var side = Ui.List(body, "Side", UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(6 * SideWidth + 5 * 12f, 76f), new Vector2(0.5f, 1f)), horizontal: true, spacing: 12f);
        Side(side, "DailyReward", Texts.Get("main.daily"), UiTheme.Confirm, menu.DailyReward);
        Side(side, "Store", Texts.Get("main.store"), UiTheme.Gold, menu.Store);
        Side(side, "Settings", Texts.Get("main.settings"), UiTheme.Neutral, menu.Settings);
        Side(side, "MoreGames", Texts.Get("main.more_games"), UiTheme.Neutral, menu.MoreGames);
        Side(side, "Rate", Texts.Get("main.rate"), UiTheme.Neutral, menu.RateUs);
        Side(side, "Exit", Texts.Get("main.exit"), UiTheme.Cancel, menu.ShowExitPanel);

        // Under the progress cards, clear of the play buttons on a 4:3 window too.
        menu.linkMessage = ScreenFrame.Message(parts.root, UiRect.At(new Vector2(1f, 0f), new Vector2(-64f, 452f), new Vector2(420f, 64f), new Vector2(1f, 0f)));
        // Inactive children are included so that the text is found even while the message is
        // hidden.
        menu.linkMessage.GetComponentInChildren<Text>(includeInactive: true)!.fontSize = UiTheme.BodySize;

        parts.root.AddComponent(menu);
        return parts.root;
    }

    /// <summary>
    /// Returns the empty value label, not the card, for the listener to fill.
    /// </summary>
    private static Text Card(GameObject parent, string name, string caption, float top)
    {
        var card = Ui.Window(parent, name, UiRect.TopLeft(new Vector2(0f, top), new Vector2(420f, 116f))).gameObject;
        Ui.Label(card, "Caption", caption, UiRect.Row(14f, 30f, 20f), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);
        return Ui.Label(card, "Value", "", UiRect.Row(46f, 56f, 20f), UiTheme.TitleSize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
    }

    private static void Side(GameObject row, string name, string caption, Color color, Action onClick)
    {
        var button = Ui.Button(row, name, caption, UiRect.TopLeft(Vector2.Zero, new Vector2(SideWidth, 76f)), color, onClick, 22);
        // The row is a list that places its children itself, so the size is stated again here as
        // the preferred one.
        var layout = button.gameObject.AddComponent<LayoutElement>();
        layout.preferredWidth = SideWidth;
        layout.preferredHeight = 76f;
    }
}
