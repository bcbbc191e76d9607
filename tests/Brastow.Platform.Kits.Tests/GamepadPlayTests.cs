/*
 * Plays the player through simulated pad axes and buttons and checks walking, turning, firing,
 * weapon switching, pausing, crouching and the loss of the pad. The constructor creates the player
 * and connects the pad, and each test then sets pad state, runs frames and reads the controller.
 * An axis or button keeps its value until it is set again, so the tests release what they press.
 */
using System.Numerics;
using Brastow.Engine;

namespace Brastow.Kits.Tests;

/// <summary>The player driven by a simulated gamepad through the engine's input model, on a flat yard.</summary>
public class GamepadPlayTests : KitTest
{
    private readonly GameObject _player;
    private readonly FpsController _controller;

    public GamepadPlayTests()
    {
        _player = Templates.Instantiate(ShooterTemplates.Player)!;
        _controller = _player.GetComponent<FpsController>()!;
        Gamepad.SetConnected(true, "Test Pad");
        // A few frames pass after connecting, so the player has settled before a test measures
        // anything.
        Host.RunFrames(10);
    }

    /// <summary>
    /// Press and release each get a frame of their own. Without the frame after release, a second
    /// tap would look like one long hold.
    /// </summary>
    private void Tap(GamepadButton button)
    {
        Gamepad.SetButton(button, true);
        Host.Frame();
        Gamepad.SetButton(button, false);
        Host.Frame();
    }

    [Fact]
    public void The_left_stick_walks_and_the_right_stick_turns_at_the_pad_sensitivity()
    {
        var start = _player.transform.position;
        Gamepad.SetAxis(GamepadAxis.LeftY, 1f);
        Host.RunSeconds(1);
        Gamepad.SetAxis(GamepadAxis.LeftY, 0f);
        var walked = _player.transform.position - start;
        Assert.True(walked.Z < -3f, $"walked forward: {walked}");
        Assert.True(MathF.Abs(walked.X) < 0.1f);

        var yaw = _controller.yaw;
        Gamepad.SetAxis(GamepadAxis.RightX, 1f);
        Host.RunSeconds(0.5);
        // The heading's positive direction is to the left: the stick to the right lowers it.
        var turned = yaw - _controller.yaw;
        // Half a second at full deflection must turn by half the rate per second, compared to the
        // nearest whole degree.
        Assert.Equal(GamepadInput.YawDegreesPerSecond * 0.5f, turned, 0);

        // The stick is still held and the controller is not rebuilt, so the doubled turn shows
        // that a changed setting takes effect during play.
        Prefs.SetFloat(PadLookSettings.SensitivityKey, 2f);
        yaw = _controller.yaw;
        Host.RunSeconds(0.5);
        Assert.Equal(2f * turned, yaw - _controller.yaw, 0);
    }

    /// <summary>
    /// Positive pitch looks up. Multiplying by the sign lets one check serve both cases: inverted,
    /// a pitch of -5 becomes 5 and passes.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void Pushing_the_right_stick_up_looks_up_unless_inverted(bool invert, float sign)
    {
        Prefs.SetInt(PadLookSettings.InvertYKey, invert ? 1 : 0);
        Gamepad.SetAxis(GamepadAxis.RightY, 0.6f);
        Host.RunSeconds(0.25);
        Assert.True(_controller.pitch * sign > 1f, $"pitch {_controller.pitch}");
    }

    [Fact]
    public void Triggers_bumpers_and_buttons_fire_switch_jump_and_pause()
    {
        var set = _player.GetComponentInChildren<WeaponSet>()!;
        // A second weapon is needed, or the bumpers would have nothing to switch to.
        set.SetOwned(2);
        var gun = set.current!;
        var ammo = gun.ammo;
        Gamepad.SetAxis(GamepadAxis.RightTrigger, 1f);
        Host.Frame();
        Gamepad.SetAxis(GamepadAxis.RightTrigger, 0f);
        Host.Frame();
        // The trigger was down for a single frame, so exactly one round may be gone.
        Assert.Equal(ammo - 1, gun.ammo);

        var index = set.currentIndex;
        Tap(GamepadButton.RightBumper);
        Assert.NotEqual(index, set.currentIndex);
        Tap(GamepadButton.LeftBumper);
        Assert.Equal(index, set.currentIndex);

        var pauses = 0;
        _controller.pauseRequested += () => pauses++;
        Tap(GamepadButton.Start);
        Assert.Equal(1, pauses);

        Gamepad.SetButton(GamepadButton.A, true);
        Host.Frame();
        // Jump is read while the button is still down, after the frame that turned it into an
        // action.
        Assert.True(_controller.actions.jump);
        Gamepad.SetButton(GamepadButton.A, false);
        Gamepad.SetAxis(GamepadAxis.LeftTrigger, 1f);
        Host.RunFrames(2);
        Assert.True(_controller.isCrouching);
    }

    [Fact]
    public void A_pad_removed_mid_walk_stops_the_player()
    {
        Gamepad.SetAxis(GamepadAxis.LeftY, 1f);
        Host.RunSeconds(0.5);
        // The stick is never returned to zero here, so only the removal of the pad can stop the
        // walk. The next half second lets the player come to rest before the position is taken.
        Gamepad.SetConnected(false);
        Host.RunSeconds(0.5);
        var at = _player.transform.position;
        Host.RunSeconds(0.5);
        Assert.True(Vector3.Distance(at, _player.transform.position) < 0.01f);
        Assert.Contains("Gamepad removed.", LogSink.Messages(LogLevel.Info));
    }
}
