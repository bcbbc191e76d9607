using System.Numerics;

namespace Brastow.Engine.UI;

/// <summary>
/// A scroll view: <see cref="content"/> moves inside <see cref="viewport"/> (this object's rectangle unless
/// set) by dragging, by the wheel and through linked scrollbars, and is kept from leaving the viewport.
/// Normalized positions follow the usual convention: horizontal 0 = left edge shown, vertical 1 = top edge shown.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public sealed class ScrollRectEvent : UiEvent<Vector2> { }

    private Scrollbar? _horizontalBar;
    private Scrollbar? _verticalBar;
    private bool _syncingBars;

    public RectTransform? content { get; set; }

    /// <summary>The visible window; this object's rectangle when not set.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;

    /// <summary>Elastic behaves as clamped: the content stops at the edges without springing back.</summary>
    public MovementType movementType { get; set; } = MovementType.Clamped;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 30f;

    public ScrollRectEvent onValueChanged { get; set; } = new();

    public Scrollbar? horizontalScrollbar
    {
        get => _horizontalBar;
        set => Link(ref _horizontalBar, value, OnHorizontalBar);
    }

    public Scrollbar? verticalScrollbar
    {
        get => _verticalBar;
        set => Link(ref _verticalBar, value, OnVerticalBar);
    }

    private RectTransform? View => viewport ?? gameObject.rectTransform;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Scrolls the least that brings <paramref name="target"/> (inside the content) whole into the view. Main thread.</summary>
    public void ScrollIntoView(RectTransform target)
    {
        if (!TryBounds(out var view, out _)) return;
        var r = target.WorldRect;
        float Need(float min, float max, float viewMin, float viewMax) =>
            min < viewMin ? viewMin - min : max > viewMax ? MathF.Max(viewMax - max, viewMin - min) : 0f;
        var offset = new Vector2(horizontal ? Need(r.x, r.xMax, view.x, view.xMax) : 0f, vertical ? Need(r.y, r.yMax, view.y, view.yMax) : 0f);
        if (offset != Vector2.Zero) MoveContent(offset);
    }

    /// <summary>Stops any movement (kept for callers; this scroll view has no inertia).</summary>
    public void StopMovement() { }

    private bool TryBounds(out Rect view, out Rect area)
    {
        view = area = default;
        if (content == null || View is not { } v) return false;
        view = v.WorldRect;
        area = content.WorldRect;
        return true;
    }

    // axis 0 = x, 1 = y; the range is how far the content can travel along the axis.
    private static (float start, float viewStart, float range) Along(Rect view, Rect area, int axis) => axis == 0
        ? (area.x, view.x, area.width - view.width)
        : (area.y, view.y, area.height - view.height);

    private float GetNormalized(int axis)
    {
        if (!TryBounds(out var view, out var area)) return axis == 0 ? 0f : 1f;
        var (start, viewStart, range) = Along(view, area, axis);
        if (range <= 0f) return axis == 0 ? 0f : 1f;
        var travelled = (viewStart - start) / range;
        return axis == 0 ? travelled : 1f - travelled;
    }

    private void SetNormalized(int axis, float value)
    {
        if (float.IsNaN(value) || !TryBounds(out var view, out var area)) return;
        var (start, viewStart, range) = Along(view, area, axis);
        if (range <= 0f) return;
        var travelled = axis == 0 ? value : 1f - value;
        if (movementType != MovementType.Unrestricted) travelled = Math.Clamp(travelled, 0f, 1f);
        var move = viewStart - travelled * range - start;
        MoveContent(axis == 0 ? new Vector2(move, 0f) : new Vector2(0f, move));
    }

    /// <summary>Moves the content by a canvas-unit offset, then keeps it inside the viewport.</summary>
    private void MoveContent(Vector2 offset)
    {
        if (content == null) return;
        var before = content.anchoredPosition;
        content.anchoredPosition = before + offset;
        Clamp();
        if (content.anchoredPosition == before) return;
        SyncBars();
        onValueChanged.Invoke(normalizedPosition);
    }

    private void Clamp()
    {
        if (movementType == MovementType.Unrestricted || !TryBounds(out var view, out var area)) return;
        var fix = new Vector2(ClampAxis(view.x, view.xMax, area.x, area.width), ClampAxis(view.y, view.yMax, area.y, area.height));
        if (fix != Vector2.Zero) content!.anchoredPosition += fix;
    }

    // Content larger than the view must cover it; smaller content must stay inside it.
    private static float ClampAxis(float viewMin, float viewMax, float start, float length)
    {
        var lo = MathF.Min(viewMin, viewMax - length);
        var hi = MathF.Max(viewMin, viewMax - length);
        return Math.Clamp(start, lo, hi) - start;
    }

    private void SyncBars()
    {
        if (!TryBounds(out var view, out var area)) return;
        _syncingBars = true;
        try
        {
            if (_horizontalBar != null)
            {
                _horizontalBar.size = area.width > 0 ? view.width / area.width : 1f;
                Follow(_horizontalBar, horizontalNormalizedPosition);
            }
            if (_verticalBar != null)
            {
                _verticalBar.size = area.height > 0 ? view.height / area.height : 1f;
                Follow(_verticalBar, verticalNormalizedPosition);
            }
        }
        finally { _syncingBars = false; }
    }

    // A bar already at the position keeps its exact value: the position read back from the content's
    // rectangle drifts by rounding, and code that raises a bar until it reaches a target would never see it.
    private static void Follow(Scrollbar bar, float position)
    {
        if (MathF.Abs(bar.value - position) > 1e-4f) bar.SetValueWithoutNotify(position);
    }

    private void Link(ref Scrollbar? field, Scrollbar? bar, Action<float> listener)
    {
        field?.onValueChanged.RemoveListener(listener);
        field = bar;
        bar?.onValueChanged.AddListener(listener);
        SyncBars();
    }

    private void OnHorizontalBar(float v)
    {
        if (!_syncingBars) horizontalNormalizedPosition = v;
    }

    private void OnVerticalBar(float v)
    {
        if (!_syncingBars) verticalNormalizedPosition = v;
    }

    /// <summary>Keeps the content inside the viewport and the scrollbars in step after the frame's changes.</summary>
    protected override void LateUpdate()
    {
        if (content == null) return;
        var before = content.anchoredPosition;
        Clamp();
        SyncBars();
        if (content.anchoredPosition != before) onValueChanged.Invoke(normalizedPosition);
    }

    private Vector2 ScreenToCanvas(Vector2 screenDelta)
    {
        if (View is not { } v) return screenDelta;
        var world = v.WorldRect;
        var screen = v.ScreenRect;
        var kx = world.width > 0 && screen.width > 0 ? world.width / screen.width : 1f / CanvasRoot.ScaleFactor;
        var ky = world.height > 0 && screen.height > 0 ? world.height / screen.height : 1f / CanvasRoot.ScaleFactor;
        return new Vector2(screenDelta.X * kx, screenDelta.Y * ky);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    /// <summary>The content follows the pointer along the enabled axes (UI event pass, main thread).</summary>
    public void OnDrag(PointerEventData eventData)
    {
        var d = ScreenToCanvas(eventData.delta);
        MoveContent(new Vector2(horizontal ? d.X : 0f, vertical ? d.Y : 0f));
    }

    public void OnEndDrag(PointerEventData eventData) { }

    /// <summary>The wheel scrolls vertically, or horizontally in a list that only scrolls sideways.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        var notches = eventData.scrollDelta.Y;
        var step = notches * scrollSensitivity;
        if (vertical) MoveContent(new Vector2(0f, step));
        else if (horizontal) MoveContent(new Vector2(step, 0f));
    }
}
