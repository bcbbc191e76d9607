using System.Numerics;
using UiButton = Brastow.Engine.UI.Button;
using UiImage = Brastow.Engine.UI.Image;

namespace Brastow.Engine.UI;

/// <summary>
/// Where a widget sits in its parent: anchors, pivot, offset and size, as a value to hand to <see cref="Ui"/>.
/// Canvas units, origin top left, y down.
/// </summary>
/// <param name="anchorMin">Lower anchor (0,0 = the parent's top-left corner).</param>
/// <param name="anchorMax">Upper anchor (1,1 = the parent's bottom-right corner).</param>
/// <param name="pivot">The point of the widget that <paramref name="position"/> places.</param>
/// <param name="position">Offset of the pivot from the anchor.</param>
/// <param name="size">Size, or with stretched anchors how much larger than the anchored area.</param>
public readonly record struct UiRect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>The whole parent, less <paramref name="inset"/> on every side.</summary>
    public static UiRect Fill(float inset = 0f) => new(Vector2.Zero, Vector2.One, Half, Vector2.Zero, new Vector2(-2f * inset));

    /// <summary>A fixed size centred on the parent's centre, moved by <paramref name="offset"/>.</summary>
    public static UiRect Centre(Vector2 size, Vector2 offset = default) => new(Half, Half, Half, offset, size);

    /// <summary>A fixed size whose centre sits <paramref name="position"/> away from an anchor point of the parent.</summary>
    public static UiRect At(Vector2 anchor, Vector2 position, Vector2 size) => new(anchor, anchor, Half, position, size);

    /// <summary>A fixed size at an anchor point, placed by <paramref name="pivot"/> of the widget.</summary>
    public static UiRect At(Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot) => new(anchor, anchor, pivot, position, size);

    /// <summary>A fixed size whose top-left corner is <paramref name="position"/> from the parent's top-left corner.</summary>
    public static UiRect TopLeft(Vector2 position, Vector2 size) => new(Vector2.Zero, Vector2.Zero, Vector2.Zero, position, size);

    /// <summary>A band across the parent's width (less <paramref name="inset"/> each side) whose top edge is <paramref name="top"/> below the parent's top.</summary>
    public static UiRect Row(float top, float height, float inset = 8f) =>
        new(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(-2f * inset, height));

    /// <summary>Sets <paramref name="rt"/> to this placement.</summary>
    public void ApplyTo(RectTransform rt)
    {
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
    }
}

/// <summary>
/// The one builder for screens: every screen, dialog and overlay is put together from these calls, styled by
/// <see cref="UiTheme"/>. Each call makes one UI object named <c>name</c> under <c>parent</c>, placed by a
/// <see cref="UiRect"/>, and returns its main component; the object is <c>.gameObject</c> of it. All calls run
/// on the main thread, while a screen is built or changed.
/// </summary>
/// <example>
/// <code>
/// var (root, window) = Ui.Modal("QuitMenu", new Vector2(560f, 300f));
/// Ui.Label(window, "Title", "Quit the game?", UiRect.Row(24f, 44f), UiTheme.HeadingSize, style: FontStyle.Bold);
/// Ui.Button(window, "Yes", "YES", UiRect.At(new Vector2(0.5f, 1f), new Vector2(-120f, -60f), new Vector2(200f, 64f)), UiTheme.Confirm, controller.Quit);
/// var list = Ui.List(window, "Rows", UiRect.Row(80f, 120f));   // children stack top to bottom
/// var fill = Ui.Bar(window, "Energy", UiRect.Row(220f, 18f, 40f), UiTheme.Gold, UiTheme.Surface);
/// fill.fillAmount = 0.5f;
/// </code>
/// Paths for clicking stay "QuitMenu/Card/Yes": a modal's window is called "Card".
/// </example>
public static class Ui
{
    /// <summary>Name of the window object inside a <see cref="Modal"/>.</summary>
    public const string CardName = "Card";

