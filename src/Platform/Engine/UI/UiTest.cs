using System.Numerics;

namespace Brastow.Engine.UI;

/// <summary>A headless UI driver's action that could not be carried out as asked.</summary>
public sealed class UiTestException(string message) : Exception(message);

/// <summary>What a headless click did: whether the intended handler fired, and if not, why.</summary>
/// <param name="fired">The click reached the object's button (or other click handler) and it was interactable.</param>
/// <param name="target">The object asked for, when it was found.</param>
/// <param name="hit">The topmost raycast target under the pointer at the press.</param>
/// <param name="clicked">The object whose click handlers ran, if any.</param>
/// <param name="message">A sentence saying what happened.</param>
public sealed record UiClickResult(bool fired, GameObject? target, GameObject? hit, GameObject? clicked, string message)
{
    public override string ToString() => message;
}

/// <summary>
/// Drives the UI from tests the way a player would: the pointer is moved and pressed through
/// <see cref="Input"/> and frames are stepped, so every action goes through the same hit testing as the
/// window (a covered, disabled or hidden button does not fire). Objects are named as for
/// <see cref="GameObject.Find"/>. Main thread, between frames.
/// </summary>
public static class UiTest
{
    /// <summary>The active object, or an exception naming what is missing.</summary>
    public static GameObject Require(string pathOrName) =>
        GameObject.Find(pathOrName) ?? throw new UiTestException($"No active object '{pathOrName}'.");

    /// <summary>The centre of the part of the object that is on screen and not masked, in screen pixels.</summary>
    public static Vector2 ScreenPointOf(string pathOrName)
    {
        var obj = Require(pathOrName);
        var rt = obj.rectTransform ?? throw new UiTestException($"'{pathOrName}' is not a UI object.");
        var visible = UiLayout.VisibleRectOf(rt);
        if (visible.width <= 0f || visible.height <= 0f)
            throw new UiTestException($"'{pathOrName}' is off screen or clipped away (screen rect {rt.ScreenRect}).");
        return visible.center;
    }

    /// <summary>The topmost raycast target at a screen point, as the pointer would find it now.</summary>
    public static GameObject? ObjectAt(Vector2 screenPoint) => UiDrawList.Raycast(screenPoint);

    /// <summary>Clicks the object's centre (press for one frame, release the next) and reports what happened.</summary>
    public static UiClickResult TryClick(Action frame, string pathOrName)
    {
        var target = GameObject.Find(pathOrName);
        if (target == null) return new UiClickResult(false, null, null, null, $"No active object '{pathOrName}'.");
        Vector2 point;
        try { point = ScreenPointOf(pathOrName); }
        catch (UiTestException e) { return new UiClickResult(false, target, null, null, e.Message); }

        var expected = PointerDispatch.PressHandlerOf(target);
        PressAndRelease(frame, point);
        var record = PointerDispatch.LastRelease;
        var hit = record?.PressHit;
        var clicked = record?.Clicked;
        var at = $"({point.X:0.#}, {point.Y:0.#})";
        if (clicked != null && clicked == expected && record!.Value.ClickedInteractable)
            return new UiClickResult(true, target, hit, clicked, $"Clicked '{pathOrName}'.");

        string why;
        if (Input.pointerCaptured) why = "the pointer is captured by play";
        else if (expected == null) why = "it takes no clicks (no button or other click handler on it or above it)";
        else if (hit == null) why = $"nothing that takes the pointer lies under {at}";
        else if (PointerDispatch.PressHandlerOf(hit) != expected)
            why = $"it is covered by '{hit.Path}' at {at}";
        else if (expected.GetComponent<Selectable>() is { } s && !s.IsInteractable())
            why = s.interactable ? "a canvas group above it is not interactable" : "it is not interactable";
        else why = "the press and the release did not land on it";
        return new UiClickResult(false, target, hit, clicked, $"Click on '{pathOrName}' did not fire: {why}.");
    }

    /// <summary>Clicks the object and returns the object whose click fired; throws <see cref="UiTestException"/> saying why when it did not.</summary>
    public static GameObject Click(Action frame, string pathOrName)
    {
        var result = TryClick(frame, pathOrName);
        if (!result.fired) throw new UiTestException(result.message);
        return result.clicked!;
    }

    /// <summary>Presses and releases at a screen point; returns the object whose click fired, or null.</summary>
    public static GameObject? ClickAt(Action frame, Vector2 screenPoint)
    {
        PressAndRelease(frame, screenPoint);
        return PointerDispatch.LastRelease?.Clicked;
    }

