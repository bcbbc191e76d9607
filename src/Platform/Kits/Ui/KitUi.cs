using System.Numerics;
using Brastow.Engine;

namespace Brastow.Kits;

/// <summary>Small builders for the kits' screens, on the engine's UI model. Main thread, while a screen is built.</summary>
internal static class KitUi
{
    public static readonly Color Ink = new(0.96f, 0.95f, 0.90f);
    public static readonly Color Muted = new(0.70f, 0.72f, 0.76f);
    public static readonly Color Gold = new(1f, 0.78f, 0.22f);

    /// <summary>A UI object with an image, either stretched over its parent (no size) or placed at an anchor.</summary>
    public static Image Panel(string name, GameObject parent, Color color, Vector2? anchor = null, Vector2 position = default, Vector2 size = default)
    {
        var go = GameObject.CreateUI(name, parent);
        if (anchor is { } a) go.rectTransform!.Place(a, position, size, new Vector2(0.5f, 0.5f));
        else go.rectTransform!.Stretch();
        var image = go.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>A label that takes no clicks, across the width of its parent, centred on a height <paramref name="y"/> from the parent's top.</summary>
    public static Text Label(string name, GameObject parent, string text, float y, int fontSize, Color color, FontStyle style = FontStyle.Normal, float height = 0f)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.rectTransform!;
        rt.anchorMin = new Vector2(0f, 0f);
        rt.anchorMax = new Vector2(1f, 0f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(0f, y);
        rt.sizeDelta = new Vector2(-16f, height > 0f ? height : fontSize * 1.6f);
        return go.AddComponent(new Text
        {
            text = text, fontSize = fontSize, fontStyle = style, color = color,
            alignment = TextAnchor.MiddleCenter, raycastTarget = false,
        });
    }

    /// <summary>A rounded button with a centred bold caption.</summary>
    public static Button Button(string name, GameObject parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, int fontSize = 26)
    {
        var image = Panel(name, parent, color, anchor, position, size);
        image.shape = ImageShape.RoundedRectangle;
        image.cornerRadius = 12f;
        var button = image.gameObject.AddComponent<Button>();
        var label = Label("Text", image.gameObject, caption, size.Y / 2f, fontSize, Ink, FontStyle.Bold, size.Y);
        label.gameObject.AddComponent<Shadow>();
        return button;
    }
}
