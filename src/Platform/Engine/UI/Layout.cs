using System.Buffers;
using System.Numerics;

namespace Brastow.Engine.UI;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public struct RectOffset(int left = 0, int right = 0, int top = 0, int bottom = 0)
{
    public int left = left;
    public int right = right;
    public int top = top;
    public int bottom = bottom;

    public readonly int horizontal => left + right;
    public readonly int vertical => top + bottom;
}

/// <summary>Sizes a child asks of its layout group; negative values mean "not set" (use its current size).</summary>
public sealed class LayoutElement : Component
{
    private bool _ignoreLayout;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;

    public bool ignoreLayout { get => _ignoreLayout; set => UiLayout.Set(ref _ignoreLayout, value); }
    public float preferredWidth { get => _preferredWidth; set => UiLayout.Set(ref _preferredWidth, value); }
    public float preferredHeight { get => _preferredHeight; set => UiLayout.Set(ref _preferredHeight, value); }
}

/// <summary>
/// Places the active children of its object (skipping those whose <see cref="LayoutElement"/> ignores layout).
/// Groups apply themselves before a draw or pointer pass that follows a change, and on <see cref="Canvas.ForceUpdateCanvases"/>.
/// Children are placed from the top-left corner with their anchors set there.
/// </summary>
public abstract class LayoutGroup : Component
{
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    protected sealed override void OnEnable()
    {
        UiLayout.Groups.Add(this);
        UiLayout.Changed();
    }

    protected sealed override void OnDisable()
    {
        UiLayout.Groups.Remove(this);
        UiLayout.Changed();
    }

    public RectOffset padding
    {
        get => _padding;
        set
        {
            _padding = value;
            UiLayout.Changed();
        }
    }

    /// <summary>Where the children sit as a block when they do not fill the group.</summary>
    public TextAnchor childAlignment { get => _childAlignment; set => UiLayout.Set(ref _childAlignment, value); }

    private static readonly Stack<List<RectTransform>> Pool = new();

    internal static void ResetPool() => Pool.Clear();

    /// <summary>The children taking part, in a pooled list to hand back with <see cref="Return"/>.</summary>
    internal List<RectTransform> RentChildren()
    {
        var list = Pool.Count > 0 ? Pool.Pop() : new List<RectTransform>();
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var t = children[i];
            if (t is not RectTransform rt || !t.gameObject.activeSelf || t.gameObject.DestroyQueued) continue;
            if (t.gameObject.GetComponent<LayoutElement>() is { enabled: true, ignoreLayout: true }) continue;
            list.Add(rt);
        }
        return list;
    }

    internal static void Return(List<RectTransform> list)
    {
        list.Clear();
        Pool.Push(list);
    }

    /// <summary>The area inside the padding, relative to the group's own top-left corner.</summary>
    internal Rect Inner(Rect own) =>
        new(padding.left, padding.top, MathF.Max(0f, own.width - padding.horizontal), MathF.Max(0f, own.height - padding.vertical));

    /// <summary>The size the group needs for its children, padding included, when its rectangle is <paramref name="own"/>.</summary>
    internal abstract Vector2 PreferredSize(Rect own);

    internal abstract void Arrange(Rect own);

    /// <summary>Offset of a block of <paramref name="used"/> within <paramref name="inner"/> by <see cref="childAlignment"/>.</summary>
    internal Vector2 AlignOffset(Rect inner, Vector2 used)
    {
        var f = new Vector2((int)childAlignment % 3 * 0.5f, (int)childAlignment / 3 * 0.5f);
        return new Vector2(inner.x + MathF.Max(0f, inner.width - used.X) * f.X, inner.y + MathF.Max(0f, inner.height - used.Y) * f.Y);
    }

    /// <summary>Puts a child's top-left corner at <paramref name="topLeft"/> of this group's rectangle, with the given size.</summary>
    internal static void Put(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        child.anchorMin = child.anchorMax = Vector2.Zero;
        child.sizeDelta = size;
        child.anchoredPosition = topLeft + child.pivot * size;
    }

    /// <summary>A child's preferred size: its layout element's, a nested group's, or its current size.</summary>
    internal static Vector2 PreferredOf(RectTransform child, Rect parentRect)
    {
        var rect = child.Compute(parentRect);
        var current = rect.size;
        if (child.gameObject.GetComponent<LayoutGroup>() is { enabled: true } nested) current = nested.PreferredSize(rect);
        if (child.gameObject.GetComponent<LayoutElement>() is { enabled: true } e)
        {
            if (e.preferredWidth >= 0f) current.X = e.preferredWidth;
            if (e.preferredHeight >= 0f) current.Y = e.preferredHeight;
        }
        return current;
    }
}

