using System.Numerics;

namespace Brastow.Engine;

/// <summary>The buttons of a gamepad, by the common layout's names (A at the bottom of the four face buttons).</summary>
public enum GamepadButton
{
    /// <summary>The bottom face button.</summary>
    A,
    /// <summary>The right face button.</summary>
    B,
    /// <summary>The left face button.</summary>
    X,
    /// <summary>The top face button.</summary>
    Y,
    /// <summary>The left shoulder button.</summary>
    LeftBumper,
    /// <summary>The right shoulder button.</summary>
    RightBumper,
    /// <summary>The left trigger, as a button: pulled past <see cref="Gamepad.TriggerPressPoint"/>.</summary>
    LeftTrigger,
    /// <summary>The right trigger, as a button: pulled past <see cref="Gamepad.TriggerPressPoint"/>.</summary>
    RightTrigger,
    /// <summary>The small button left of centre (Back, Select, View).</summary>
    Back,
    /// <summary>The small button right of centre (Start, Menu, Options).</summary>
    Start,
    /// <summary>The left stick pressed in.</summary>
    LeftStick,
    /// <summary>The right stick pressed in.</summary>
    RightStick,
    /// <summary>The direction pad, up.</summary>
    DpadUp,
    /// <summary>The direction pad, down.</summary>
    DpadDown,
    /// <summary>The direction pad, left.</summary>
    DpadLeft,
    /// <summary>The direction pad, right.</summary>
    DpadRight,
    /// <summary>The number of buttons (not a button).</summary>
    Count,
}

/// <summary>The analogue axes of a gamepad.</summary>
public enum GamepadAxis
{
    /// <summary>Left stick, -1 left to 1 right.</summary>
    LeftX,
    /// <summary>Left stick, -1 pulled towards the player to 1 pushed away (up).</summary>
    LeftY,
    /// <summary>Right stick, -1 left to 1 right.</summary>
    RightX,
    /// <summary>Right stick, -1 pulled towards the player to 1 pushed away (up).</summary>
    RightY,
    /// <summary>Left trigger, 0 released to 1 pulled.</summary>
    LeftTrigger,
    /// <summary>Right trigger, 0 released to 1 pulled.</summary>
    RightTrigger,
    /// <summary>The number of axes (not an axis).</summary>
    Count,
}

/// <summary>
/// The player's gamepad (the first one connected), in the engine's input model. Hosts write its raw state
/// before a frame (the window from its gamepad support, tests directly); the frame loop turns it into held /
/// pressed-this-frame / released-this-frame, applies the dead zones and notices a pad connected or removed.
/// Main thread.
/// </summary>
public static class Gamepad
{
    /// <summary>Stick movement smaller than this (of the full throw) counts as none; above it the range is rescaled to 0-1.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>Trigger travel smaller than this counts as none.</summary>
    public const float TriggerDeadZone = 0.08f;

    /// <summary>Trigger travel at which the trigger counts as a pressed button.</summary>
    public const float TriggerPressPoint = 0.5f;

    private const int ButtonCount = (int)GamepadButton.Count;
    private const int AxisCount = (int)GamepadAxis.Count;
    private static readonly bool[] Raw = new bool[ButtonCount];
    private static readonly bool[] Held = new bool[ButtonCount];
    private static readonly bool[] Down = new bool[ButtonCount];
    private static readonly bool[] Up = new bool[ButtonCount];
    private static readonly float[] RawAxes = new float[AxisCount];
    private static bool _rawConnected;
    private static string _rawName = "";
    private static bool _stickWasPushed;

    /// <summary>A pad is connected (as of this frame).</summary>
    public static bool connected { get; private set; }

    /// <summary>The connected pad's name as the system reports it, or "".</summary>
    public static string name { get; private set; } = "";

    /// <summary>Raised in the frame a pad is connected (true) or removed (false), on the main thread during input.</summary>
    public static event Action<bool>? connectionChanged;

    /// <summary>The left stick after the dead zone: x right, y up, length 0 to 1.</summary>
    public static Vector2 leftStick { get; private set; }

    /// <summary>The right stick after the dead zone: x right, y up, length 0 to 1.</summary>
    public static Vector2 rightStick { get; private set; }

    /// <summary>The left trigger after its dead zone, 0 to 1.</summary>
    public static float leftTrigger { get; private set; }

    /// <summary>The right trigger after its dead zone, 0 to 1.</summary>
    public static float rightTrigger { get; private set; }

