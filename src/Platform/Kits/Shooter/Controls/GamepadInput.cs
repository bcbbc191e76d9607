using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Kits;

/// <summary>
/// Gamepad look settings: the right stick's turn speed (1 = <see cref="GamepadInput.YawDegreesPerSecond"/> at full throw)
/// and invert-Y, saved under the kit's own keys and read every frame, so a change takes effect at once.
/// </summary>
public static class PadLookSettings
{
    public const string SensitivityKey = "Brastow.Pad.Sensitivity";
    public const string InvertYKey = "Brastow.Pad.InvertY";
    public const float DefaultSensitivity = 1f;
    public const float MinSensitivity = 0.2f;
    public const float MaxSensitivity = 3f;

    public static float sensitivity
    {
        get
        {
            var v = Prefs.GetFloat(SensitivityKey, DefaultSensitivity);
            return float.IsFinite(v) ? Math.Clamp(v, MinSensitivity, MaxSensitivity) : DefaultSensitivity;
        }
    }

    public static bool invertY => Prefs.GetInt(InvertYKey, 0) == 1;
}

/// <summary>
/// The fixed gamepad layout: left stick moves, right stick looks, right trigger fires, left trigger crouches, the
/// bumpers switch weapons, A jumps, X reloads, B throws a grenade, Y uses a medikit, Start pauses, Back flips
/// automatic fire, the left stick pressed in sprints until the stick is let go.
/// </summary>
public static class GamepadLayout
{
    /// <summary>The button that does the action, or null (moving, and the number keys, have none).</summary>
    public static GamepadButton? ButtonOf(PlayerAction action) => action switch
    {
        PlayerAction.Jump => GamepadButton.A,
        PlayerAction.Crouch => GamepadButton.LeftTrigger,
        PlayerAction.Sprint => GamepadButton.LeftStick,
        PlayerAction.Fire => GamepadButton.RightTrigger,
        PlayerAction.Reload => GamepadButton.X,
        PlayerAction.Grenade => GamepadButton.B,
        PlayerAction.Medikit => GamepadButton.Y,
        PlayerAction.NextWeapon => GamepadButton.RightBumper,
        PlayerAction.PreviousWeapon => GamepadButton.LeftBumper,
        PlayerAction.AutoFireToggle => GamepadButton.Back,
        PlayerAction.Pause => GamepadButton.Start,
        _ => null,
    };

    /// <summary>What the pad does the action with, as the player reads it: "RT", "A", "Left stick", or "" for nothing.</summary>
    public static string DisplayName(PlayerAction action) => action switch
    {
        PlayerAction.MoveForward or PlayerAction.MoveBack or PlayerAction.MoveLeft or PlayerAction.MoveRight => "Left stick",
        _ => ButtonOf(action) is { } b ? DisplayName(b) : "",
    };

    public static string DisplayName(GamepadButton button) => button switch
    {
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        _ => button.ToString(),
    };
}

/// <summary>The gamepad as a source of the player's actions, on <see cref="GamepadLayout"/>. Main thread, once a frame.</summary>
public sealed class GamepadInput : IPlayerInputSource
{
    /// <summary>Turn speed at full right-stick throw and sensitivity 1.</summary>
    public const float YawDegreesPerSecond = 200f;
    public const float PitchDegreesPerSecond = 140f;

    private bool _sprintLatched;

    public PlayerActions Read()
    {
        if (!Gamepad.connected)
        {
            _sprintLatched = false;
            return default;
        }
        var move = Gamepad.leftStick;
        if (Gamepad.GetButtonDown(GamepadButton.LeftStick)) _sprintLatched = true;
        // Sprint stays on until the stick comes (nearly) back to the centre, as pads have no key to hold.
        if (move.LengthSquared() < 0.09f) _sprintLatched = false;

        // Squared response: small throws aim finely, a full throw turns fast.
        var r = Gamepad.rightStick;
        var curve = r * r.Length();
        var k = PadLookSettings.sensitivity * Time.deltaTime;
        var look = new Vector2(curve.X * YawDegreesPerSecond * k, (PadLookSettings.invertY ? -curve.Y : curve.Y) * PitchDegreesPerSecond * k);

        return new PlayerActions
        {
            move = move,
            look = look,
            jump = Gamepad.GetButtonDown(GamepadButton.A),
            crouch = Gamepad.GetButton(GamepadButton.LeftTrigger),
            sprint = _sprintLatched,
            fire = Gamepad.GetButton(GamepadButton.RightTrigger),
            firePressed = Gamepad.GetButtonDown(GamepadButton.RightTrigger),
            reload = Gamepad.GetButtonDown(GamepadButton.X),
            grenade = Gamepad.GetButtonDown(GamepadButton.B),
            medikit = Gamepad.GetButtonDown(GamepadButton.Y),
            weaponScroll = Gamepad.GetButtonDown(GamepadButton.RightBumper) ? 1 : Gamepad.GetButtonDown(GamepadButton.LeftBumper) ? -1 : 0,
            autoFireToggle = Gamepad.GetButtonDown(GamepadButton.Back),
            pause = Gamepad.GetButtonDown(GamepadButton.Start),
        };
    }
}

