using System.Numerics;

namespace Brastow.Engine.UI;

/// <summary>
/// Using every screen without a pointer: arrows (or the pad's d-pad and left stick) move the focus to the nearest
/// widget that way, Tab / Shift+Tab go through them in reading order, Enter (or the pad's A) presses the focused one,
/// Escape (or B) is the back key of <see cref="Input.backPressed"/>. Only widgets of the top-most panel that the
/// pointer could reach take the focus, so a dialog keeps it inside; when a screen opens, its first widget (in reading
/// order, or one marked <see cref="Selectable.firstFocus"/>) is focused, and when a panel closes the focus goes back to
/// where it was below. The focus is <see cref="EventSystem.currentSelectedGameObject"/>; renderers draw a ring round
/// <see cref="focusRect"/>. Runs in the frame loop right after the pointer's events, on the main thread; it stands
/// aside while play holds the controls (<see cref="Input.wantsPointerCapture"/>).
/// </summary>
public static class UiNavigation
{
    /// <summary>Seconds a held direction waits before it repeats.</summary>
    public const float RepeatDelay = 0.4f;

    /// <summary>Seconds between repeats of a held direction.</summary>
    public const float RepeatInterval = 0.12f;

    private readonly record struct Candidate(Selectable selectable, Rect rect);

    private sealed class Order(bool byX) : IComparer<Candidate>
    {
        public int Compare(Candidate a, Candidate b) => byX ? a.rect.x.CompareTo(b.rect.x) : a.rect.y.CompareTo(b.rect.y);
    }

    private static readonly Order ByTop = new(false);
    private static readonly Order ByLeft = new(true);
    private static readonly List<Candidate> Candidates = new();
    private static readonly List<Candidate> Row = new();
    private static readonly List<(Transform tree, Selectable selectable)> Remembered = new();
    private static Vector2 _heldDirection;
    private static float _repeatIn;

    /// <summary>Set while a screen listens for raw keys (a key being bound): navigation reads no keys then.</summary>
    public static bool suspended { get; set; }

    /// <summary>The focus ring shows: the player used the keyboard or the pad last, not the mouse.</summary>
    public static bool showFocus { get; private set; } = true;

    /// <summary>The focused widget, when it is one navigation may use now.</summary>
    public static Selectable? focused { get; private set; }

    /// <summary>Where to draw the focus ring (screen pixels), or null when none shows.</summary>
    public static Rect? focusRect
    {
        get
        {
            if (!showFocus || Input.wantsPointerCapture || focused is not { } f || !f.IsAlive() || !f.gameObject.activeInHierarchy) return null;
            if (f.gameObject.rectTransform is not { } rt) return null;
            var r = UiLayout.VisibleRectOf(rt);
            return r.width > 0f && r.height > 0f ? r : null;
        }
    }

    internal static void Process()
    {
        if (Input.wantsPointerCapture || Input.pointerCaptured)
        {
            focused = null;
            _heldDirection = Vector2.Zero;
            return;
        }
        var move = ReadDirection();
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        var tab = suspended ? 0 : Input.GetKeyDown(Key.Tab) ? (shift ? -1 : 1) : 0;
        var submit = !suspended && (Input.GetKeyDown(Key.Enter) || Gamepad.GetButtonDown(GamepadButton.A));
        if (suspended) move = Vector2.Zero;
        if (Input.lastDevice == InputDevice.Mouse) showFocus = false;

        var items = UiLayout.Build();
        var top = TopTree(items);
        var current = EventSystem.current.currentSelectedGameObject?.GetComponent<Selectable>();
        if (top == null)
        {
            focused = null;
            return;
        }
        if (current == null || !Usable(current) || TreeOf(current) != top || !Reachable(current, items))
        {
            if (focused != null && Usable(focused)) Remember(focused);
            current = Refocus(top, items);
        }
        focused = current;
        if (current == null || (move == Vector2.Zero && tab == 0 && !submit)) return;
        if (!showFocus)
        {
            // The first key shows where the focus is; the next one acts on it.
            showFocus = true;
            return;
        }
        if (submit)
        {
            // As with the pointer: Enter or A pressed as a panel opens (a jump in play) does not press its button.
            if (UiLayout.Settled(current.targetGraphic?.gameObject ?? current.gameObject)) current.OnSubmit();
            return;
        }
        if (move != Vector2.Zero && current.OnNavigate(move)) return;
        Collect(top, items);
        var next = tab != 0 ? Step(current, tab) : Nearest(current, move);
        if (next != null) Focus(next);
    }

    /// <summary>Makes <paramref name="selectable"/> the focus and, unless told otherwise, scrolls it into view. Main thread.</summary>
    public static void Focus(Selectable selectable, bool scrollIntoView = true)
    {
        EventSystem.current.SetSelectedGameObject(selectable.gameObject);
        focused = selectable;
        if (!scrollIntoView) return;
        for (var t = selectable.transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<ScrollRect>() is { enabled: true } scroll && selectable.gameObject.rectTransform is { } rt)
                scroll.ScrollIntoView(rt);
    }

