using System.Globalization;
using System.Numerics;
using Brastow.Engine;

namespace Brastow.Kits;

public sealed partial class DailyRewardsPanel
{
    private static readonly Color Window = new(0.10f, 0.12f, 0.16f, 0.98f);
    private static readonly Color ClaimGreen = new(0.22f, 0.62f, 0.28f);
    private static readonly Color CloseRed = new(0.70f, 0.22f, 0.20f);

    /// <summary>
    /// Builds the panel: a dimmed full-screen canvas (inactive until shown) holding a window with one tile per
    /// day, a status line, a claim button and a close button. The close button plays no sound; a game that
    /// wants one adds a listener. Main thread.
    /// </summary>
    public static GameObject Build()
    {
        var root = GameObject.CreateUI("DailyRewards");
        root.rectTransform!.Stretch();
        root.AddComponent<Canvas>().sortingOrder = 50;

        var canvas = KitUi.Panel("Canvas", root, new Color(0f, 0f, 0f, 0.65f)).gameObject;
        var window = KitUi.Panel("Window", canvas, Window, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1060f, 560f));
        window.shape = ImageShape.RoundedRectangle;
        window.cornerRadius = 18f;
        window.gameObject.AddComponent<Outline>().effectColor = new Color(KitUi.Gold.r, KitUi.Gold.g, KitUi.Gold.b, 0.8f);
        var w = window.gameObject;

        var title = KitUi.Label("Title", w, "DAILY REWARDS", 58f, 44, KitUi.Gold, FontStyle.Bold);
        title.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, 2f);
        KitUi.Label("Subtitle", w, "Come back every day: each day in a row pays more.", 108f, 22, KitUi.Muted);

        var row = GameObject.CreateUI("Days", w);
        row.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(980f, 220f), new Vector2(0.5f, 0f));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 12f;
        layout.childAlignment = TextAnchor.MiddleCenter;

        var panel = new DailyRewardsPanel();
        for (var i = 0; i < panel.rewards.Count; i++)
            panel.tiles.Add(DayTile.Build(row, i + 1, panel.rewards[i]));

        var status = KitUi.Label("Status", w, "", 392f, 26, KitUi.Ink);
        var claim = KitUi.Button("Claim", w, "CLAIM", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(280f, 72f), ClaimGreen, 30);
        claim.onClick.AddListener(() => panel.Claim());
        var close = KitUi.Button("Close", w, "×", new Vector2(1f, 0f), new Vector2(-36f, 36f), new Vector2(52f, 52f), CloseRed, 34);
        close.image!.shape = ImageShape.Circle;
        close.onClick.AddListener(panel.Close);

        panel.canvas = canvas;
        panel.claimButton = claim;
        panel.statusText = status;
        canvas.SetActive(false);
        root.AddComponent(panel);
        return root;
    }
}

/// <summary>The tile of one day: its number, the reward, and whether it was collected, is today's or is still ahead.</summary>
internal sealed class DayTile
{
    public enum State { Later, Today, Collected }

    private static readonly Color LaterColor = new(0.19f, 0.22f, 0.28f);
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
        var bg = KitUi.Panel("Day" + dayNumber.ToString(CultureInfo.InvariantCulture), row, LaterColor);
        bg.shape = ImageShape.RoundedRectangle;
        bg.cornerRadius = 12f;
        bg.raycastTarget = false;
        bg.gameObject.AddComponent<LayoutElement>().preferredWidth = 120f;
        var go = bg.gameObject;
        KitUi.Label("Day", go, "DAY " + dayNumber.ToString(CultureInfo.InvariantCulture), 26f, 22, KitUi.Ink, FontStyle.Bold);

        var coin = KitUi.Panel("Coin", go, KitUi.Gold, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(64f, 64f));
        coin.shape = ImageShape.Circle;
        coin.raycastTarget = false;
        coin.gameObject.AddComponent<Outline>().effectColor = new Color(0.55f, 0.38f, 0.05f);
        KitUi.Label("Symbol", coin.gameObject, "$", 32f, 34, new Color(0.45f, 0.30f, 0.02f), FontStyle.Bold);

        KitUi.Label("Amount", go, reward.amount.ToString("N0", CultureInfo.InvariantCulture), 150f, 26, KitUi.Ink, FontStyle.Bold);
        KitUi.Label("Unit", go, reward.unit, 176f, 18, KitUi.Muted);
        tile._mark = KitUi.Label("Mark", go, "✓", 90f, 64, new Color(0.45f, 0.95f, 0.45f), FontStyle.Bold);
        tile._mark.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, 2f);
        tile._background = bg;
        tile._coin = coin.gameObject;
        tile._highlight = go.AddComponent<Outline>();
        tile._highlight.effectColor = KitUi.Gold;
        tile._highlight.effectDistance = new Vector2(3f, 3f);
        tile.Set(State.Later);
        return tile;
    }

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