    /// <summary>Moves the pointer there and runs one frame (hover).</summary>
    public static void PointAt(Action frame, Vector2 screenPoint)
    {
        Input.SetPointer(screenPoint);
        frame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="steps"/> frames, then releases.</summary>
    public static void Drag(Action frame, Vector2 from, Vector2 to, int steps = 4)
    {
        ReleaseIfHeld(frame);
        Input.SetPointer(from);
        WaitUntilSettled(frame, () => UiDrawList.Raycast(from));
        Input.SetMouseButton(MouseButton.Left, true);
        frame();
        steps = Math.Max(1, steps);
        for (var i = 1; i <= steps; i++)
        {
            Input.SetPointer(Vector2.Lerp(from, to, i / (float)steps));
            frame();
        }
        Input.SetMouseButton(MouseButton.Left, false);
        frame();
    }

    /// <summary>
    /// Drags the slider's handle (or its track at the current value) to the point of
    /// <paramref name="normalizedValue"/> along the track, which may lie beyond the ends; returns the slider's value.
    /// </summary>
    public static float DragSlider(Action frame, string pathOrName, float normalizedValue)
    {
        var slider = Require(pathOrName).GetComponent<Slider>() ?? throw new UiTestException($"'{pathOrName}' has no slider.");
        var track = slider.Track();
        var from = slider.handleRect is { } handle ? handle.ScreenRect.center : UiAxis.PointAt(track, slider.direction, slider.normalizedValue);
        Drag(frame, from, UiAxis.PointAt(track, slider.direction, normalizedValue));
        return slider.value;
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> (positive = up) over the object's centre for one frame.</summary>
    public static void Scroll(Action frame, string pathOrName, float notches)
    {
        Input.SetPointer(ScreenPointOf(pathOrName));
        Input.AddWheel(notches);
        frame();
    }

    /// <summary>Presses a key for one frame and lets it go the next.</summary>
    public static void PressKey(Action frame, Key key)
    {
        SettleFocusFor(frame, key == Key.Enter);
        Input.SetKey(key, true);
        frame();
        Input.SetKey(key, false);
        frame();
    }

    /// <summary>Presses a key and lets it go before the next frame (a quick tap on a slow frame), then runs two frames.</summary>
    public static void TapKey(Action frame, Key key)
    {
        SettleFocusFor(frame, key == Key.Enter);
        Input.SetKey(key, true);
        Input.SetKey(key, false);
        frame();
        frame();
    }

    /// <summary>Presses a pad button for one frame and lets it go the next.</summary>
    public static void PressPad(Action frame, GamepadButton button)
    {
        SettleFocusFor(frame, button == GamepadButton.A);
        Gamepad.SetButton(button, true);
        frame();
        Gamepad.SetButton(button, false);
        frame();
    }

    /// <summary>
    /// Moves the keyboard focus with Tab until it rests on the object (no pointer involved); throws
    /// <see cref="UiTestException"/> naming what the focus went through when it never gets there.
    /// </summary>
    public static void FocusByKeys(Action frame, string pathOrName)
    {
        var target = Require(pathOrName);
        var seen = new List<string>();
        var limit = UiNavigation.Reachable().Count + 1;
        for (var i = 0; i <= limit; i++)
        {
            if (UiNavigation.focused is { } f && f.gameObject == target) return;
            if (UiNavigation.focused is { } g) seen.Add(g.gameObject.Path);
            PressKey(frame, Key.Tab);
        }
        throw new UiTestException($"Tab never reached '{pathOrName}'; it went through: {string.Join(", ", seen.Distinct())}.");
    }

    /// <summary>Tabs to the object and presses Enter on it.</summary>
    public static void PressByKeys(Action frame, string pathOrName)
    {
        FocusByKeys(frame, pathOrName);
        PressKey(frame, Key.Enter);
    }

    // The same actions on a headless host.
    public static UiClickResult TryClick(this HeadlessHost host, string pathOrName) => TryClick(host.Frame, pathOrName);
    public static GameObject Click(this HeadlessHost host, string pathOrName) => Click(host.Frame, pathOrName);
    public static GameObject? ClickAt(this HeadlessHost host, Vector2 screenPoint) => ClickAt(host.Frame, screenPoint);
    public static void PointAt(this HeadlessHost host, Vector2 screenPoint) => PointAt(host.Frame, screenPoint);
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int steps = 4) => Drag(host.Frame, from, to, steps);
    public static float DragSlider(this HeadlessHost host, string pathOrName, float normalizedValue) => DragSlider(host.Frame, pathOrName, normalizedValue);
    public static void Scroll(this HeadlessHost host, string pathOrName, float notches) => Scroll(host.Frame, pathOrName, notches);

    private static void PressAndRelease(Action frame, Vector2 point)
    {
        ReleaseIfHeld(frame);
        PointerDispatch.LastRelease = null;
        Input.SetPointer(point);
        // A player sees a panel before clicking it; a press on one that has only just appeared is not a click.
        WaitUntilSettled(frame, () => UiDrawList.Raycast(point));
        Input.SetMouseButton(MouseButton.Left, true);
        frame();
        Input.SetMouseButton(MouseButton.Left, false);
        frame();
    }

    private static void WaitUntilSettled(Action frame, Func<GameObject?> target)
    {
        for (var i = 0; i < 120 && !UiLayout.Settled(target()); i++) frame();
    }

    /// <summary>
    /// Before Enter or the pad's A presses the focus, what is on screen has been there a moment, as for a click (the
    /// focus itself may move to a panel only at the next frame). Something shown anew every frame waits no longer than
    /// the guard needs.
    /// </summary>
    private static void SettleFocusFor(Action frame, bool submits)
    {
        if (!submits) return;
        var most = (int)Math.Ceiling(UiLayout.PressGuardSeconds * 60) + 3;
        for (var i = 0; i < most && !UiLayout.AllSettled(); i++) frame();
    }

    private static void ReleaseIfHeld(Action frame)
    {
        if (!Input.GetMouseButton(MouseButton.Left)) return;
        Input.SetMouseButton(MouseButton.Left, false);
        frame();
    }
}
