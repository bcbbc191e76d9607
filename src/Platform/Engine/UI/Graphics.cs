using System.Numerics;

namespace Brastow.Engine;

/// <summary>
/// Something the UI draws on a rectangle. A graphic that is a raycast target catches the pointer for
/// itself and its parents (a button's image, a panel that blocks what lies under it).
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.white;
    private bool _raycastTarget = true;
    private Selectable? _tintedBy;

    public Color color { get => _color; set => UiLayout.Set(ref _color, value); }

    public bool raycastTarget { get => _raycastTarget; set => UiLayout.Set(ref _raycastTarget, value); }

    public RectTransform rectTransform =>
        gameObject.rectTransform ?? throw new InvalidOperationException($"'{gameObject.name}' has no rectangle transform.");

    // The laid-out list this graphic was last a pointer target in, and when its current run as one began.
    internal long TargetInBuild = -1;
    internal long TargetSinceFrame;
    internal double TargetSince;

    /// <summary>The selectable whose colour states tint this graphic, if any.</summary>
    internal Selectable? TintedBy { get => _tintedBy; set => UiLayout.Set(ref _tintedBy, value); }

    /// <summary>The colour the renderer uses before canvas groups: <see cref="color"/> times the selectable's tint.</summary>
    public Color tintedColor =>
        (TintedBy ?? gameObject.GetComponent<Selectable>()) is { } s && s.isActiveAndEnabled && s.targetGraphic == this
            ? color * s.TintColor
            : color;
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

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

/// <summary>A named picture. The renderer maps names to textures (or draws them procedurally).</summary>
public sealed class Sprite(string name, float width = 64f, float height = 64f)
{
    public string name { get; } = name;
    public float width { get; } = width;
    public float height { get; } = height;

    /// <summary>Nine-slice borders in texture pixels: left, top, right, bottom.</summary>
    public Vector4 border { get; init; }

    public override string ToString() => $"Sprite '{name}'";
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a horizontal fill starts.</summary>
public enum OriginHorizontal { Left = 0, Right = 1 }

/// <summary>Where a vertical fill starts.</summary>
public enum OriginVertical { Bottom = 0, Top = 1 }

/// <summary>Where a radial fill starts.</summary>
public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>Look of an image drawn without a sprite (or under one that the renderer does not know).</summary>
public enum ImageShape { Rectangle, RoundedRectangle, Circle }

/// <summary>A picture or a flat colour. Filled images show only <see cref="fillAmount"/> of themselves (bars, timers).</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }

    /// <summary>The sprite's name, or null for a flat colour.</summary>
    public string? spriteName => sprite?.name;

    public ImageType type { get; set; }
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>An <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value, by method.</summary>
    public int fillOrigin { get; set; }

    public bool fillClockwise { get; set; } = true;

    /// <summary>0..1; values outside are clamped, and NaN counts as empty.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool preserveAspect { get; set; }

    public ImageShape shape { get; set; }

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float cornerRadius { get; set; } = 8f;

    /// <summary>
    /// Where the picture lands inside <paramref name="rect"/>: the whole rectangle, or with
    /// <see cref="preserveAspect"/> the largest centred box of the sprite's proportions.
    /// </summary>
    public Rect DrawRect(Rect rect)
    {
        if (!preserveAspect || sprite is not { width: > 0, height: > 0 } s || rect.width <= 0 || rect.height <= 0) return rect;
        var aspect = s.width / s.height;
        if (rect.width / rect.height > aspect)
        {
            var w = rect.height * aspect;
            return new Rect(rect.x + (rect.width - w) / 2f, rect.y, w, rect.height);
        }
        var h = rect.width / aspect;
        return new Rect(rect.x, rect.y + (rect.height - h) / 2f, rect.width, h);
    }

    /// <summary>The shown part of a horizontally or vertically filled image drawn on <paramref name="rect"/>.</summary>
    public Rect FilledRect(Rect rect)
    {
        if (type != ImageType.Filled) return rect;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                var w = rect.width * _fillAmount;
                return fillOrigin == (int)OriginHorizontal.Right
                    ? new Rect(rect.xMax - w, rect.y, w, rect.height)
                    : new Rect(rect.x, rect.y, w, rect.height);
            case FillMethod.Vertical:
                var h = rect.height * _fillAmount;
                return fillOrigin == (int)OriginVertical.Top
                    ? new Rect(rect.x, rect.y, rect.width, h)
                    : new Rect(rect.x, rect.yMax - h, rect.width, h);
            default:
                return rect;
        }
    }

    /// <summary>
    /// The arc of a radial fill in screen degrees (0 = right, growing clockwise on a y-down screen):
    /// where it starts and how far it sweeps (negative = counter-clockwise).
    /// </summary>
    public (float startDegrees, float sweepDegrees) RadialArc()
    {
        var start = (Origin360)fillOrigin switch
        {
            Origin360.Right => 0f,
            Origin360.Top => 270f,
            Origin360.Left => 180f,
            _ => 90f,
        };
        var sweep = 360f * (type == ImageType.Filled ? _fillAmount : 1f);
        return (start, fillClockwise ? sweep : -sweep);
    }
}

/// <summary>A drop shadow behind the graphic on the same object, offset by <see cref="effectDistance"/> canvas units.</summary>
public class Shadow : Component
{
    public Color effectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in canvas units; positive y is downwards.</summary>
    public Vector2 effectDistance { get; set; } = new(1f, 1f);
}

/// <summary>An outline around the graphic on the same object, <see cref="Shadow.effectDistance"/> thick.</summary>
public sealed class Outline : Shadow
{
}
