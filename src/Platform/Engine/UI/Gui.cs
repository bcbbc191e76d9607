namespace Brastow.Engine.UI;

/// <summary>Text colour of a style in one state.</summary>
public sealed class GUIStyleState
{
    public Color textColor { get; set; } = Color.white;
}

/// <summary>How an immediate label looks. Font sizes are in screen pixels; 0 means the renderer's default.</summary>
public sealed class GUIStyle
{
    public int fontSize { get; set; }
    public FontStyle fontStyle { get; set; }
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public bool wordWrap { get; set; }
    public GUIStyleState normal { get; set; } = new();
}

/// <summary>A label drawn this frame by a UI-drawn hook, in screen pixels, above the retained UI.</summary>
public readonly record struct GuiLabel(Rect rect, string text, int fontSize, FontStyle fontStyle, TextAnchor alignment, bool wordWrap, Color color);

/// <summary>
/// Immediate-mode labels for overlays (frame-time readouts and the like). Components call it from their
/// UI-drawn hook; the renderer draws <see cref="Labels"/> after the retained UI, in call order; the list
/// empties when the next frame's UI pass starts. Main thread.
/// </summary>
public static class GUI
{
    private static readonly List<GuiLabel> Drawn = new();

    /// <summary>Multiplies the colour of every label drawn after it is set.</summary>
    public static Color color { get; set; } = Color.white;

    public static IReadOnlyList<GuiLabel> Labels => Drawn;

    public static void Label(Rect position, string text, GUIStyle? style = null)
    {
        style ??= DefaultStyle;
        Drawn.Add(new GuiLabel(position, text ?? "", style.fontSize, style.fontStyle, style.alignment, style.wordWrap,
            style.normal.textColor * color));
    }

    private static readonly GUIStyle DefaultStyle = new();

    internal static void BeginFrame() => Drawn.Clear();

    internal static void Reset()
    {
        Drawn.Clear();
        color = Color.white;
    }
}
