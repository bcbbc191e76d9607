using System.Numerics;
using Brastow.Engine;

namespace Brastow.StandIns;

/// <summary>
/// Builds the small modal dialogs of the stand-ins and services (purchase confirmation, rate prompt) from
/// the engine's UI model; whatever host draws UI draws them. Main thread.
/// </summary>
public static class DialogKit
{
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Card = new(0.13f, 0.14f, 0.17f, 0.97f);
    public static readonly Color Ink = new(0.95f, 0.95f, 0.95f);
    public static readonly Color Accept = new(0.2f, 0.55f, 0.25f);
    public static readonly Color Decline = new(0.45f, 0.2f, 0.2f);

    /// <summary>A full-screen root that dims and blocks what lies below, drawn above the game's screens, with a centred card.</summary>
    public static (GameObject root, GameObject card) Modal(string name, Vector2 cardSize, int sortingOrder = 1000)
    {
        var root = GameObject.CreateUI(name);
        root.rectTransform!.Stretch();
        root.AddComponent<Canvas>().sortingOrder = sortingOrder;
        root.AddComponent<Image>().color = Dim;
        var card = Box("Card", root, new Vector2(0.5f, 0.5f), Vector2.Zero, cardSize, Card);
        card.GetComponent<Image>()!.shape = ImageShape.RoundedRectangle;
        return (root, card);
    }

    /// <summary>A coloured rectangle placed at an anchor of its parent.</summary>
    public static GameObject Box(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(anchor, position, size, new Vector2(0.5f, 0.5f));
        go.AddComponent<Image>().color = color;
        return go;
    }

    /// <summary>A centred label across the width of its parent at a height offset from the parent's top.</summary>
    public static Text Label(string name, GameObject parent, string text, float top, float height, int fontSize, FontStyle style = FontStyle.Normal)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.rectTransform!;
        rt.anchorMin = new Vector2(0f, 0f);
        rt.anchorMax = new Vector2(1f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.anchoredPosition = new Vector2(0f, top);
        rt.sizeDelta = new Vector2(-40f, height);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.fontStyle = style;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Ink;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A button with a centred caption; <paramref name="onClick"/> joins its click list.</summary>
    public static Button Button(string name, GameObject parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action? onClick = null)
    {
        var go = Box(name, parent, anchor, position, size, color);
        go.GetComponent<Image>()!.shape = ImageShape.RoundedRectangle;
        var button = go.AddComponent<Button>();
        var text = Label("Text", go, caption, 0f, size.Y, 24, FontStyle.Bold);
        text.rectTransform.anchorMax = new Vector2(1f, 1f);
        text.rectTransform.sizeDelta = Vector2.Zero;
        text.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }
}
