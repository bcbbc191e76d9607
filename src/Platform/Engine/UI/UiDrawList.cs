using System.Numerics;

namespace Brastow.Engine.UI;

/// <summary>One graphic to draw, with everything a renderer needs already worked out.</summary>
/// <param name="graphic">The <see cref="Text"/> or <see cref="Image"/> (or another graphic) to draw.</param>
/// <param name="rect">Where, in screen pixels (after local scales and the canvas scale).</param>
/// <param name="clip">The visible window in screen pixels (masks of scroll views; the whole screen otherwise).</param>
/// <param name="color">The final colour: the graphic's colour, times its selectable's tint, times <paramref name="alpha"/>.</param>
/// <param name="alpha">The product of the canvas groups' alphas above the graphic.</param>
/// <param name="scale">Screen pixels per canvas unit along x and y (multiply font sizes and corner radii by it).</param>
/// <param name="rotation">Degrees clockwise about the centre of <paramref name="rect"/> (summed up the hierarchy).</param>
/// <param name="raycastable">Whether the pointer can land on it.</param>
public readonly record struct UiDrawItem(
    Graphic graphic, Rect rect, Rect clip, Color color, float alpha, Vector2 scale, float rotation, bool raycastable)
{
    /// <summary>Something would show on screen: not fully transparent, not empty, not clipped away.</summary>
    public bool visible =>
        color.a > 0f && rect.width > 0f && rect.height > 0f && rect.Intersect(clip).width > 0f
        && (graphic is not Text t || !string.IsNullOrEmpty(t.text))
        && graphic.gameObject.GetComponent<Mask>() is not { showMaskGraphic: false };

    /// <summary>The selectable tinting this graphic, whose state (normal, highlighted, pressed, disabled) the renderer may show.</summary>
    public Selectable? selectable => graphic.TintedBy ?? graphic.gameObject.GetComponent<Selectable>();

    /// <summary>A text's font size in screen pixels.</summary>
    public float fontPixelSize => graphic is Text t ? t.fontSize * scale.Y : 0f;
}

/// <summary>
/// The UI in draw order: trees by canvas sorting order, then creation order; within a tree, parents before
/// children and children in sibling order. Hit tests walk the same list backwards, so what is drawn on top
/// takes the pointer. Main thread.
/// </summary>
public static class UiDrawList
{
    /// <summary>
    /// Lays out and lists every active, enabled graphic of the loaded UI, the invisible ones included
    /// (a clear image still blocks the pointer). The list is reused: read it before the next call. While
    /// nothing it carries changed, the next call hands back the same list without laying it out again.
    /// </summary>
    public static IReadOnlyList<UiDrawItem> Build() => UiLayout.Build();

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public static GameObject? Raycast(Vector2 screenPoint)
    {
        var items = UiLayout.Build();
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.raycastable && item.clip.Contains(screenPoint) && item.rect.Contains(screenPoint)) return item.graphic.gameObject;
        }
        return null;
    }
}

/// <summary>Works out rectangles, clips, alphas and order for the draw list and for single rectangles.</summary>
internal static class UiLayout
{
    /// <summary>One built list with its scratch buffers; a second one serves the reuse check.</summary>
    private sealed class Pass
    {
        public readonly List<UiDrawItem> Items = new();
        public readonly List<(int order, int layer, int seq)> Keys = new();
        public readonly List<int> Index = new();
        public readonly List<UiDrawItem> Sorted = new();
        public readonly Comparison<int> ByKey;
        public int Layer;

        // Made once, so sorting trees by canvas order allocates nothing.
        public Pass() => ByKey = (a, b) => Keys[a].CompareTo(Keys[b]);

        public void Clear()
        {
            Items.Clear();
            Keys.Clear();
            Index.Clear();
            Sorted.Clear();
            Layer = 0;
        }
    }

    private static readonly Pass Main = new();
    private static readonly Pass Check = new();
    private static Pass _pass = Main;
    private static IReadOnlyList<UiDrawItem>? _built;
    private static int _builtVersion;

    /// <summary>
    /// Bumped by every change that can alter the laid-out list: rectangles, scales and rotations, parents and
    /// sibling order, activity, components added, enabled or destroyed, graphics' colours and raycast flags,
    /// selectables' tints and the pointer's hover and press, canvas groups, canvases, layout groups, fitters,
    /// layout elements and the screen size. Texts, sprites and fills are read from the graphic when drawn.
    /// </summary>
    internal static int Version => _ownVersion + HierarchyChanges.Version;

    // The UI's own changes; the object model counts its own (both only grow, so their sum changes with either).
    private static int _ownVersion;

    /// <summary>Lists actually laid out (not handed back again unchanged); for tests and benches.</summary>
    internal static long Builds { get; private set; }