/// <summary>Lines the children up in a row (<see cref="HorizontalLayoutGroup"/>) or a column (<see cref="VerticalLayoutGroup"/>).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;

    public float spacing { get => _spacing; set => UiLayout.Set(ref _spacing, value); }

    /// <summary>Set the children's widths (else they keep theirs).</summary>
    public bool childControlWidth { get => _childControlWidth; set => UiLayout.Set(ref _childControlWidth, value); }
    public bool childControlHeight { get => _childControlHeight; set => UiLayout.Set(ref _childControlHeight, value); }

    /// <summary>Controlled children share the spare width (along a row) or take the full width (across a column).</summary>
    public bool childForceExpandWidth { get => _childForceExpandWidth; set => UiLayout.Set(ref _childForceExpandWidth, value); }
    public bool childForceExpandHeight { get => _childForceExpandHeight; set => UiLayout.Set(ref _childForceExpandHeight, value); }

    private protected abstract int MainAxis { get; }

    internal override Vector2 PreferredSize(Rect own)
    {
        var children = RentChildren();
        float along = 0f, across = 0f;
        foreach (var c in children)
        {
            var p = PreferredOf(c, own);
            along += Pick(p, MainAxis);
            across = MathF.Max(across, Pick(p, 1 - MainAxis));
        }
        if (children.Count > 1) along += spacing * (children.Count - 1);
        Return(children);
        var size = MainAxis == 0 ? new Vector2(along, across) : new Vector2(across, along);
        return size + new Vector2(padding.horizontal, padding.vertical);
    }

    internal override void Arrange(Rect own)
    {
        var children = RentChildren();
        if (children.Count > 0) Arrange(own, children);
        Return(children);
    }

    private void Arrange(Rect own, List<RectTransform> children)
    {
        var inner = Inner(own);
        var main = MainAxis;
        var innerAlong = Pick(inner.size, main);
        var innerAcross = Pick(inner.size, 1 - main);
        var controlAlong = main == 0 ? childControlWidth : childControlHeight;
        var controlAcross = main == 0 ? childControlHeight : childControlWidth;
        var expandAlong = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        var expandAcross = main == 0 ? childForceExpandHeight : childForceExpandWidth;

        var sizes = ArrayPool<Vector2>.Shared.Rent(children.Count);
        var total = spacing * (children.Count - 1);
        for (var i = 0; i < children.Count; i++)
        {
            var current = children[i].Compute(own).size;
            var preferred = controlAlong || controlAcross ? PreferredOf(children[i], own) : current;
            var along = controlAlong ? Pick(preferred, main) : Pick(current, main);
            var across = controlAcross ? (expandAcross ? innerAcross : Pick(preferred, 1 - main)) : Pick(current, 1 - main);
            sizes[i] = main == 0 ? new Vector2(along, across) : new Vector2(across, along);
            total += along;
        }
        var spare = innerAlong - total;
        if (spare > 0f && controlAlong && expandAlong)
        {
            var share = spare / children.Count;
            for (var i = 0; i < children.Count; i++) sizes[i] += main == 0 ? new Vector2(share, 0f) : new Vector2(0f, share);
            total = innerAlong;
        }

        var block = main == 0 ? new Vector2(total, innerAcross) : new Vector2(innerAcross, total);
        var origin = AlignOffset(inner, block);
        var cursor = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            // Across the line each child is aligned on its own within the inner rectangle.
            var acrossSlack = innerAcross - Pick(s, 1 - main);
            var acrossFraction = main == 0 ? (int)childAlignment / 3 * 0.5f : (int)childAlignment % 3 * 0.5f;
            var acrossPos = Pick(new Vector2(inner.x, inner.y), 1 - main) + MathF.Max(0f, acrossSlack) * acrossFraction;
            var alongPos = Pick(origin, main) + cursor;
            Put(children[i], main == 0 ? new Vector2(alongPos, acrossPos) : new Vector2(acrossPos, alongPos), s);
            cursor += Pick(s, main) + spacing;
        }
        ArrayPool<Vector2>.Shared.Return(sizes);
    }

    private static float Pick(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override int MainAxis => 1;
}

