using System.Numerics;
using Brastow.Engine;

namespace Brastow.Kits;

/// <summary>Everything the player can ask for, one value per action. Buttons have held and pressed-this-frame forms.</summary>
public enum PlayerAction
{
    MoveForward, MoveBack, MoveLeft, MoveRight,
    Jump, Crouch, Sprint,
    Fire, Reload, Grenade, Medikit,
    NextWeapon, PreviousWeapon,
    Weapon1, Weapon2, Weapon3, Weapon4, Weapon5, Weapon6, Weapon7, Weapon8, Weapon9,
    AutoFireToggle, Pause,
}

/// <summary>
/// What the player asks for in one frame. <see cref="move"/> is x = right, y = forward, each -1 to 1;
/// <see cref="look"/> is the turn asked for, in degrees: x &gt; 0 turns the view to the right, y &gt; 0 tilts it up;
/// sensitivity and invert-Y already applied. (The controller's <see cref="FpsController.yaw"/> is a heading whose positive
/// direction is to the left, so a look to the right lowers it.)
/// <see cref="selectWeapon"/> is 1-9 for a number key this frame, else 0; <see cref="weaponScroll"/> is +1 (next), -1 (previous) or 0.
/// </summary>
public struct PlayerActions
{
    public Vector2 move;
    public Vector2 look;
    public bool jump;
    public bool crouch;
    public bool sprint;
    /// <summary>Fire is held (automatic weapons keep firing).</summary>
    public bool fire;
    /// <summary>Fire went down this frame (semi-automatic weapons fire once).</summary>
    public bool firePressed;
    public bool reload;
    public bool grenade;
    public bool medikit;
    public int weaponScroll;
    public int selectWeapon;
    public bool autoFireToggle;
    public bool pause;
}

/// <summary>
/// Where the player's actions come from: the keyboard and mouse, a gamepad, a rebinding layer or a bot.
/// Read once a frame by the player, on the main thread.
/// </summary>
public interface IPlayerInputSource
{
    PlayerActions Read();
}

/// <summary>One key or mouse button standing for an action.</summary>
public readonly record struct InputBinding(PlayerAction Action, Key Key = Key.None, MouseButton? Mouse = null);

/// <summary>Look settings the settings screen shows: mouse sensitivity (degrees per pixel × 10) and invert-Y.</summary>
public static class LookSettings
{
    public const string SensitivityKey = "Brastow.Look.Sensitivity";
    public const string InvertYKey = "Brastow.Look.InvertY";
    public const float DefaultSensitivity = 1f;

    /// <summary>Multiplier of mouse movement; 1 = 0.1 degree per pixel. Read from the preference store.</summary>
    public static float sensitivity
    {
        get
        {
            var v = Prefs.GetFloat(SensitivityKey, DefaultSensitivity);
            return float.IsFinite(v) && v > 0.05f && v < 20f ? v : DefaultSensitivity;
        }
    }

    public static bool invertY => Prefs.GetInt(InvertYKey, 0) == 1;
}

/// <summary>
/// The keyboard and mouse: through the player's bindings (<see cref="KeyBindings"/>, read every frame) unless given a
/// fixed table. Mouse movement turns into look degrees with <see cref="LookSettings"/>.
/// </summary>
public sealed class KeyboardMouseInput : IPlayerInputSource
{
    /// <summary>The default controls: WASD, mouse-look, Space jump, C / Ctrl crouch, Shift sprint, left button fire, R reload,
    /// G grenade, H medikit, wheel or Q / E to switch, 1-9 to pick, T auto-fire, Escape or P pause.
    /// An action's first entry is its main key, the second its alternative.</summary>
    public static readonly IReadOnlyList<InputBinding> DefaultBindings =
    [
        new(PlayerAction.MoveForward, Key.W), new(PlayerAction.MoveForward, Key.Up),
        new(PlayerAction.MoveBack, Key.S), new(PlayerAction.MoveBack, Key.Down),
        new(PlayerAction.MoveLeft, Key.A), new(PlayerAction.MoveLeft, Key.Left),
        new(PlayerAction.MoveRight, Key.D), new(PlayerAction.MoveRight, Key.Right),
        new(PlayerAction.Jump, Key.Space),
        new(PlayerAction.Crouch, Key.C), new(PlayerAction.Crouch, Key.LeftControl),
        new(PlayerAction.Sprint, Key.LeftShift),
        new(PlayerAction.Fire, Mouse: MouseButton.Left),
        new(PlayerAction.Reload, Key.R),
        new(PlayerAction.Grenade, Key.G),
        new(PlayerAction.Medikit, Key.H),
        new(PlayerAction.NextWeapon, Key.E), new(PlayerAction.PreviousWeapon, Key.Q),
        new(PlayerAction.Weapon1, Key.Digit1), new(PlayerAction.Weapon2, Key.Digit2), new(PlayerAction.Weapon3, Key.Digit3),
        new(PlayerAction.Weapon4, Key.Digit4), new(PlayerAction.Weapon5, Key.Digit5), new(PlayerAction.Weapon6, Key.Digit6),
        new(PlayerAction.Weapon7, Key.Digit7), new(PlayerAction.Weapon8, Key.Digit8), new(PlayerAction.Weapon9, Key.Digit9),
        new(PlayerAction.AutoFireToggle, Key.T),
        new(PlayerAction.Pause, Key.Escape), new(PlayerAction.Pause, Key.P),
    ];