/// <summary>
/// The player's own controls: the keyboard and mouse through their bindings together with the gamepad, either
/// or both at once. The player's default source. Main thread, once a frame.
/// </summary>
public sealed class PlayerControls : IPlayerInputSource
{
    private readonly KeyboardMouseInput _keys = new();
    private readonly GamepadInput _pad = new();

    public PlayerActions Read()
    {
        var k = _keys.Read();
        var p = _pad.Read();
        var move = k.move + p.move;
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        return new PlayerActions
        {
            move = move,
            look = k.look + p.look,
            jump = k.jump || p.jump,
            crouch = k.crouch || p.crouch,
            sprint = k.sprint || p.sprint,
            fire = k.fire || p.fire,
            firePressed = k.firePressed || p.firePressed,
            reload = k.reload || p.reload,
            grenade = k.grenade || p.grenade,
            medikit = k.medikit || p.medikit,
            weaponScroll = k.weaponScroll != 0 ? k.weaponScroll : p.weaponScroll,
            selectWeapon = k.selectWeapon,
            autoFireToggle = k.autoFireToggle || p.autoFireToggle,
            pause = k.pause || p.pause,
        };
    }
}

/// <summary>
/// The names the HUD's and menus' hints show for an action: the pad's buttons once the player uses the pad,
/// the bound keys otherwise. Main thread.
/// </summary>
public static class ActionHints
{
    /// <summary>The hint's device is the pad: one is connected and it was the last thing used.</summary>
    public static bool showingPad => Gamepad.connected && Input.lastDevice == InputDevice.Gamepad;

    /// <summary>Changes whenever a hint's text may change (a rebind, or the player taking up the pad or the keys).</summary>
    public static int stamp => KeyBindings.changeCount * 2 + (showingPad ? 1 : 0);

    /// <summary>"G", "Right Mouse", or on the pad "B"; "" when nothing does the action.</summary>
    public static string For(PlayerAction action)
    {
        if (showingPad)
        {
            var pad = GamepadLayout.DisplayName(action);
            if (pad.Length > 0) return pad;
        }
        return KeyBindings.DisplayName(action);
    }

    /// <summary>The short form for small hints: "G", "RMB", on the pad "B"; "" when nothing does the action.</summary>
    public static string ShortFor(PlayerAction action)
    {
        if (showingPad)
        {
            var pad = GamepadLayout.DisplayName(action);
            if (pad.Length > 0) return pad;
        }
        return KeyBindings.ShortName(action);
    }
}

/// <summary>
/// Keeps a hint's text on the key (or pad button) that does <see cref="action"/> now: it follows rebinding and the
/// player taking up the pad or the keys. Main thread; it writes the text only when it changes.
/// </summary>
public sealed class ActionHint : Component
{
    public PlayerAction action;
    public Text? text;

    /// <summary>Put round the name, e.g. "{0} resumes"; just the name when unset.</summary>
    public string? format;

    private int _stamp = -1;

    protected override void Awake() => text ??= GetComponent<Text>();

    protected override void LateUpdate()
    {
        var stamp = ActionHints.stamp;
        if (stamp == _stamp || text == null) return;
        _stamp = stamp;
        var name = ActionHints.ShortFor(action);
        text.text = format == null ? name : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, name);
    }

    /// <summary>Adds a hint for <paramref name="action"/> to the object holding <paramref name="label"/>.</summary>
    public static ActionHint On(Text label, PlayerAction action, string? format = null) =>
        label.gameObject.AddComponent(new ActionHint { action = action, text = label, format = format });
}
