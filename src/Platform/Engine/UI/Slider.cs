using System.Numerics;

namespace Brastow.Engine.UI;

/// <summary>Which way a slider or scrollbar grows. Screen y points down, so top-to-bottom grows downwards.</summary>
public enum UiDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>Maps 0..1 along a direction onto a rectangle and back.</summary>
internal static class UiAxis
{
    public static bool Vertical(UiDirection d) => d is UiDirection.BottomToTop or UiDirection.TopToBottom;

    public static bool Reversed(UiDirection d) => d is UiDirection.RightToLeft or UiDirection.BottomToTop;

    /// <summary>Sets anchors so the rectangle spans <paramref name="from"/>..<paramref name="to"/> of its parent along the direction.</summary>
    public static void Span(RectTransform rt, UiDirection d, float from, float to)
    {
        if (Reversed(d)) (from, to) = (1f - to, 1f - from);
        if (Vertical(d))
        {
            rt.anchorMin = new Vector2(0f, from);
            rt.anchorMax = new Vector2(1f, to);
        }
        else
        {
            rt.anchorMin = new Vector2(from, 0f);
            rt.anchorMax = new Vector2(to, 1f);
        }
    }

    /// <summary>The screen point at fraction <paramref name="t"/> along the direction within <paramref name="track"/>, on its centre line.</summary>
    public static Vector2 PointAt(Rect track, UiDirection d, float t)
    {
        if (Reversed(d)) t = 1f - t;
        return Vertical(d)
            ? new Vector2(track.center.X, track.y + t * track.height)
            : new Vector2(track.x + t * track.width, track.center.Y);
    }

    /// <summary>Where a screen point lies along the direction within <paramref name="track"/>, 0..1 unclamped.</summary>
    public static float Fraction(Rect track, UiDirection d, Vector2 point, float margin = 0f)
    {
        var vertical = Vertical(d);
        var length = (vertical ? track.height : track.width) - 2f * margin;
        if (length <= 0f) return float.NaN;
        var t = ((vertical ? point.Y - track.y : point.X - track.x) - margin) / length;
        return Reversed(d) ? 1f - t : t;
    }
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the
/// track; the fill and the handle follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public sealed class SliderEvent : UiEvent<float> { }

    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private UiDirection _direction;

    public SliderEvent onValueChanged { get; set; } = new();

    public float minValue
    {
        get => _min;
        set { _min = value; Set(_value, true); UpdateVisuals(); }
    }

    public float maxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); UpdateVisuals(); }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); }
    }

    public UiDirection direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    /// <summary>Clamped to the range (and rounded with <see cref="wholeNumbers"/>); a change runs <see cref="onValueChanged"/>.</summary>
    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Left / right (up / down for a vertical slider) move the value by a twentieth of the range (one step for whole
    /// numbers) towards that end; the other arrows move the focus on.
    /// </summary>
    public override bool OnNavigate(Vector2 direction)
    {
        var vertical = UiAxis.Vertical(this.direction);
        var along = vertical ? direction.Y : direction.X;
        if (along == 0f || !IsInteractable()) return false;
        if (UiAxis.Reversed(this.direction)) along = -along;
        var step = wholeNumbers ? 1f : (maxValue - minValue) / 20f;
        value += MathF.Sign(along) * step;
        return true;
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    /// <summary>The fill: stretched from the start of its parent up to the value (or its fill amount set, when it is a filled image).</summary>
    public RectTransform? fillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    /// <summary>The handle: anchored at the value along its parent, the track that presses and drags map onto.</summary>
    public RectTransform? handleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    private void Set(float input, bool notify)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        if (_fillRect != null)
        {
            if (_fillRect.gameObject.GetComponent<Image>() is { type: ImageType.Filled } filled)
            {
                filled.fillAmount = n;
                UiAxis.Span(_fillRect, _direction, 0f, 1f);
            }
            else UiAxis.Span(_fillRect, _direction, 0f, n);
        }
        if (_handleRect != null) UiAxis.Span(_handleRect, _direction, n, n);
    }

    /// <summary>The track that presses and drags map onto, in screen pixels.</summary>
    internal Rect Track()
    {
        var area = _handleRect?.parent as RectTransform ?? _fillRect?.parent as RectTransform ?? gameObject.rectTransform;
        return area?.ScreenRect ?? default;
    }

    private void DragTo(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var t = UiAxis.Fraction(Track(), _direction, e.position);
        if (!float.IsNaN(t)) normalizedValue = t;
    }

    public override void OnPointerDown(PointerEventData eventData) => DragTo(eventData);

    public void OnDrag(PointerEventData eventData) => DragTo(eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}

/// <summary>
/// A handle of <see cref="size"/> (0..1 of the track) at <see cref="value"/> (0..1), dragged along the
/// track; usually linked to a scroll view.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public sealed class ScrollEvent : UiEvent<float> { }

    private float _value;
    private float _size = 0.2f;
    private int _steps;
    private RectTransform? _handleRect;
    private UiDirection _direction;
    private Vector2 _grabOffset;

    public ScrollEvent onValueChanged { get; set; } = new();

    /// <summary>0..1 (snapped to <see cref="numberOfSteps"/> when set); a change runs <see cref="onValueChanged"/>.</summary>
    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    public float size
    {
        get => _size;
        set { _size = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); UpdateVisuals(); }
    }

    /// <summary>0 or 1 for a continuous bar; otherwise the number of positions the value snaps to.</summary>
    public int numberOfSteps
    {
        get => _steps;
        set { _steps = Math.Max(0, value); Set(_value, true); }
    }

    public UiDirection direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    public RectTransform? handleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    private void Set(float input, bool notify)
    {
        var v = float.IsNaN(input) ? 0f : Math.Clamp(input, 0f, 1f);
        if (_steps > 1) v = MathF.Round(v * (_steps - 1)) / (_steps - 1);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        if (_handleRect == null) return;
        var start = _value * (1f - _size);
        UiAxis.Span(_handleRect, _direction, start, start + _size);
    }

    private Rect Track() => (_handleRect?.parent as RectTransform ?? gameObject.rectTransform)?.ScreenRect ?? default;

    private void DragTo(Vector2 point)
    {
        var track = Track();
        var vertical = UiAxis.Vertical(_direction);
        var handleLength = _size * (vertical ? track.height : track.width);
        var t = UiAxis.Fraction(track, _direction, point - _grabOffset, handleLength / 2f);
        if (!float.IsNaN(t)) value = t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        // Grabbing the handle keeps the grip point under the pointer; pressing the track jumps the handle there.
        var handle = _handleRect?.ScreenRect;
        _grabOffset = handle is { } h && h.Contains(eventData.position) ? eventData.position - h.center : Vector2.Zero;
        if (_grabOffset == Vector2.Zero) DragTo(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) DragTo(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
