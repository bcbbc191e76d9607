namespace Brastow.Engine.UI;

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
