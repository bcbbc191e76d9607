using Raylib_cs;
using EAxis = Brastow.Engine.GamepadAxis;
using EButton = Brastow.Engine.GamepadButton;
using EPad = Brastow.Engine.Gamepad;

namespace Brastow.Desktop;

/// <summary>
/// Writes the first gamepad the window's library sees into the engine's <see cref="EPad"/> before each frame:
/// connection and name, buttons, sticks (y turned to point up) and triggers (turned from -1..1 to 0..1). Main thread.
/// </summary>
internal sealed class PadBridge
{
    private const int Slots = 4;

    /// <summary>The window library's buttons that stand for each of the engine's (the triggers come from their axes).</summary>
    public static readonly IReadOnlyList<(EButton engine, GamepadButton raylib)> Buttons =
    [
        (EButton.A, GamepadButton.RightFaceDown), (EButton.B, GamepadButton.RightFaceRight),
        (EButton.X, GamepadButton.RightFaceLeft), (EButton.Y, GamepadButton.RightFaceUp),
        (EButton.LeftBumper, GamepadButton.LeftTrigger1), (EButton.RightBumper, GamepadButton.RightTrigger1),
        (EButton.Back, GamepadButton.MiddleLeft), (EButton.Start, GamepadButton.MiddleRight),
        (EButton.LeftStick, GamepadButton.LeftThumb), (EButton.RightStick, GamepadButton.RightThumb),
        (EButton.DpadUp, GamepadButton.LeftFaceUp), (EButton.DpadDown, GamepadButton.LeftFaceDown),
        (EButton.DpadLeft, GamepadButton.LeftFaceLeft), (EButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    private int _slot = -1;
    private string _name = "";
    private readonly bool[] _triggerSeen = new bool[2];

    public void Feed()
    {
        if (_slot < 0 || !Raylib.IsGamepadAvailable(_slot))
        {
            _slot = FirstAvailable();
            // Read once per connection: the name is a new string each time it is asked for.
            _name = _slot >= 0 ? Raylib.GetGamepadName_(_slot) ?? "" : "";
        }
        if (_slot < 0)
        {
            if (EPad.connected) EPad.SetConnected(false);
            _triggerSeen[0] = _triggerSeen[1] = false;
            return;
        }
        EPad.SetConnected(true, _name);
        foreach (var (engine, raylib) in Buttons) EPad.SetButton(engine, Raylib.IsGamepadButtonDown(_slot, raylib));
        EPad.SetAxis(EAxis.LeftX, Raylib.GetGamepadAxisMovement(_slot, GamepadAxis.LeftX));
        EPad.SetAxis(EAxis.LeftY, Stick(Raylib.GetGamepadAxisMovement(_slot, GamepadAxis.LeftY)));
        EPad.SetAxis(EAxis.RightX, Raylib.GetGamepadAxisMovement(_slot, GamepadAxis.RightX));
        EPad.SetAxis(EAxis.RightY, Stick(Raylib.GetGamepadAxisMovement(_slot, GamepadAxis.RightY)));
        EPad.SetAxis(EAxis.LeftTrigger, Trigger(Raylib.GetGamepadAxisMovement(_slot, GamepadAxis.LeftTrigger), ref _triggerSeen[0]));
        EPad.SetAxis(EAxis.RightTrigger, Trigger(Raylib.GetGamepadAxisMovement(_slot, GamepadAxis.RightTrigger), ref _triggerSeen[1]));
    }

    private static int FirstAvailable()
    {
        for (var i = 0; i < Slots; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    /// <summary>The library's y points down; the engine's points up.</summary>
    public static float Stick(float rawY) => -rawY;

    /// <summary>
    /// A trigger from the library's -1 (released) .. 1 (pulled) to 0..1. Until the trigger has once read as released,
    /// it counts as released: some drivers report 0 (half pulled) for a trigger nobody has touched yet.
    /// </summary>
    public static float Trigger(float raw, ref bool seenReleased)
    {
        if (raw < -0.5f) seenReleased = true;
        return seenReleased ? (raw + 1f) * 0.5f : 0f;
    }
}