    /// <summary>The widgets navigation can reach now, in reading order (for tests and tools). The list is reused.</summary>
    public static IReadOnlyList<Selectable> Reachable()
    {
        var items = UiLayout.Build();
        var top = TopTree(items);
        Collect(top, items);
        var result = new List<Selectable>(Candidates.Count);
        foreach (var c in Candidates) result.Add(c.selectable);
        return result;
    }

    private static Vector2 ReadDirection()
    {
        var dir = Vector2.Zero;
        if (Input.GetKey(Key.Up) || Gamepad.GetButton(GamepadButton.DpadUp)) dir = new Vector2(0f, -1f);
        else if (Input.GetKey(Key.Down) || Gamepad.GetButton(GamepadButton.DpadDown)) dir = new Vector2(0f, 1f);
        else if (Input.GetKey(Key.Left) || Gamepad.GetButton(GamepadButton.DpadLeft)) dir = new Vector2(-1f, 0f);
        else if (Input.GetKey(Key.Right) || Gamepad.GetButton(GamepadButton.DpadRight)) dir = new Vector2(1f, 0f);
        else
        {
            var s = Gamepad.leftStick;
            if (s.LengthSquared() > 0.25f)
                dir = MathF.Abs(s.X) > MathF.Abs(s.Y) ? new Vector2(MathF.Sign(s.X), 0f) : new Vector2(0f, -MathF.Sign(s.Y));
        }
        if (dir == Vector2.Zero)
        {
            _heldDirection = Vector2.Zero;
            return dir;
        }
        if (dir != _heldDirection)
        {
            _heldDirection = dir;
            _repeatIn = RepeatDelay;
            return dir;
        }
        // Menus stop the game's time, so the repeat runs in real time.
        _repeatIn -= Time.unscaledDeltaTime;
        if (_repeatIn > 0f) return Vector2.Zero;
        _repeatIn = RepeatInterval;
        return dir;
    }

    private static bool Usable(Selectable s) =>
        s.IsAlive() && s.isActiveAndEnabled && !s.DestroyQueued && s.gameObject.activeInHierarchy && s.IsInteractable();

    /// <summary>The panel a widget belongs to: the nearest branch drawn as a layer of its own, else its UI tree.</summary>
    private static Transform TreeOf(Component c)
    {
        var tree = c.transform;
        for (var t = c.transform; t != null; t = t.parent)
        {
            if (t is not RectTransform rt) break;
            tree = t;
            if (rt.IsUiRoot) break;
            if (t.gameObject.GetComponent<Canvas>() is { enabled: true, overrideSorting: true }) break;
        }
        return tree;
    }

    /// <summary>The widget a press on this graphic would reach, when it can be used.</summary>
    private static Selectable? SelectableOf(in UiDrawItem item)
    {
        if (!item.raycastable) return null;
        var handler = PointerDispatch.PressHandlerOf(item.graphic.gameObject);
        return handler?.GetComponent<Selectable>() is { } s && Usable(s) ? s : null;
    }

    /// <summary>The top-most panel holding a widget the pointer can reach.</summary>
    private static Transform? TopTree(IReadOnlyList<UiDrawItem> items)
    {
        for (var i = items.Count - 1; i >= 0; i--)
            if (SelectableOf(items[i]) is { } s && Reachable(s, items)) return TreeOf(s);
        return null;
    }