/// <summary>Places the children in cells of <see cref="cellSize"/>, row by row (or column by column) from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Axis { Horizontal, Vertical }

    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private Axis _startAxis;
    private Constraint _constraint;
    private int _constraintCount = 2;

    public Vector2 cellSize { get => _cellSize; set => UiLayout.Set(ref _cellSize, value); }
    public Vector2 spacing { get => _spacing; set => UiLayout.Set(ref _spacing, value); }
    public Axis startAxis { get => _startAxis; set => UiLayout.Set(ref _startAxis, value); }
    public Constraint constraint { get => _constraint; set => UiLayout.Set(ref _constraint, value); }
    public int constraintCount { get => _constraintCount; set => UiLayout.Set(ref _constraintCount, value); }

    private (int columns, int rows) Shape(int count, float innerWidth, float innerHeight)
    {
        if (count == 0) return (0, 0);
        var n = Math.Max(1, constraintCount);
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                return (n, (count + n - 1) / n);
            case Constraint.FixedRowCount:
                return ((count + n - 1) / n, n);
            default:
                if (startAxis == Axis.Horizontal)
                {
                    var cols = Math.Clamp((int)MathF.Floor((innerWidth + spacing.X + 0.001f) / (cellSize.X + spacing.X)), 1, count);
                    return (cols, (count + cols - 1) / cols);
                }
                var rows = Math.Clamp((int)MathF.Floor((innerHeight + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)), 1, count);
                return ((count + rows - 1) / rows, rows);
        }
    }

    private Vector2 BlockSize(int columns, int rows) => new(
        columns * cellSize.X + Math.Max(0, columns - 1) * spacing.X,
        rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);

    internal override Vector2 PreferredSize(Rect own)
    {
        var inner = Inner(own);
        var children = RentChildren();
        var (columns, rows) = Shape(children.Count, inner.width, inner.height);
        Return(children);
        return BlockSize(columns, rows) + new Vector2(padding.horizontal, padding.vertical);
    }

    internal override void Arrange(Rect own)
    {
        var children = RentChildren();
        var inner = Inner(own);
        var (columns, rows) = Shape(children.Count, inner.width, inner.height);
        var origin = AlignOffset(inner, BlockSize(columns, rows));
        for (var i = 0; i < children.Count; i++)
        {
            var (col, row) = startAxis == Axis.Horizontal ? (i % columns, i / columns) : (i / rows, i % rows);
            var at = origin + new Vector2(col * (cellSize.X + spacing.X), row * (cellSize.Y + spacing.Y));
            Put(children[i], at, cellSize);
        }
        Return(children);
    }
}

/// <summary>Sizes its object to what the layout group on it needs (a scroll view's content that grows with its rows).</summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    protected override void OnEnable()
    {
        UiLayout.Fitters.Add(this);
        UiLayout.Changed();
    }

    protected override void OnDisable()
    {
        UiLayout.Fitters.Remove(this);
        UiLayout.Changed();
    }

    public FitMode horizontalFit { get => _horizontalFit; set => UiLayout.Set(ref _horizontalFit, value); }
    public FitMode verticalFit { get => _verticalFit; set => UiLayout.Set(ref _verticalFit, value); }

    internal void Fit()
    {
        if (gameObject.rectTransform is not { } rt || gameObject.GetComponent<LayoutGroup>() is not { enabled: true } group) return;
        var size = group.PreferredSize(rt.WorldRect);
        if (horizontalFit != FitMode.Unconstrained) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
        if (verticalFit != FitMode.Unconstrained) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
    }
}
