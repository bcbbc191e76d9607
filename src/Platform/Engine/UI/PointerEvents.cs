using System.Numerics;

namespace Brastow.Engine.UI;

/// <summary>What the pointer is doing, handed to the pointer handlers. Positions in screen pixels.</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel movement this frame; y is the wheel (positive = away from the player, scrolling up).</summary>
    public Vector2 scrollDelta { get; internal set; }

    public MouseButton button => MouseButton.Left;

    /// <summary>The object that took the press, if any.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The topmost raycast target under the pointer.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>Set to false by a potential-drag handler to start dragging on the first movement.</summary>
    public bool useDragThreshold { get; set; } = true;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }

/// <summary>The pointer's view of the UI: what is selected and whether the pointer is over a UI graphic.</summary>
public sealed class EventSystem
{
    public static EventSystem current { get; } = new();

    /// <summary>Pixels the pointer must move while pressed before a drag starts.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>The selectable last pressed (or set), or null.</summary>
    public GameObject? currentSelectedGameObject { get; private set; }

    public void SetSelectedGameObject(GameObject? obj) => currentSelectedGameObject = obj;

    /// <summary>True when, at this frame's pointer event pass, the pointer was over a raycast target.</summary>
    public bool IsPointerOverGameObject() => PointerDispatch.Hovered.IsAlive();

    internal void Reset()
    {
        pixelDragThreshold = 10;
        currentSelectedGameObject = null;
    }
}

/// <summary>What became of the last press and release, for headless drivers.</summary>
internal readonly record struct UiClickRecord(GameObject? PressHit, GameObject? PressHandler, GameObject? Clicked, bool ClickedInteractable, long Frame);

/// <summary>
/// Turns the pointer into UI events once per frame, right after input is read: hover, press, drag, release
/// (a click when press and release land on the same handler) and wheel. Only a press that begins on a target
/// already on screen for a moment is a press on it (<see cref="UiLayout.Settled"/>): a button held or clicked
/// as a panel opens never clicks the panel. The one hit test is
/// <see cref="UiDrawList.Raycast"/>, so the window and headless tests see the same targets. Main thread.
/// </summary>
internal static class PointerDispatch
{
    private static readonly PointerEventData Data = new();
    private static readonly List<GameObject> HoverChain = new();
    private static readonly List<GameObject> NewChain = new();
    private static GameObject? _press;
    private static GameObject? _drag;
    private static GameObject? _pressHit;
    private static bool _pressing;
    private static bool _dragging;
    private static bool _eligibleForClick;

    internal static GameObject? Hovered { get; private set; }

    internal static UiClickRecord? LastRelease { get; set; }

    internal static bool IsHovered(GameObject obj) => HoverChain.Contains(obj);

    internal static bool IsPressed(GameObject obj) => _pressing && _press == obj && HoverChain.Contains(obj);

    internal static void Process()
    {
        GUI.BeginFrame();
        if (Input.pointerCaptured)
        {
            // Mouse-look owns the pointer; the UI lets go of whatever it held.
            Cancel();
            return;
        }
        var pos = Input.mousePosition;
        var hit = UiDrawList.Raycast(pos);
        Data.position = pos;
        Data.delta = Input.mouseDelta;
        Data.pointerCurrentRaycast = hit;
        Data.scrollDelta = Vector2.Zero;
        UpdateHover(hit);

        // A press lands only on what was already on screen when it began; on anything newer it is a press on nothing.
        if (Input.GetMouseButtonDown(MouseButton.Left)) Press(UiLayout.Settled(hit) ? hit : null, pos);
        else if (_pressing && Input.GetMouseButton(MouseButton.Left)) Move(pos);
        if (_pressing && !Input.GetMouseButton(MouseButton.Left)) Release(hit);

        var wheel = Input.mouseScrollDelta;
        if (wheel != 0f && FindHandler<IScrollHandler>(hit) is { } scroller)
        {
            Data.scrollDelta = new Vector2(0f, wheel);
            Execute<IScrollHandler>(scroller, static (h, e) => h.OnScroll(e), "OnScroll");
        }
    }

    private static void Press(GameObject? hit, Vector2 pos)
    {
        Data.pressPosition = pos;
        Data.dragging = false;
        Data.useDragThreshold = true;
        var press = PressHandlerOf(hit);
        _press = press;
        _drag = FindHandler<IDragHandler>(hit);
        _pressing = true;
        _dragging = false;
        _eligibleForClick = true;
        Data.pointerPress = press;
        EventSystem.current.SetSelectedGameObject(press?.GetComponent<Selectable>() != null ? press : null);
        if (press != null) Execute<IPointerDownHandler>(press, static (h, e) => h.OnPointerDown(e), "OnPointerDown");
        if (_drag != null) Execute<IInitializePotentialDragHandler>(_drag, static (h, e) => h.OnInitializePotentialDrag(e), "OnInitializePotentialDrag");
        LastRelease = null;
        _pressHit = hit;
        // The pressed tint.
        UiLayout.Changed();
    }

