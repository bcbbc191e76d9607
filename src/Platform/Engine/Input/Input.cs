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
    // Changes of the raw state not shown yet: one is shown per frame, so a press and release between two frames
    // (or a release and a new press) is not lost.
    private static readonly byte[] KeyChanges = new byte[KeyCount];
    private static readonly bool[] RawMouse = new bool[3];
    private static readonly bool[] HeldMouse = new bool[3];
    private static readonly bool[] DownMouse = new bool[3];
    private static readonly bool[] UpMouse = new bool[3];
    private static readonly byte[] MouseChanges = new byte[3];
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
    /// The key's state now. Every change between two frames is seen, one a frame: a press and release between
    /// two frames shows as down (and held) for a frame, then up; a held key let go and pressed again between
    /// two frames shows as up for a frame, then down. Writing the same state again changes nothing.
    /// </summary>
    public static void SetKey(Key key, bool down) => Change(Raw, KeyChanges, (int)key, down);

    /// <summary>The button's state now; like <see cref="SetKey"/>, a click shorter than a frame still clicks.</summary>
    public static void SetMouseButton(MouseButton b, bool down) => Change(RawMouse, MouseChanges, (int)b, down);

    private static void Change(bool[] raw, byte[] changes, int i, bool down)
    {
        if (raw[i] == down) return;
        raw[i] = down;
        // More than two taps within the frames it takes to show them: the extra pairs merge rather than lag on.
        changes[i] = (byte)(changes[i] >= 4 ? changes[i] - 1 : changes[i] + 1);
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
        Array.Clear(KeyChanges);
        Array.Clear(RawMouse);
        Array.Clear(MouseChanges);
    }

    /// <summary>Turns the raw state written since the last frame into this frame's input.</summary>
    internal static void BeginFrame()
    {
        Advance(Raw, KeyChanges, Held, Down, Up);
        Advance(RawMouse, MouseChanges, HeldMouse, DownMouse, UpMouse);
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

    private static void Advance(bool[] raw, byte[] changes, bool[] held, bool[] down, bool[] up)
    {
        for (var i = 0; i < raw.Length; i++)
        {
            // The next change not shown yet; with none left (or after a release of everything) the state now.
            var now = changes[i] > 0 ? !held[i] : raw[i];
            if (changes[i] > 0) changes[i]--;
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
        Array.Clear(Raw); Array.Clear(Held); Array.Clear(Down); Array.Clear(Up); Array.Clear(KeyChanges);
        Array.Clear(RawMouse); Array.Clear(HeldMouse); Array.Clear(DownMouse); Array.Clear(UpMouse); Array.Clear(MouseChanges);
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