    private static GameObject? HitAt(IReadOnlyList<UiDrawItem> items, Vector2 p)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.raycastable && item.clip.Contains(p) && item.rect.Contains(p)) return item.graphic.gameObject;
        }
        return null;
    }

    /// <summary>The pointer could press it: on screen and not covered, or scrolled out of a list whose view is not covered.</summary>
    private static bool Reachable(Selectable s, IReadOnlyList<UiDrawItem> items)
    {
        if (s.gameObject.rectTransform is not { } rt) return false;
        var visible = UiLayout.VisibleRectOf(rt);
        if (visible.width > 0f && visible.height > 0f)
            return PointerDispatch.PressHandlerOf(HitAt(items, visible.center)) == s.gameObject;
        for (var t = s.transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<ScrollRect>() is not { enabled: true } scroll) continue;
            var view = (scroll.viewport ?? scroll.gameObject.rectTransform) is { } v ? UiLayout.VisibleRectOf(v) : default;
            if (view.width <= 0f || view.height <= 0f) return false;
            var hit = HitAt(items, view.center);
            return hit != null && IsUnder(hit.transform, scroll.transform);
        }
        return false;
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (Transform? p = t; p != null; p = p.parent)
            if (p == ancestor) return true;
        return false;
    }

    private static void Collect(Transform? top, IReadOnlyList<UiDrawItem> items)
    {
        Candidates.Clear();
        if (top == null) return;
        for (var i = 0; i < items.Count; i++)
        {
            if (SelectableOf(items[i]) is not { } s || TreeOf(s) != top || Contains(s) || !Reachable(s, items)) continue;
            Candidates.Add(new Candidate(s, RestingRect(s)));
        }
        SortReadingOrder();
    }

    /// <summary>
    /// The widget's screen rectangle with any scroll list above it scrolled back to its start, so the order does not
    /// change as the list scrolls after the focus.
    /// </summary>
    private static Rect RestingRect(Selectable s)
    {
        var r = s.gameObject.rectTransform!.ScreenRect;
        for (var t = s.transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<ScrollRect>() is not { enabled: true, content: { } content } scroll) continue;
            var view = (scroll.viewport ?? scroll.gameObject.rectTransform)!.ScreenRect;
            var c = content.ScreenRect;
            r = new Rect(r.x - (c.x - view.x), r.y - (c.y - view.y), r.width, r.height);
        }
        return r;
    }

    private static bool Contains(Selectable s)
    {
        foreach (var c in Candidates)
            if (c.selectable == s) return true;
        return false;
    }

    // Rows from the top, each left to right: a widget joins the row when its middle lies within the row's first widget.
    private static void SortReadingOrder()
    {
        Candidates.Sort(ByTop);
        var start = 0;
        while (start < Candidates.Count)
        {
            var first = Candidates[start].rect;
            var end = start + 1;
            while (end < Candidates.Count && Candidates[end].rect.center.Y < first.yMax) end++;
            Row.Clear();
            for (var i = start; i < end; i++) Row.Add(Candidates[i]);
            Row.Sort(ByLeft);
            for (var i = start; i < end; i++) Candidates[i] = Row[i - start];
            start = end;
        }
    }

    private static Selectable? Refocus(Transform top, IReadOnlyList<UiDrawItem> items)
    {
        for (var i = Remembered.Count - 1; i >= 0; i--)
        {
            var (tree, s) = Remembered[i];
            if (tree != top) continue;
            Remembered.RemoveAt(i);
            if (Usable(s) && Reachable(s, items))
            {
                Focus(s, scrollIntoView: false);
                return s;
            }
        }
        Collect(top, items);
        if (Candidates.Count == 0) return null;
        Selectable? pick = null;
        foreach (var c in Candidates)
            if (c.selectable.firstFocus) { pick = c.selectable; break; }
        if (pick == null)
            foreach (var c in Candidates)
                if (!c.selectable.notFirstFocus) { pick = c.selectable; break; }
        pick ??= Candidates[0].selectable;
        // A screen that just opened keeps its lists where it put them; the focus scrolls them once the player moves it.
        Focus(pick, scrollIntoView: false);
        return pick;
    }

    private static void Remember(Selectable s)
    {
        if (!Usable(s)) return;
        var tree = TreeOf(s);
        Remembered.RemoveAll(e => e.tree == tree || !e.selectable.IsAlive());
        Remembered.Add((tree, s));
    }

    private static int IndexOf(Selectable s)
    {
        for (var i = 0; i < Candidates.Count; i++)
            if (Candidates[i].selectable == s) return i;
        return -1;
    }

    private static Selectable? Step(Selectable current, int by)
    {
        if (Candidates.Count == 0) return null;
        var at = IndexOf(current);
        var next = at < 0 ? 0 : ((at + by) % Candidates.Count + Candidates.Count) % Candidates.Count;
        return Candidates[next].selectable;
    }

    /// <summary>The nearest widget whose middle lies that way, preferring ones straight ahead over ones off to the side.</summary>
    private static Selectable? Nearest(Selectable current, Vector2 direction)
    {
        var at = IndexOf(current);
        var from = at >= 0 ? Candidates[at].rect : RestingRect(current);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in Candidates)
        {
            if (c.selectable == current) continue;
            var v = c.rect.center - from.center;
            var along = Vector2.Dot(v, direction);
            if (along <= 1f) continue;
            var side = MathF.Abs(direction.X != 0f ? v.Y : v.X);
            // Overlapping along the other axis (same row or column) counts as straight ahead.
            var overlaps = direction.X != 0f
                ? c.rect.y < from.yMax && c.rect.yMax > from.y
                : c.rect.x < from.xMax && c.rect.xMax > from.x;
            var score = along + (overlaps ? 0f : side * 2f + 1000f);
            if (score < bestScore)
            {
                bestScore = score;
                best = c.selectable;
            }
        }
        return best;
    }

    internal static void Reset()
    {
        Candidates.Clear();
        Row.Clear();
        Remembered.Clear();
        _heldDirection = Vector2.Zero;
        _repeatIn = 0f;
        suspended = false;
        showFocus = true;
        focused = null;
    }
}