    private static void Move(Vector2 pos)
    {
        if (_drag == null || !_drag.activeInHierarchy) return;
        if (!_dragging)
        {
            var moved = pos - Data.pressPosition;
            var threshold = EventSystem.current.pixelDragThreshold;
            var starts = Data.useDragThreshold ? moved.LengthSquared() >= threshold * threshold : Data.delta != Vector2.Zero;
            if (!starts) return;
            _dragging = true;
            Data.dragging = true;
            if (_press != null && _press != _drag)
            {
                // Dragging a list by one of its buttons scrolls the list; the button lets go without a click.
                Execute<IPointerUpHandler>(_press, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
                _eligibleForClick = false;
                _press = null;
                Data.pointerPress = null;
                UiLayout.Changed();
            }
            Execute<IBeginDragHandler>(_drag, static (h, e) => h.OnBeginDrag(e), "OnBeginDrag");
        }
        if (Data.delta != Vector2.Zero) Execute<IDragHandler>(_drag, static (h, e) => h.OnDrag(e), "OnDrag");
    }

    private static void Release(GameObject? hit)
    {
        var press = _press;
        GameObject? clicked = null;
        var interactable = false;
        if (press != null && press.IsAlive())
        {
            Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
            if (_eligibleForClick && press.activeInHierarchy && FindHandler<IPointerClickHandler>(hit) == press)
            {
                clicked = press;
                interactable = press.GetComponent<Selectable>() is not { } s || s.IsInteractable();
                Execute<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e), "OnPointerClick");
            }
        }
        if (_dragging && _drag.IsAlive()) Execute<IEndDragHandler>(_drag!, static (h, e) => h.OnEndDrag(e), "OnEndDrag");
        LastRelease = new UiClickRecord(_pressHit, press, clicked, interactable, Time.frameCount);
        ClearPress();
    }

    private static void Cancel()
    {
        if (_pressing)
        {
            if (_press.IsAlive()) Execute<IPointerUpHandler>(_press!, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
            if (_dragging && _drag.IsAlive()) Execute<IEndDragHandler>(_drag!, static (h, e) => h.OnEndDrag(e), "OnEndDrag");
            ClearPress();
        }
        UpdateHover(null);
    }

    private static void ClearPress()
    {
        if (_pressing) UiLayout.Changed();
        _press = _drag = _pressHit = null;
        _pressing = _dragging = false;
        Data.pointerPress = null;
        Data.dragging = false;
    }

    private static void UpdateHover(GameObject? hit)
    {
        NewChain.Clear();
        for (var t = hit?.transform; t != null; t = t.parent) NewChain.Add(t.gameObject);
        foreach (var old in HoverChain)
            if (!NewChain.Contains(old) && old.IsAlive())
                Execute<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e), "OnPointerExit");
        foreach (var now in NewChain)
            if (!HoverChain.Contains(now))
                Execute<IPointerEnterHandler>(now, static (h, e) => h.OnPointerEnter(e), "OnPointerEnter");
        if (!SameChain()) UiLayout.Changed();
        HoverChain.Clear();
        HoverChain.AddRange(NewChain);
        Hovered = hit;
    }

    private static bool SameChain()
    {
        if (HoverChain.Count != NewChain.Count) return false;
        for (var i = 0; i < NewChain.Count; i++)
            if (HoverChain[i] != NewChain[i]) return false;
        return true;
    }

    /// <summary>The object a press on <paramref name="hit"/> goes to: the nearest press handler, else the nearest click handler.</summary>
    internal static GameObject? PressHandlerOf(GameObject? hit) => FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit);

    /// <summary>The nearest object, from <paramref name="from"/> upwards, with an enabled component of the handler type.</summary>
    internal static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.transform; t != null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].isActiveAndEnabled && !components[i].DestroyQueued) return t.gameObject;
        }
        return null;
    }

    private static void Execute<T>(GameObject target, Action<T, PointerEventData> call, string hook) where T : class
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.isActiveAndEnabled || c.DestroyQueued) continue;
            try { call(handler, Data); }
            catch (Exception e) { FrameLoop.ReportHookException(c, hook, e); }
        }
    }

    internal static void Reset()
    {
        ClearPress();
        HoverChain.Clear();
        NewChain.Clear();
        Hovered = null;
        LastRelease = null;
        Data.pressPosition = Data.position = Data.delta = Data.scrollDelta = Vector2.Zero;
        Data.pointerCurrentRaycast = null;
        Data.useDragThreshold = true;
        EventSystem.current.Reset();
        UiNavigation.Reset();
        GUI.Reset();
        UiLayout.Reset();
    }
}