    /// <summary>Degrees of turn per pixel of mouse movement at sensitivity 1.</summary>
    public const float DegreesPerPixel = 0.1f;

    private readonly IReadOnlyList<InputBinding>? _bindings;

    /// <summary>
    /// The look a pointer movement asks for: <paramref name="pixels"/> as the device reports it (x right, y down on the
    /// screen) turned into degrees with the player's sensitivity and invert-Y. Moving right turns right; moving down
    /// looks down (up with invert-Y). The mouse and the bot both go through here.
    /// </summary>
    public static Vector2 LookFromPointer(Vector2 pixels)
    {
        var k = DegreesPerPixel * LookSettings.sensitivity;
        return new Vector2(pixels.X * k, (LookSettings.invertY ? pixels.Y : -pixels.Y) * k);
    }

    /// <summary>
    /// The pointer movement, in pixels, that asks for a turn of <paramref name="rightDegrees"/> to the right and
    /// <paramref name="upDegrees"/> up with the player's settings: what a hand does to turn the view that far.
    /// </summary>
    public static Vector2 PointerFor(float rightDegrees, float upDegrees)
    {
        var k = DegreesPerPixel * LookSettings.sensitivity;
        return new Vector2(rightDegrees / k, (LookSettings.invertY ? upDegrees : -upDegrees) / k);
    }

    /// <param name="bindings">A fixed table (a test, a demo); without one, the player's bindings.</param>
    public KeyboardMouseInput(IReadOnlyList<InputBinding>? bindings = null) => _bindings = bindings;

    public bool Held(PlayerAction action)
    {
        if (_bindings == null) return KeyBindings.Held(action);
        foreach (var b in _bindings)
            if (b.Action == action && (b.Key != Key.None && Input.GetKey(b.Key) || b.Mouse is { } m && Input.GetMouseButton(m))) return true;
        return false;
    }

    public bool Pressed(PlayerAction action)
    {
        if (_bindings == null) return KeyBindings.Pressed(action);
        foreach (var b in _bindings)
            if (b.Action == action && (b.Key != Key.None && Input.GetKeyDown(b.Key) || b.Mouse is { } m && Input.GetMouseButtonDown(m))) return true;
        return false;
    }

    public PlayerActions Read()
    {
        var a = new PlayerActions
        {
            move = new Vector2((Held(PlayerAction.MoveRight) ? 1f : 0f) - (Held(PlayerAction.MoveLeft) ? 1f : 0f),
                (Held(PlayerAction.MoveForward) ? 1f : 0f) - (Held(PlayerAction.MoveBack) ? 1f : 0f)),
            jump = Pressed(PlayerAction.Jump),
            crouch = Held(PlayerAction.Crouch),
            sprint = Held(PlayerAction.Sprint),
            fire = Held(PlayerAction.Fire),
            firePressed = Pressed(PlayerAction.Fire),
            reload = Pressed(PlayerAction.Reload),
            grenade = Pressed(PlayerAction.Grenade),
            medikit = Pressed(PlayerAction.Medikit),
            autoFireToggle = Pressed(PlayerAction.AutoFireToggle),
            pause = Pressed(PlayerAction.Pause),
        };
        if (a.move.LengthSquared() > 1f) a.move = Vector2.Normalize(a.move);
        // Mouse-look only while play holds the pointer, so moving it over a menu never turns the view.
        if (Input.pointerCaptured) a.look = LookFromPointer(Input.mouseDelta);
        var wheel = Input.mouseScrollDelta;
        a.weaponScroll = wheel < 0f || Pressed(PlayerAction.NextWeapon) ? 1 : wheel > 0f || Pressed(PlayerAction.PreviousWeapon) ? -1 : 0;
        for (var i = 0; i < 9; i++)
            if (Pressed(PlayerAction.Weapon1 + i)) a.selectWeapon = i + 1;
        return a;
    }
}

/// <summary>A source that returns whatever a test or a bot wrote into <see cref="next"/> (pressed flags last one frame).</summary>
public sealed class ScriptedInput : IPlayerInputSource
{
    public PlayerActions next;

    public PlayerActions Read()
    {
        var a = next;
        next.firePressed = next.jump = next.reload = next.grenade = next.medikit = next.autoFireToggle = next.pause = false;
        next.selectWeapon = next.weaponScroll = 0;
        next.look = Vector2.Zero;
        return a;
    }
}
