using System.Numerics;

namespace Brastow.Engine;

/// <summary>Keys the game knows. The desktop host maps its keyboard onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Escape, Enter, Tab, Backspace, Delete,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>The kind of device the player used last: the HUD shows that device's names in its hints, menus show their focus ring.</summary>
public enum InputDevice
{
    /// <summary>The keyboard.</summary>
    Keyboard,
    /// <summary>The mouse (buttons, wheel or movement).</summary>
    Mouse,
    /// <summary>The gamepad.</summary>
    Gamepad,
}

public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>
/// What the player's devices did this frame. Hosts (the window, or tests) write the raw state before a
/// frame; the frame loop turns it into held / pressed-this-frame / released-this-frame.
/// Positions are in screen pixels, origin top left.
/// </summary>
public static class Input
{
    private const int KeyCount = (int)Key.Count;
    private static readonly bool[] Raw = new bool[KeyCount];
    private static readonly bool[] Held = new bool[KeyCount];
    private static readonly bool[] Down = new bool[KeyCount];
    private static readonly bool[] Up = new bool[KeyCount];
    // A press seen since the last frame, kept even when the key or button is up again before the frame looks.
    private static readonly bool[] KeyPressedSinceFrame = new bool[KeyCount];
    private static readonly bool[] RawMouse = new bool[3];
    private static readonly bool[] HeldMouse = new bool[3];
    private static readonly bool[] DownMouse = new bool[3];
    private static readonly bool[] UpMouse = new bool[3];
    private static readonly bool[] MousePressedSinceFrame = new bool[3];
    private static Vector2 _rawPointer;
    private static Vector2 _rawDelta;
    private static bool _rawDeltaSet;
    private static float _rawWheel;
    private static Vector2 _lastPointer;

    public static Vector2 mousePosition { get; private set; }

    /// <summary>Pointer movement this frame (relative motion while the pointer is captured).</summary>
    public static Vector2 mouseDelta { get; private set; }

    public static float mouseScrollDelta { get; private set; }

    /// <summary>Set by the host while play has captured the pointer for mouse-look.</summary>
    public static bool pointerCaptured { get; set; }

    /// <summary>Asked by the game: play wants the pointer captured. The window host honours it.</summary>
    public static bool wantsPointerCapture { get; set; }

    public static bool GetKey(Key key) => Held[(int)key];
    public static bool GetKeyDown(Key key) => Down[(int)key];
    public static bool GetKeyUp(Key key) => Up[(int)key];

    public static bool GetMouseButton(MouseButton b) => HeldMouse[(int)b];
    public static bool GetMouseButtonDown(MouseButton b) => DownMouse[(int)b];
    public static bool GetMouseButtonUp(MouseButton b) => UpMouse[(int)b];

    /// <summary>
    /// The back key went down this frame: Escape, or the pad's B while play does not hold the controls (in play B is
    /// one of the fighting buttons).
    /// </summary>
    public static bool backPressed => Down[(int)Key.Escape] || (!wantsPointerCapture && Gamepad.GetButtonDown(GamepadButton.B));

    /// <summary>The device the player used last (keyboard until something is used).</summary>
    public static InputDevice lastDevice { get; private set; }

    public static bool anyKeyDown
    {
        get
        {
            foreach (var d in Down) if (d) return true;
            foreach (var d in DownMouse) if (d) return true;
            return false;
        }
    }

    /// <summary>One touch while the left button is held or was released this frame.</summary>
    public static int touchCount => HeldMouse[0] || UpMouse[0] ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = DownMouse[0] ? TouchPhase.Began
            : UpMouse[0] ? TouchPhase.Ended
            : mouseDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, mousePosition, mouseDelta, phase);
    }

    // ---- written by hosts ----

    /// <summary>
    /// The key's state now. A press and release between two frames is not lost: the next frame sees the key go
    /// down (and held), the one after sees it come up, so a tap shorter than a frame still counts.
    /// </summary>
    public static void SetKey(Key key, bool down)
    {
        Raw[(int)key] = down;
        if (down) KeyPressedSinceFrame[(int)key] = true;
    }

    /// <summary>The button's state now; like <see cref="SetKey"/>, a click shorter than a frame still clicks.</summary>
    public static void SetMouseButton(MouseButton b, bool down)
    {
        RawMouse[(int)b] = down;
        if (down) MousePressedSinceFrame[(int)b] = true;
    }

    public static void SetPointer(Vector2 position) => _rawPointer = position;

    /// <summary>Relative motion reported by the device; when not set, the delta comes from the position change.</summary>
    public static void AddPointerDelta(Vector2 delta)
    {
        _rawDelta += delta;
        _rawDeltaSet = true;
    }

    public static void AddWheel(float delta) => _rawWheel += delta;

    /// <summary>Releases every key and button (the window lost focus).</summary>
    public static void ReleaseAll()
    {
        Array.Clear(Raw);
        Array.Clear(KeyPressedSinceFrame);
        Array.Clear(RawMouse);
        Array.Clear(MousePressedSinceFrame);
    }

    /// <summary>Turns the raw state written since the last frame into this frame's input.</summary>
    internal static void BeginFrame()
    {
        Advance(Raw, KeyPressedSinceFrame, Held, Down, Up);
        Advance(RawMouse, MousePressedSinceFrame, HeldMouse, DownMouse, UpMouse);
        mousePosition = _rawPointer;
        mouseDelta = _rawDeltaSet ? _rawDelta : _rawPointer - _lastPointer;
        _lastPointer = _rawPointer;
        _rawDelta = Vector2.Zero;
        _rawDeltaSet = false;
        mouseScrollDelta = _rawWheel;
        _rawWheel = 0f;
        Gamepad.BeginFrame();
        NoteDevice();
    }

    private static void Advance(bool[] raw, bool[] pressedSinceFrame, bool[] held, bool[] down, bool[] up)
    {
        for (var i = 0; i < raw.Length; i++)
        {
            // Up now but pressed since the last frame: held for this frame, released the next.
            var now = raw[i] || (pressedSinceFrame[i] && !held[i]);
            pressedSinceFrame[i] = false;
            down[i] = now && !held[i];
            up[i] = !now && held[i];
            held[i] = now;
        }
    }

    private static void NoteDevice()
    {
        if (Gamepad.anyInput)
        {
            lastDevice = InputDevice.Gamepad;
            return;
        }
        for (var i = 0; i < KeyCount; i++)
            if (Down[i])
            {
                lastDevice = InputDevice.Keyboard;
                return;
            }
        if (DownMouse[0] || DownMouse[1] || DownMouse[2] || mouseScrollDelta != 0f || mouseDelta != Vector2.Zero) lastDevice = InputDevice.Mouse;
    }

    internal static void Reset()
    {
        Array.Clear(Raw); Array.Clear(Held); Array.Clear(Down); Array.Clear(Up); Array.Clear(KeyPressedSinceFrame);
        Array.Clear(RawMouse); Array.Clear(HeldMouse); Array.Clear(DownMouse); Array.Clear(UpMouse); Array.Clear(MousePressedSinceFrame);
        _rawPointer = _rawDelta = _lastPointer = Vector2.Zero;
        _rawDeltaSet = false;
        _rawWheel = 0f;
        mousePosition = mouseDelta = Vector2.Zero;
        mouseScrollDelta = 0f;
        pointerCaptured = false;
        wantsPointerCapture = false;
        lastDevice = InputDevice.Keyboard;
        Gamepad.Reset();
    }
}
