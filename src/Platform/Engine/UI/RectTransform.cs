using System.Numerics;

namespace Brastow.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units: origin at the top left, y pointing down.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public bool Contains(Vector2 p) => p.X >= x && p.X < xMax && p.Y >= y && p.Y < yMax;
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        var x0 = MathF.Max(x, other.x);
        var y0 = MathF.Max(y, other.y);
        var x1 = MathF.Min(xMax, other.xMax);
        var y1 = MathF.Min(yMax, other.yMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    public static Rect MinMax(float x0, float y0, float x1, float y1) =>
        new(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
}

/// <summary>UI objects: made with a rectangle transform, and that transform read back.</summary>
public static class UiObjects
{
    extension(GameObject)
    {
        /// <summary>Creates an active UI object with a rectangle transform.</summary>
        public static GameObject CreateUI(string name, GameObject? parent = null) =>
            new(name, parent, static go => new RectTransform(go));
    }

    extension(GameObject go)
    {
        /// <summary>The rectangle transform of a UI object, or null for a world object.</summary>
        public RectTransform? rectTransform => go.transform as RectTransform;
    }
}

/// <summary>
/// Transform of a UI object: a rectangle placed by anchors within its parent's rectangle.
/// Canvas units have their origin at the top left with y pointing down; anchor (0,0) is the parent's
/// top-left corner and (1,1) its bottom-right one.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    internal RectTransform(GameObject owner) : base(owner) { }

    internal override bool IsUiTransform => true;

    /// <summary>A UI tree starts here: no rectangle transform above.</summary>
    internal bool IsUiRoot;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 anchorMin { get => _anchorMin; set => UiLayout.Set(ref _anchorMin, value); }
    public Vector2 anchorMax { get => _anchorMax; set => UiLayout.Set(ref _anchorMax, value); }
    public Vector2 pivot { get => _pivot; set => UiLayout.Set(ref _pivot, value); }
    public Vector2 anchoredPosition { get => _anchoredPosition; set => UiLayout.Set(ref _anchoredPosition, value); }
    public Vector2 sizeDelta { get => _sizeDelta; set => UiLayout.Set(ref _sizeDelta, value); }

    /// <summary>Stretches the rectangle over the whole parent.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>Places a fixed-size rectangle at an anchor point of the parent, offset by <paramref name="position"/>.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Offset of the top-left corner from the top-left anchor, in canvas units.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var delta = value - offsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the bottom-right corner from the bottom-right anchor, in canvas units.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var delta = value - offsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
        }
    }

    /// <summary>The rectangle relative to the pivot, in canvas units (x and y are the top-left corner).</summary>
    public Rect rect
    {
        get
        {
            var r = WorldRect;
            return new Rect(-pivot.X * r.width, -pivot.Y * r.height, r.width, r.height);
        }
    }

    /// <summary>The pivot point in canvas units. Setting it moves the rectangle without changing its anchors.</summary>
    public Vector2 canvasPosition
    {
        get
        {
            var r = WorldRect;
            return new Vector2(r.x + pivot.X * r.width, r.y + pivot.Y * r.height);
        }
        set => anchoredPosition += value - canvasPosition;
    }

    /// <summary>Sets the width or height, keeping the anchors and the pivot in place.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentRect = parent is RectTransform p ? p.WorldRect : CanvasRoot.RootRect(this);
        var d = sizeDelta;
        if (axis == Axis.Horizontal) d.X = size - (anchorMax.X - anchorMin.X) * parentRect.width;
        else d.Y = size - (anchorMax.Y - anchorMin.Y) * parentRect.height;
        sizeDelta = d;
    }

    /// <summary>A canvas point relative to this rectangle's pivot.</summary>
    public Vector2 InverseTransformPoint(Vector2 canvasPoint) => canvasPoint - canvasPosition;

    /// <summary>The rectangle in screen pixels, after every local scale up the hierarchy and the canvas scale.</summary>
    public Rect ScreenRect => UiLayout.ScreenRectOf(this);

    /// <summary>The part of <see cref="ScreenRect"/> that shows: not cut away by masks above it or by the screen's edges.</summary>
    public Rect VisibleScreenRect => UiLayout.VisibleRectOf(this);

    /// <summary>The rectangle in canvas units, computed from the parents' rectangles.</summary>
    public Rect WorldRect
    {
        get
        {
            var parentRect = parent is RectTransform p ? p.WorldRect : CanvasRoot.RootRect(this);
            return Compute(parentRect);
        }
    }

    internal Rect Compute(Rect parentRect)
    {
        var x0 = parentRect.x + anchorMin.X * parentRect.width;
        var x1 = parentRect.x + anchorMax.X * parentRect.width;
        var y0 = parentRect.y + anchorMin.Y * parentRect.height;
        var y1 = parentRect.y + anchorMax.Y * parentRect.height;
        var w = x1 - x0 + sizeDelta.X;
        var h = y1 - y0 + sizeDelta.Y;
        var refX = x0 + (x1 - x0) * pivot.X + anchoredPosition.X;
        var refY = y0 + (y1 - y0) * pivot.Y + anchoredPosition.Y;
        return new Rect(refX - pivot.X * w, refY - pivot.Y * h, w, h);
    }
}

/// <summary>The size of the UI reference canvas and its scale on the current screen.</summary>
public static class CanvasRoot
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private static Vector2 _screenSize = new(ReferenceWidth, ReferenceHeight);

    /// <summary>Screen size in pixels; set by the host (the window, or 1280×720 headless).</summary>
    public static Vector2 ScreenSize { get => _screenSize; set => UiLayout.Set(ref _screenSize, value); }

    /// <summary>Scale from canvas units to pixels, matching width and height equally (in log space).</summary>
    public static float ScaleFactor
    {
        get
        {
            var logW = MathF.Log2(ScreenSize.X / ReferenceWidth);
            var logH = MathF.Log2(ScreenSize.Y / ReferenceHeight);
            return MathF.Pow(2f, (logW + logH) * 0.5f);
        }
    }

    /// <summary>The canvas in canvas units: the screen divided by the scale factor.</summary>
    public static Rect CanvasRect
    {
        get
        {
            var s = ScaleFactor;
            return new Rect(0, 0, ScreenSize.X / s, ScreenSize.Y / s);
        }
    }

    internal static Rect RootRect(RectTransform _) => CanvasRect;

    public static Vector2 ToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;
    public static Vector2 ToCanvas(Vector2 screenPoint) => screenPoint / ScaleFactor;

    internal static void Reset() => ScreenSize = new Vector2(ReferenceWidth, ReferenceHeight);
}