    /// <summary>
    /// Tests: every reuse of the last list is checked against a fresh layout, and a difference throws, so a
    /// setter that forgets to bump <see cref="Version"/> fails whichever test meets it.
    /// </summary>
    internal static bool CheckReuse { get; set; }

    internal static void Changed() => _ownVersion++;

    /// <summary>
    /// Seconds a pointer target must have been on screen before a press on it counts: a press the player began
    /// before a panel appeared (the ad that came up under a click in flight) is not one on that panel.
    /// </summary>
    internal const double PressGuardSeconds = 0.15;

    /// <summary>A graphic that was no pointer target in the previous list starts a new run as one now.</summary>
    private static void NoteTarget(Graphic graphic)
    {
        if (graphic.TargetInBuild != Builds - 1 && graphic.TargetInBuild != Builds)
        {
            graphic.TargetSinceFrame = Time.frameCount;
            graphic.TargetSince = Time.realtimeSinceStartupAsDouble;
        }
        graphic.TargetInBuild = Builds;
    }

    /// <summary>
    /// The object's graphic has been a pointer target long enough for a press to be one on it: listed before this
    /// frame's input was read and for <see cref="PressGuardSeconds"/>. An object without a graphic is settled.
    /// </summary>
    internal static bool Settled(GameObject? obj)
    {
        if (obj?.GetComponent<Graphic>() is not { } g) return true;
        Build();
        return SettledGraphic(g);
    }

    private static bool SettledGraphic(Graphic g) =>
        g.TargetInBuild == Builds && Time.frameCount - g.TargetSinceFrame >= 2
        && Time.realtimeSinceStartupAsDouble - g.TargetSince >= PressGuardSeconds - 1e-9;

    /// <summary>Every pointer target on screen is settled (headless drivers wait for it before a key presses the focus).</summary>
    internal static bool AllSettled()
    {
        foreach (var item in Build())
            if (item.raycastable && !SettledGraphic(item.graphic)) return false;
        return true;
    }

