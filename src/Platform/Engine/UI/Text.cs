using System.Numerics;

namespace Brastow.Engine.UI;

/// <summary>A label. Font sizes are in canvas units (scale them like the rectangle).</summary>
public sealed class Text : Graphic
{
    public Text() => color = new Color(0.196f, 0.196f, 0.196f);

    private string _text = "";

    public string text
    {
        get => _text;
        set
        {
            MainThread.AssertCurrent("Changing a label");
            _text = value;
        }
    }
    public int fontSize { get; set; } = 14;
    public FontStyle fontStyle { get; set; }
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public float lineSpacing { get; set; } = 1f;
    public HorizontalWrapMode horizontalOverflow { get; set; }
    public VerticalWrapMode verticalOverflow { get; set; }

    /// <summary>Shrinks the text (down to <see cref="resizeTextMinSize"/>) until it fits the rectangle.</summary>
    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;

    public bool bold => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    /// <summary>0..1 position of the text inside its rectangle along x and y (0 = left or top).</summary>
    public Vector2 AlignmentFraction => new((int)alignment % 3 * 0.5f, (int)alignment / 3 * 0.5f);
}
