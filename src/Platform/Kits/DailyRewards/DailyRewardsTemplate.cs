/*
 * Builds the object tree of the daily-rewards panel and draws the per-day tiles that the panel's
 * other half keeps up to date. Build makes the canvas, window, tiles and buttons, hands the parts
 * to a new panel component and attaches that component to the root last. From then on control lies
 * with the panel: each of its refreshes rewrites the button and status text and calls Set on every
 * tile with Collected, Today or Later. A tile holds no claim logic and shows only the state it was
 * last given.
 */
using System.Globalization;
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Kits;

public sealed partial class DailyRewardsPanel
{
    /// <summary>
    /// Builds the panel: a dimmed full-screen canvas (inactive until shown) holding a window with one tile per
    /// day, a status line, a claim button (it closes the panel a moment after a claim) and a close button. The close button plays no sound; a game that
    /// wants one adds a listener. Main thread.
    /// </summary>
    public static GameObject Build()
    {
        // Order 50 draws the panel above the minimap's canvas (40) and below the loading cover
        // (5000 by default).
        var root = Ui.Root("DailyRewards", sortingOrder: 50);
        var canvas = Ui.Panel(root, "Canvas", UiRect.Fill(), UiTheme.Backdrop).gameObject;
        var w = Ui.Window(canvas, "Window", UiRect.Centre(new Vector2(1060f, 560f))).gameObject;

        var title = Ui.Label(w, "Title", Localized.Text("daily.title", "DAILY REWARDS"), Line(58f, 44), UiTheme.TitleSize, UiTheme.Gold, FontStyle.Bold);
        title.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, 2f);
        Ui.Label(w, "Subtitle", Localized.Text("daily.subtitle", "Come back every day: each day in a row pays more."), Line(108f, 22), 22, UiTheme.Muted);

        var row = Ui.List(w, "Days", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(980f, 220f), new Vector2(0.5f, 0f)), horizontal: true);

        // Created before the buttons because their callbacks bind to this instance. The tiles are
        // made here from its default reward table, so a table assigned after Build does not change
        // their number or amounts.
        var panel = new DailyRewardsPanel();
        for (var i = 0; i < panel.rewards.Count; i++)
            panel.tiles.Add(DayTile.Build(row, i + 1, panel.rewards[i]));

        // Left empty because the panel writes the text when it refreshes, which Show does before
        // activating the canvas.
        var status = Ui.Label(w, "Status", "", Line(392f, 26), 26);
        var claim = Ui.Button(w, "Claim", Localized.Text("daily.claim", "CLAIM"), UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(280f, 72f)), UiTheme.Confirm,
            panel.ClaimAndClose, fontSize: 30);
        var close = Ui.Button(w, "Close", "×", UiRect.At(new Vector2(1f, 0f), new Vector2(-36f, 36f), new Vector2(52f, 52f)), UiTheme.Cancel,
            panel.Close, fontSize: 34);
        close.image!.shape = ImageShape.Circle;

        panel.canvas = canvas;
        panel.claimButton = claim;
        panel.claimCaption = claim.GetComponentInChildren<Text>();
        panel.statusText = status;
        canvas.SetActive(false);
        // The component sits on the root, not on the canvas it switches off, so its Start can open
        // a due panel and its Update can follow the date while the canvas is hidden.
        root.AddComponent(panel);
        return root;
    }

    /// <summary>A line of text across the window, centred <paramref name="centreY"/> below its top, tall enough for <paramref name="fontSize"/>.</summary>
    internal static UiRect Line(float centreY, int fontSize, float height = 0f)
    {
        // Without an explicit height the line is 1.6 times the font size: Line(58, 44) is 70.4
        // tall and starts at 58 - 35.2 = 22.8.
        var h = height > 0f ? height : fontSize * 1.6f;
        return UiRect.Row(centreY - h / 2f, h);
    }
}

/// <summary>The tile of one day: its number, the reward, and whether it was collected, is today's or is still ahead.</summary>
internal sealed class DayTile
{
    public enum State { Later, Today, Collected }

    private static readonly Color LaterColor = UiTheme.Surface;
    private static readonly Color TodayColor = new(0.36f, 0.28f, 0.10f);
    private static readonly Color CollectedColor = new(0.14f, 0.30f, 0.18f);

    private Image _background = null!;
    private Outline _highlight = null!;
    private Text _mark = null!;
    private GameObject _coin = null!;

    public State state { get; private set; }

    public static DayTile Build(GameObject row, int dayNumber, DailyReward reward)
    {
        var tile = new DayTile();
        var bg = Ui.Image(row, "Day" + dayNumber.ToString(CultureInfo.InvariantCulture), UiRect.Fill(), LaterColor, ImageShape.RoundedRectangle);
        // Seven default tiles ask for 840 of the row's 980 units; a longer table needs narrower
        // tiles or a wider row.
        bg.gameObject.AddComponent<LayoutElement>().preferredWidth = 120f;
        var go = bg.gameObject;
        Ui.Label(go, "Day", string.Format(CultureInfo.InvariantCulture, Localized.Text("daily.day", "DAY {0}"), dayNumber), DailyRewardsPanel.Line(26f, 22), 22, style: FontStyle.Bold);

        var coin = Ui.Image(go, "Coin", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(64f, 64f)), UiTheme.Gold, ImageShape.Circle);
        coin.gameObject.AddComponent<Outline>().effectColor = new Color(0.55f, 0.38f, 0.05f);
        Ui.Label(coin.gameObject, "Symbol", "$", DailyRewardsPanel.Line(32f, 34), 34, new Color(0.45f, 0.30f, 0.02f), FontStyle.Bold);

        Ui.Label(go, "Amount", reward.amount.ToString("N0", CultureInfo.InvariantCulture), DailyRewardsPanel.Line(150f, 26), 26, style: FontStyle.Bold);
        // Only the exact unit "Cash" is looked up for translation; any other unit text is shown as
        // given.
        Ui.Label(go, "Unit", reward.unit == "Cash" ? Localized.Text("daily.cash", "Cash") : reward.unit, DailyRewardsPanel.Line(176f, 18), UiTheme.SmallSize, UiTheme.Muted);
        // Centred at 90 like the coin, since Set shows one or the other, never both.
        tile._mark = Ui.Label(go, "Mark", "✓", DailyRewardsPanel.Line(90f, 64), 64, new Color(0.45f, 0.95f, 0.45f), FontStyle.Bold);
        tile._mark.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, 2f);
        tile._background = bg;
        tile._coin = coin.gameObject;
        tile._highlight = go.AddComponent<Outline>();
        tile._highlight.effectColor = UiTheme.Gold;
        tile._highlight.effectDistance = new Vector2(3f, 3f);
        // Needs the mark, coin, background and outline assigned above; it hides the mark and
        // outline until the panel's first refresh.
        tile.Set(State.Later);
        return tile;
    }

    /// <summary>
    /// Sets every visual from the value alone, so repeated calls and any order of states are fine.
    /// With day 3 due, tiles 1 and 2 are Collected, 3 is Today and the rest Later; after the claim,
    /// 3 is Collected too.
    /// </summary>
    public void Set(State value)
    {
        state = value;
        _background.color = value switch
        {
            State.Today => TodayColor,
            State.Collected => CollectedColor,
            _ => LaterColor,
        };
        _highlight.enabled = value == State.Today;
        _mark.gameObject.SetActive(value == State.Collected);
        _coin.SetActive(value != State.Collected);
    }
}