    /// <summary>A full-screen root with its own canvas, drawn by <paramref name="sortingOrder"/>; under <paramref name="parent"/> when given.</summary>
    public static GameObject Root(string name, int sortingOrder = 0, GameObject? parent = null)
    {
        var root = GameObject.CreateUI(name, parent);
        root.rectTransform!.Stretch();
        root.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return root;
    }

    /// <summary>
    /// A modal dialog: a full-screen root that shades and blocks what lies below, holding a centred themed window
    /// (<see cref="CardName"/>) of <paramref name="windowSize"/>. Destroy the root to close it.
    /// </summary>
    public static (GameObject root, GameObject card) Modal(string name, Vector2 windowSize, int sortingOrder = UiTheme.DialogOrder)
    {
        var root = Root(name, sortingOrder);
        root.AddComponent<UiImage>().color = UiTheme.Backdrop;
        var card = Window(root, CardName, UiRect.Centre(windowSize));
        return (root, card.gameObject);
    }

    /// <summary>A themed window: rounded, window-coloured, outlined in gold; it blocks clicks to what lies below.</summary>
    public static UiImage Window(GameObject parent, string name, UiRect rect)
    {
        var window = Panel(parent, name, rect, UiTheme.Window, ImageShape.RoundedRectangle);
        window.cornerRadius = UiTheme.WindowCorner;
        window.gameObject.AddComponent<Outline>().effectColor = UiTheme.Gold.WithAlpha(0.8f);
        return window;
    }

    /// <summary>A flat coloured area that blocks clicks to what lies below (a backdrop, a card, a strip).</summary>
    public static UiImage Panel(GameObject parent, string name, UiRect rect, Color color, ImageShape shape = ImageShape.Rectangle)
    {
        var image = Image(parent, name, rect, color, shape);
        image.raycastTarget = true;
        return image;
    }

    /// <summary>A picture or flat colour that takes no clicks (a coin, an icon, a tile); <paramref name="sprite"/> may be null.</summary>
    public static UiImage Image(GameObject parent, string name, UiRect rect, Color color, ImageShape shape = ImageShape.Rectangle, Sprite? sprite = null)
    {
        var go = Create(parent, name, rect);
        var image = go.AddComponent<UiImage>();
        image.color = color;
        image.shape = shape;
        image.sprite = sprite;
        image.raycastTarget = false;
        if (shape == ImageShape.RoundedRectangle) image.cornerRadius = UiTheme.Corner;
        return image;
    }

    /// <summary>A label that takes no clicks; centred unless <paramref name="alignment"/> says otherwise; <see cref="UiTheme.Ink"/> unless <paramref name="color"/> is given.</summary>
    public static Text Label(GameObject parent, string name, string text, UiRect rect, int fontSize = UiTheme.BodySize,
        Color? color = null, FontStyle style = FontStyle.Normal, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Create(parent, name, rect);
        return go.AddComponent(new Text
        {
            text = text, fontSize = fontSize, fontStyle = style, color = color ?? UiTheme.Ink,
            alignment = alignment, raycastTarget = false,
        });
    }

