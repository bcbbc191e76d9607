using System.Globalization;
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>The parts of a full screen: its root, the header strip and the area below it.</summary>
public sealed record ScreenParts(GameObject root, GameObject header, GameObject body, Text cash, Text energy);

/// <summary>
/// The frame every full screen of the menus shares, so they look like one game: a shaded backdrop over the
/// scene, a header with an optional back button and the title, and the cash and energy chips at the right.
/// Main thread, while a screen is built.
/// </summary>
public static class ScreenFrame
{
    public const float HeaderHeight = 88f;

    public static readonly Color Energy = new(0.35f, 0.85f, 0.95f);

    /// <summary>
    /// A full screen named <paramref name="name"/> and tagged <paramref name="tag"/>. With <paramref name="onBack"/>
    /// a "Back" button leads the header. The chips follow the saved cash and energy unless the screen's
    /// controller takes a text over (<see cref="StatusChips"/>).
    /// </summary>
    public static ScreenParts Build(string name, string tag, string title, Action? onBack, int sortingOrder = 10, float shade = 0.55f)
    {
        var root = Ui.Root(name, sortingOrder);
        root.tag = tag;
        // The shade takes no clicks, so a drag over the open middle reaches what stands in the world (the armory's weapon).
        var backdrop = root.AddComponent<Image>();
        backdrop.color = new Color(0.03f, 0.04f, 0.06f, shade);
        backdrop.raycastTarget = false;
        root.AddComponent<CanvasGroup>();

        var header = Ui.Panel(root, "Header", UiRect.Row(0f, HeaderHeight, 0f), UiTheme.Window.WithAlpha(0.92f)).gameObject;
        Ui.Image(header, "Rule", new UiRect(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 3f)), UiTheme.Gold.WithAlpha(0.85f));
        var titleLeft = 32f;
        if (onBack != null)
        {
            // The keys and the pad start on the screen's own buttons; the back button is a Tab or Escape away.
            Ui.Button(header, "Back", Texts.Get("common.back"), UiRect.At(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(150f, 58f), new Vector2(0f, 0.5f)), UiTheme.Neutral, onBack)
                .notFirstFocus = true;
            titleLeft = 196f;
        }
        var heading = Ui.Label(header, "Title", title, UiRect.At(new Vector2(0f, 0.5f), new Vector2(titleLeft, 0f), new Vector2(520f, 70f), new Vector2(0f, 0.5f)),
            UiTheme.TitleSize, UiTheme.Gold, FontStyle.Bold, TextAnchor.MiddleLeft);
        heading.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(2f, 2f);

        var cash = Chip(header, "Cash", new Vector2(-282f, 0f), UiTheme.Gold, "$");
        var energy = Chip(header, "Energy", new Vector2(-24f, 0f), Energy, "⚡");
        root.AddComponent(new StatusChips { cashText = cash, energyText = energy });

        var body = Ui.Group(root, "Body", new UiRect(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0f), new Vector2(0f, HeaderHeight), new Vector2(0f, -HeaderHeight)));
        return new ScreenParts(root, header, body, cash, energy);
    }

    /// <summary>A rounded chip at the header's right: a round symbol and a value.</summary>
    private static Text Chip(GameObject header, string name, Vector2 position, Color color, string symbol)
    {
        var chip = Ui.Panel(header, name, UiRect.At(new Vector2(1f, 0.5f), position, new Vector2(236f, 58f), new Vector2(1f, 0.5f)), UiTheme.Surface, ImageShape.RoundedRectangle);
        chip.cornerRadius = 29f;
        chip.raycastTarget = false;
        var coin = Ui.Image(chip.gameObject, "Symbol", UiRect.At(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(44f, 44f), new Vector2(0f, 0.5f)), color, ImageShape.Circle);
        Ui.Label(coin.gameObject, "Text", symbol, UiRect.Fill(), 26, UiTheme.DarkInk, FontStyle.Bold);
        return Ui.Label(chip.gameObject, "Value", "", new UiRect(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(26f, 0f), new Vector2(-72f, 0f)),
            UiTheme.HeadingSize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// A screen's message panel, hidden until a message shows: a rounded strip with one text (its first text
    /// widget), gold on the window colour unless <paramref name="background"/> says otherwise.
    /// </summary>
    public static GameObject Message(GameObject parent, UiRect rect, Color? background = null)
    {
        var colour = background ?? UiTheme.Window;
        var panel = Ui.Panel(parent, "Message", rect, colour, ImageShape.RoundedRectangle).gameObject;
        if (background == null) panel.AddComponent<Outline>().effectColor = UiTheme.Gold;
        Ui.Label(panel, "Text", "", UiRect.Fill(8f), UiTheme.HeadingSize, background == null ? UiTheme.Gold : UiTheme.TextOn(colour), FontStyle.Bold);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A big themed button with a caption and, when given, a smaller line under it.</summary>
    public static Button BigButton(GameObject parent, string name, string caption, string? note, UiRect rect, Color color, Action onClick)
    {
        var button = Ui.Button(parent, name, caption, rect, color, onClick, UiTheme.HeadingSize);
        if (note != null)
        {
            var text = button.GetComponentInChildren<Text>()!;
            ((RectTransform)text.transform).offsetMax = new Vector2(-4f, -rect.size.Y * 0.34f);
            Ui.Label(button.gameObject, "Note", note, new UiRect(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(-16f, rect.size.Y * 0.4f)),
                UiTheme.SmallSize, UiTheme.TextOn(color).WithAlpha(0.85f));
        }
        return button;
    }
}

/// <summary>
/// Keeps the header's cash and energy chips on the saved values: the cash as the wallet tells of a change, the
/// energy as it is saved (it refills and is charged by the energy rules, not the wallet). A screen whose
/// controller shows the cash (or energy) itself turns that one off, so the value changes when the controller says.
/// </summary>
public sealed class StatusChips : Ostrel.CashDisplay
{
    public Text? cashText;
    public Text? energyText;
    public bool followCash = true;
    public bool followEnergy = true;

    private int _cash = int.MinValue;
    private int _energy = int.MinValue;

    protected override void Start() => UpdateCash();

    public override void UpdateCash()
    {
        if (followCash) Show(cashText, SavedKeys.TotalCash, ref _cash);
    }

    protected override void LateUpdate()
    {
        // Before the energy display first runs, a new player has the full ten.
        if (followEnergy) Show(energyText, SavedKeys.TotalEnergy, ref _energy, "/10", Economy.EnergyManager.Cap);
    }

    private static void Show(Text? text, string key, ref int last, string suffix = "", int absent = 0)
    {
        var now = Prefs.GetInt(key, absent);
        if (text == null || now == last) return;
        last = now;
        text.text = now.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