    /// <summary>Stores <paramref name="value"/> and bumps <see cref="Version"/> when it differs.</summary>
    internal static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _ownVersion++;
    }

    /// <summary>Canvas units to screen pixels: a per-axis scale and an offset.</summary>
    internal readonly record struct Map(Vector2 scale, Vector2 offset)
    {
        public Vector2 Apply(Vector2 p) => p * scale + offset;

        public Rect Apply(Rect r)
        {
            var a = Apply(new Vector2(r.x, r.y));
            var b = Apply(new Vector2(r.xMax, r.yMax));
            return Rect.MinMax(a.X, a.Y, b.X, b.Y);
        }

        /// <summary>This map after a local scale about <paramref name="pivot"/> (canvas units).</summary>
        public Map Then(Vector2 localScale, Vector2 pivot) =>
            localScale == Vector2.One ? this : new Map(scale * localScale, scale * (pivot - pivot * localScale) + offset);
    }

    private struct Context
    {
        public Rect parentRect;
        public Map map;
        public Rect clip;
        public float alpha;
        public bool blocks;
        public float rotation;
        public int order;
        public int layer;
    }

    internal static Map Root => new(new Vector2(CanvasRoot.ScaleFactor), Vector2.Zero);

    internal static Rect Screen => new(0, 0, CanvasRoot.ScreenSize.X, CanvasRoot.ScreenSize.Y);

    private static (Rect layout, Map map) Step(RectTransform rt, Rect parentRect, Map parentMap)
    {
        var r = rt.Compute(parentRect);
        var pivot = new Vector2(r.x + rt.pivot.X * r.width, r.y + rt.pivot.Y * r.height);
        var s = rt.localScale;
        return (r, parentMap.Then(new Vector2(s.X, s.Y), pivot));
    }

    private static readonly List<RectTransform> Chain = new();

    internal static Rect ScreenRectOf(RectTransform rt)
    {
        // Reused: hit tests ask for rectangles every frame, and a steady frame allocates nothing.
        var chain = Chain;
        chain.Clear();
        for (Transform? t = rt; t is RectTransform r; t = t.parent) chain.Add(r);
        var parentRect = CanvasRoot.CanvasRect;
        var map = Root;
        var layout = parentRect;
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            (layout, map) = Step(chain[i], parentRect, map);
            parentRect = layout;
        }
        // Emptied again, so the list holds no objects between calls (nor after a process reset).
        chain.Clear();
        return map.Apply(layout);
    }

    /// <summary>The part of the object's screen rectangle not cut away by masks above it or by the screen's edges.</summary>
    internal static Rect VisibleRectOf(RectTransform rt)
    {
        var visible = rt.ScreenRect.Intersect(Screen);
        for (var t = rt.parent; t is RectTransform r; t = t.parent)
            if (IsMask(r.gameObject)) visible = visible.Intersect(r.ScreenRect);
        return visible;
    }

    private static bool IsMask(GameObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Mask or RectMask2D && components[i].enabled && !components[i].DestroyQueued) return true;
        return false;
    }

    /// <summary>Runs layout groups and size fitters before anything reads rectangles for drawing or hit tests.</summary>
    internal static void ApplyLayouts()
    {
        if (Fitters.Count == 0 && Groups.Count == 0) return;
        // Sizes settle from the leaves up, then positions from the root down.
        Fitters.Sort(static (a, b) => Depth(b.transform).CompareTo(Depth(a.transform)));
        foreach (var f in Fitters) f.Fit();
        Groups.Sort(static (a, b) => Depth(a.transform).CompareTo(Depth(b.transform)));
        foreach (var g in Groups)
            if (g.gameObject.rectTransform is { } rt) g.Arrange(rt.WorldRect);
    }

    /// <summary>Enabled layout groups and size fitters on active objects (they register themselves).</summary>
    internal static readonly List<LayoutGroup> Groups = new();
    internal static readonly List<ContentSizeFitter> Fitters = new();

    // Objects with a rectangle transform and no rectangle transform above them: where the UI trees start.
    // Kept as parents change, so a frame's layout visits the UI only, not every object of the world.
    private static readonly List<RectTransform> UiRoots = new();
    private static readonly List<RectTransform> RootsInOrder = new();
    private static bool _uiRootsNested;

    /// <summary>After an object is made or its parent changes: which UI trees start at or below it now.</summary>
    internal static void OnParentChanged(Transform t)
    {
        var underUi = t.gameObject.DestroyDone;
        for (var p = t.parent; p != null && !underUi; p = p.parent) underUi = p is RectTransform;
        MarkRoots(t, !underUi);
        _uiRootsNested = UiRoots.Exists(static r => r.parent != null);
    }

    private static void MarkRoots(Transform t, bool mayStartTree)
    {
        if (t is RectTransform rt)
        {
            // Below a rectangle transform nothing starts a tree of its own, wherever this one goes.
            if (rt.IsUiRoot == mayStartTree) return;
            rt.IsUiRoot = mayStartTree;
            if (mayStartTree) AddRoot(rt);
            else UiRoots.Remove(rt);
            return;
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) MarkRoots(children[i], mayStartTree);
    }

    private static void AddRoot(RectTransform rt)
    {
        var serial = rt.gameObject.Serial;
        var at = UiRoots.Count;
        while (at > 0 && UiRoots[at - 1].gameObject.Serial > serial) at--;
        UiRoots.Insert(at, rt);
    }

    internal static void Reset()
    {
        Main.Clear();
        Check.Clear();
        _pass = Main;
        _built = null;
        _builtVersion = 0;
        _ownVersion = 0;
        Builds = 0;
        CheckReuse = false;
        Chain.Clear();
        LayoutGroup.ResetPool();
        UiRoots.Clear();
        RootsInOrder.Clear();
        _uiRootsNested = false;
        Groups.Clear();
        Fitters.Clear();
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    /// <summary>
    /// The draw list, laid out again only when something it depends on changed since the last one: the pointer
    /// pass, navigation and the renderer share one layout in a frame where nothing moved between them.
    /// </summary>
    internal static IReadOnlyList<UiDrawItem> Build()
    {
        if (_built != null && _builtVersion == Version)
        {
            if (CheckReuse) CheckAgainstFresh(_built);
            return _built;
        }
        Builds++;
        _built = null;
        var before = Version;
        var list = Lay(Main);
        _built = list;
        // Layout groups and fitters that moved something run again next time, as they would have without the
        // reuse, until a pass of theirs changes nothing.
        _builtVersion = before;
        return list;
    }

    private static IReadOnlyList<UiDrawItem> Lay(Pass pass)
    {
        ApplyLayouts();
        _pass = pass;
        pass.Clear();
        try
        {
            foreach (var rt in TreesInWalkOrder())
                if (UsableUpToRoot(rt.gameObject)) VisitTree(rt.gameObject);
        }
        finally { _pass = Main; }
        if (InOrder(pass.Keys)) return pass.Items;
        for (var i = 0; i < pass.Items.Count; i++) pass.Index.Add(i);
        pass.Index.Sort(pass.ByKey);
        foreach (var i in pass.Index) pass.Sorted.Add(pass.Items[i]);
        return pass.Sorted;
    }

    private static void CheckAgainstFresh(IReadOnlyList<UiDrawItem> reused)
    {
        var version = Version;
        var fresh = Lay(Check);
        string? fault = null;
        if (Version != version) fault = "a layout group or fitter moved something";
        else if (fresh.Count != reused.Count) fault = $"{fresh.Count} items instead of {reused.Count}";
        else
            for (var i = 0; i < fresh.Count && fault == null; i++)
                if (!fresh[i].Equals(reused[i])) fault = $"item {i} is {fresh[i]}, the reused list has {reused[i]}";
        Check.Clear();
        if (fault != null) throw new InvalidOperationException("The reused UI draw list is stale: " + fault + ".");
    }

    // Trees without sorting orders come out of the walk already in order.
    private static bool InOrder(List<(int order, int layer, int seq)> keys)
    {
        for (var i = 1; i < keys.Count; i++)
            if (keys[i - 1].CompareTo(keys[i]) > 0) return false;
        return true;
    }

    private static bool Usable(GameObject o) => o.activeSelf && !o.DestroyQueued && !o.DestroyDone;

    private static bool UsableUpToRoot(GameObject o)
    {
        for (Transform? t = o.transform; t != null; t = t.parent)
            if (!Usable(t.gameObject)) return false;
        return true;
    }

    /// <summary>
    /// The UI trees in the order a depth-first walk of the world from its roots (in creation order) meets them:
    /// usually roots themselves, kept in creation order; trees under world objects are sorted into that walk.
    /// </summary>
    private static List<RectTransform> TreesInWalkOrder()
    {
        if (UiRoots.Exists(static r => r.gameObject.DestroyDone))
        {
            foreach (var r in UiRoots) if (r.gameObject.DestroyDone) r.IsUiRoot = false;
            UiRoots.RemoveAll(static r => !r.IsUiRoot);
            _uiRootsNested = UiRoots.Exists(static r => r.parent != null);
        }
        if (!_uiRootsNested) return UiRoots;
        RootsInOrder.Clear();
        RootsInOrder.AddRange(UiRoots);
        RootsInOrder.Sort(static (a, b) => WalkOrder(a, b));
        return RootsInOrder;
    }

    private static int WalkOrder(Transform a, Transform b)
    {
        var da = Depth(a);
        var db = Depth(b);
        while (da > db) { a = a.parent!; da--; }
        while (db > da) { b = b.parent!; db--; }
        if (a == b) return 0;
        while (a.parent != b.parent) { a = a.parent!; b = b.parent!; }
        return a.parent is { } p
            ? p.GetChildIndex(a).CompareTo(p.GetChildIndex(b))
            : a.gameObject.Serial.CompareTo(b.gameObject.Serial);
    }

    private static void VisitTree(GameObject obj)
    {
        // The sorting order of the nearest enabled canvas, the tree's own or one on a world object above it.
        var order = 0;
        for (Transform? t = obj.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { enabled: true } canvas) { order = canvas.sortingOrder; break; }
        var ctx = new Context
        {
            parentRect = CanvasRoot.CanvasRect,
            map = Root,
            clip = Screen,
            alpha = 1f,
            blocks = true,
            order = order,
            layer = ++_pass.Layer,
        };
        Visit(obj, ctx, isLayerRoot: true);
    }

    private static void Visit(GameObject obj, Context ctx, bool isLayerRoot)
    {
        var rt = (RectTransform)obj.transform;
        if (!isLayerRoot && obj.GetComponent<Canvas>() is { enabled: true, overrideSorting: true } nested)
        {
            ctx.order = nested.sortingOrder;
            ctx.layer = ++_pass.Layer;
        }
        var (layout, map) = Step(rt, ctx.parentRect, ctx.map);
        var rect = map.Apply(layout);
        var rotation = ctx.rotation + (rt.localRotation == System.Numerics.Quaternion.Identity ? 0f : rt.localEulerAngles.Z);

        var alpha = ctx.alpha;
        var blocks = ctx.blocks;
        var clip = ctx.clip;
        var masks = false;
        Graphic? graphic = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.enabled || c.DestroyQueued) continue;
            switch (c)
            {
                case CanvasGroup g:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case Mask or RectMask2D:
                    masks = true;
                    break;
                case Graphic gr when graphic == null:
                    graphic = gr;
                    break;
            }
        }
        if (graphic != null)
        {
            var color = graphic.tintedColor;
            color.a *= alpha;
            var pass = _pass;
            var target = graphic.raycastTarget && blocks;
            if (target && pass == Main) NoteTarget(graphic);
            pass.Items.Add(new UiDrawItem(graphic, rect, clip, color, alpha, map.scale, rotation, target));
            pass.Keys.Add((ctx.order, ctx.layer, pass.Items.Count));
        }

        var children = obj.transform.Children;
        if (children.Count == 0) return;
        var childCtx = ctx;
        childCtx.parentRect = layout;
        childCtx.map = map;
        childCtx.clip = masks ? clip.Intersect(rect) : clip;
        childCtx.alpha = alpha;
        childCtx.blocks = blocks;
        childCtx.rotation = rotation;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (Usable(child) && child.transform is RectTransform) Visit(child, childCtx, isLayerRoot: false);
        }
    }
}