    /// <summary>
    /// A rounded button (<see cref="UiTheme.Primary"/> unless <paramref name="color"/> is given) with a bold caption
    /// in a child "Text" that fills it, coloured to read on the button and shrunk (to two thirds at most) when it
    /// would not fit; <paramref name="onClick"/> joins its click list.
    /// </summary>
    public static UiButton Button(GameObject parent, string name, string caption, UiRect rect, Color? color = null, Action? onClick = null,
        int fontSize = UiTheme.ButtonSize)
    {
        var background = color ?? UiTheme.Primary;
        var image = Panel(parent, name, rect, background, ImageShape.RoundedRectangle);
        var button = image.gameObject.AddComponent<UiButton>();
        var ink = UiTheme.TextOn(background);
        var label = Label(image.gameObject, "Text", caption, UiRect.Fill(4f), fontSize, ink, FontStyle.Bold);
        // A caption a little too long for its button (a longer language) is drawn smaller rather than cut.
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = fontSize;
        label.resizeTextMinSize = Math.Max(10, fontSize * 2 / 3);
        if (ink == UiTheme.Ink) label.gameObject.AddComponent<Shadow>();
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A horizontal bar that fills from the left: an optional rounded <paramref name="track"/> behind a fill of <paramref name="fill"/>.
    /// Returns the fill image; set its <c>fillAmount</c> (0 to 1). Without a track the fill is the named object itself.
    /// </summary>
    public static UiImage Bar(GameObject parent, string name, UiRect rect, Color fill, Color? track = null, float value = 0f)
    {
        var image = track is { } t
            ? Image(Image(parent, name, rect, t, ImageShape.RoundedRectangle).gameObject, "Fill", UiRect.Fill(), fill)
            : Image(parent, name, rect, fill);
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        image.fillAmount = value;
        return image;
    }

    /// <summary>
    /// A horizontal slider: a rounded track (the named object, of <paramref name="rect"/>) filled in gold up to a round
    /// handle that stands out past it; <paramref name="onChanged"/> joins its change list.
    /// </summary>
    public static Slider Slider(GameObject parent, string name, UiRect rect, float min, float max, Action<float>? onChanged = null)
    {
        var track = Panel(parent, name, rect, UiTheme.Surface, ImageShape.RoundedRectangle).gameObject;
        var fill = Image(track, "Fill", UiRect.Fill(), UiTheme.Gold, ImageShape.RoundedRectangle);
        // The handle takes the pointer too, so it can be grabbed where it stands out past the track's ends.
        var handle = Panel(track, "Handle", UiRect.Centre(new Vector2(34f, 16f)), UiTheme.Ink, ImageShape.Circle);
        var slider = track.AddComponent<Slider>();
        slider.minValue = min;
        slider.maxValue = max;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        if (onChanged != null) slider.onValueChanged.AddListener(v => onChanged(v));
        return slider;
    }

    /// <summary>A check box: a light rounded box (the named object) with a green mark while on; <paramref name="onChanged"/> joins its change list.</summary>
    public static Toggle Toggle(GameObject parent, string name, UiRect rect, Action<bool>? onChanged = null)
    {
        var box = Panel(parent, name, rect, UiTheme.Light, ImageShape.RoundedRectangle).gameObject;
        var check = Image(box, "Check", UiRect.Fill(9f), UiTheme.Confirm, ImageShape.RoundedRectangle);
        check.cornerRadius = 5f;
        var toggle = box.AddComponent<Toggle>();
        toggle.graphic = check;
        if (onChanged != null) toggle.onValueChanged.AddListener(on => onChanged(on));
        return toggle;
    }

    /// <summary>
    /// An empty area whose children line up by themselves, top to bottom (or left to right when
    /// <paramref name="horizontal"/>), <paramref name="spacing"/> apart and centred. Give a child a
    /// <see cref="LayoutElement"/> to fix its size along the list.
    /// </summary>
    public static GameObject List(GameObject parent, string name, UiRect rect, bool horizontal = false, float spacing = UiTheme.Gap)
    {
        var go = Create(parent, name, rect);
        HorizontalOrVerticalLayoutGroup layout = horizontal ? go.AddComponent<HorizontalLayoutGroup>() : go.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        layout.childAlignment = TextAnchor.MiddleCenter;
        return go;
    }

    /// <summary>An empty UI object (a group to place other widgets in).</summary>
    public static GameObject Group(GameObject parent, string name, UiRect rect) => Create(parent, name, rect);

    /// <summary>Shows or hides <paramref name="go"/>, touching it only when that changes something.</summary>
    public static void Show(GameObject go, bool visible)
    {
        if (go.activeSelf != visible) go.SetActive(visible);
    }

    private static GameObject Create(GameObject parent, string name, UiRect rect)
    {
        var go = GameObject.CreateUI(name, parent);
        rect.ApplyTo(go.rectTransform!);
        return go;
    }
}