    /// <summary>The button is held this frame.</summary>
    public static bool GetButton(GamepadButton button) => Held[(int)button];

    /// <summary>The button went down this frame.</summary>
    public static bool GetButtonDown(GamepadButton button) => Down[(int)button];

    /// <summary>The button came up this frame.</summary>
    public static bool GetButtonUp(GamepadButton button) => Up[(int)button];

    /// <summary>Some button went down, or a stick was pushed out, this frame (the player took up the pad).</summary>
    public static bool anyInput { get; private set; }

    // ---- written by hosts ----

    /// <summary>Whether a pad is there now, and its name. Removing it releases every button and centres the sticks.</summary>
    public static void SetConnected(bool isConnected, string padName = "")
    {
        _rawConnected = isConnected;
        _rawName = isConnected ? padName ?? "" : "";
        if (!isConnected)
        {
            Array.Clear(Raw);
            Array.Clear(RawAxes);
        }
    }

    /// <summary>A button's state now (the triggers' buttons follow their axes instead).</summary>
    public static void SetButton(GamepadButton button, bool down)
    {
        if (button is GamepadButton.LeftTrigger or GamepadButton.RightTrigger or GamepadButton.Count) return;
        Raw[(int)button] = down;
    }

    /// <summary>An axis's position now: sticks -1 to 1 (y up), triggers 0 to 1; clamped, anything not finite is 0.</summary>
    public static void SetAxis(GamepadAxis axis, float value)
    {
        if (axis == GamepadAxis.Count) return;
        var min = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
        RawAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, min, 1f) : 0f;
    }

    /// <summary>A stick with the radial dead zone: nothing inside it, then 0 to 1 along the rest of the throw.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick)
    {
        var length = stick.Length();
        if (length <= StickDeadZone) return Vector2.Zero;
        var scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick / length * scaled;
    }

    private static float Trigger(float raw) => raw <= TriggerDeadZone ? 0f : (raw - TriggerDeadZone) / (1f - TriggerDeadZone);

    internal static void BeginFrame()
    {
        if (_rawConnected != connected || (_rawConnected && _rawName != name))
        {
            var wasConnected = connected;
            connected = _rawConnected;
            name = _rawName;
            if (connected != wasConnected)
            {
                Log.Info(connected ? $"Gamepad connected: {(name.Length > 0 ? name : "(no name)")}." : "Gamepad removed.");
                try { connectionChanged?.Invoke(connected); }
                catch (Exception e) { Log.Error("A gamepad connection handler threw: " + e); }
            }
        }
        leftStick = ApplyDeadZone(new Vector2(RawAxes[(int)GamepadAxis.LeftX], RawAxes[(int)GamepadAxis.LeftY]));
        rightStick = ApplyDeadZone(new Vector2(RawAxes[(int)GamepadAxis.RightX], RawAxes[(int)GamepadAxis.RightY]));
        leftTrigger = Trigger(RawAxes[(int)GamepadAxis.LeftTrigger]);
        rightTrigger = Trigger(RawAxes[(int)GamepadAxis.RightTrigger]);
        Raw[(int)GamepadButton.LeftTrigger] = RawAxes[(int)GamepadAxis.LeftTrigger] >= TriggerPressPoint;
        Raw[(int)GamepadButton.RightTrigger] = RawAxes[(int)GamepadAxis.RightTrigger] >= TriggerPressPoint;
        var any = false;
        for (var i = 0; i < ButtonCount; i++)
        {
            var raw = Raw[i] && connected;
            Down[i] = raw && !Held[i];
            Up[i] = !raw && Held[i];
            Held[i] = raw;
            any |= Down[i];
        }
        // A stick counts when it is pushed out, not while it stays out, so the mouse can take over from a resting thumb.
        var pushed = leftStick.LengthSquared() > 0.09f || rightStick.LengthSquared() > 0.09f;
        anyInput = any || (pushed && !_stickWasPushed);
        _stickWasPushed = pushed;
    }

    internal static void Reset()
    {
        Array.Clear(Raw); Array.Clear(Held); Array.Clear(Down); Array.Clear(Up); Array.Clear(RawAxes);
        _rawConnected = connected = false;
        _rawName = name = "";
        connectionChanged = null;
        leftStick = rightStick = Vector2.Zero;
        leftTrigger = rightTrigger = 0f;
        anyInput = _stickWasPushed = false;
    }
}
