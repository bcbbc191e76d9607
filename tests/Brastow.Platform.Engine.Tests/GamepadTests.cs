/*
 * Feeds raw gamepad state into the input model and checks what a game reads from it. Each test
 * connects a pad before writing buttons or axes, runs Host.Frame so the writes take effect, then
 * reads the result through Gamepad or, for the back action and the last device, through Input. The
 * raw axis values pass through dead zones and rescaling on the way, so the expected numbers differ
 * from those written.
 */
using System.Numerics;

namespace Brastow.Engine.Tests;

/// <summary>The gamepad in the input model: connection, buttons, triggers, dead zones, the back button and the last device used.</summary>
public class GamepadTests : EngineTest
{
    [Fact]
    public void Connecting_and_removing_a_pad_is_noticed_once_and_removal_lets_go_of_everything()
    {
        var seen = new List<bool>();
        // The event passes the new connection state, so the list records the order of changes.
        // Four frames run in this test, yet it must end as just true, false: the event marks
        // changes, not frames.
        Gamepad.connectionChanged += seen.Add;
        Gamepad.SetConnected(true, "Test Pad");
        Gamepad.SetButton(GamepadButton.A, true);
        Gamepad.SetAxis(GamepadAxis.LeftY, 1f);
        Host.Frame();
        Assert.True(Gamepad.connected);
        Assert.Equal("Test Pad", Gamepad.name);
        Assert.True(Gamepad.GetButtonDown(GamepadButton.A));
        Host.Frame();
        Assert.True(Gamepad.GetButton(GamepadButton.A));
        Assert.False(Gamepad.GetButtonDown(GamepadButton.A));

        // The button and the stick are still held at this point and the test does not release
        // them. The removal itself must produce the button-up and centre the stick, or a game
        // would go on walking after the pad is gone.
        Gamepad.SetConnected(false);
        Host.Frame();
        Assert.False(Gamepad.connected);
        Assert.True(Gamepad.GetButtonUp(GamepadButton.A));
        Assert.Equal(Vector2.Zero, Gamepad.leftStick);
        Host.Frame();
        Assert.Equal([true, false], seen);
        Assert.True(LogSink.Contains("Gamepad connected: Test Pad."));
        Assert.True(LogSink.Contains("Gamepad removed."));
    }

    /// <summary>
    /// The dead zone is 0.2 of the stick's length, and the rest is stretched: (0.6 - 0.2) / 0.8 =
    /// 0.5. The corner (0.9, 0.9) has length 1.27, is limited to 1 and keeps its direction, so each
    /// axis reads 0.7071.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 0f, 0f)]        // inside the dead zone: nothing
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]       // the rest of the throw is rescaled to 0..1
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.9f, 0.9f, 0.7071f, 0.7071f)] // corners are no faster than the edge
    public void Sticks_have_a_radial_dead_zone(float x, float y, float ex, float ey)
    {
        Gamepad.SetConnected(true);
        Gamepad.SetAxis(GamepadAxis.RightX, x);
        Gamepad.SetAxis(GamepadAxis.RightY, y);
        Host.Frame();
        Assert.Equal(ex, Gamepad.rightStick.X, 3);
        Assert.Equal(ey, Gamepad.rightStick.Y, 3);
    }

    /// <summary>
    /// The dead zone here is 0.08: (0.5 - 0.08) / 0.92 = 0.45652. That row counts as pressed though
    /// its rescaled value is below one half, so half way refers to the raw throw. NaN must read as
    /// a trigger at rest.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f, false)]
    [InlineData(0.4f, 0.3478f, false)]
    [InlineData(0.5f, 0.45652f, true)]
    [InlineData(1f, 1f, true)]
    [InlineData(float.NaN, 0f, false)]
    public void Triggers_read_0_to_1_and_count_as_a_button_past_half_way(float raw, float value, bool pressed)
    {
        Gamepad.SetConnected(true);
        Gamepad.SetAxis(GamepadAxis.RightTrigger, raw);
        Host.Frame();
        Assert.Equal(value, Gamepad.rightTrigger, 3);
        Assert.Equal(pressed, Gamepad.GetButton(GamepadButton.RightTrigger));
        Assert.Equal(pressed, Gamepad.GetButtonDown(GamepadButton.RightTrigger));
    }

    [Fact]
    public void B_is_the_back_key_in_menus_but_not_while_play_holds_the_controls()
    {
        Gamepad.SetConnected(true);
        Gamepad.SetButton(GamepadButton.B, true);
        Host.Frame();
        Assert.True(Input.backPressed);
        // B is let go and a frame run before capture is turned on, so that the next write is a new
        // press. The button itself still reports down during capture; only its meaning as back is
        // withheld.
        Gamepad.SetButton(GamepadButton.B, false);
        Host.Frame();

        Input.wantsPointerCapture = true;
        Gamepad.SetButton(GamepadButton.B, true);
        Host.Frame();
        Assert.True(Gamepad.GetButtonDown(GamepadButton.B));
        Assert.False(Input.backPressed);
    }

    [Fact]
    public void The_last_device_follows_what_the_player_touched()
    {
        Assert.Equal(InputDevice.Keyboard, Input.lastDevice);
        Gamepad.SetConnected(true);
        Host.Frame();
        Assert.Equal(InputDevice.Keyboard, Input.lastDevice); // connecting is not using

        // 0.1 lies within the stick's 0.2 dead zone, so a worn stick cannot take the device prompt
        // away from the keyboard; 0.9 below is real use.
        Gamepad.SetAxis(GamepadAxis.LeftX, 0.1f); // resting drift inside the dead zone is not using either
        Host.Frame();
        Assert.Equal(InputDevice.Keyboard, Input.lastDevice);
        Gamepad.SetAxis(GamepadAxis.LeftX, 0.9f);
        Host.Frame();
        Assert.Equal(InputDevice.Gamepad, Input.lastDevice);

        Input.SetPointer(new Vector2(40f, 40f));
        Host.Frame();
        Assert.Equal(InputDevice.Mouse, Input.lastDevice);
        Input.SetKey(Key.Tab, true);
        Host.Frame();
        Assert.Equal(InputDevice.Keyboard, Input.lastDevice);
    }
}
