/*
 * Feeds raw keys, buttons, pointer movement and wheel steps into the engine's input and checks
 * what the player and its weapons do as frames run. The constructor spawns a player with chosen
 * guns and lets it settle, so each test starts on the ground with the pistol in hand. Input state
 * stays as set until the test changes it, so each press needs its own release.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Kits.Tests;

/// <summary>The player driven through the engine's input model, as the window feeds it: keys, mouse and wheel.</summary>
public class PlayerInputTests : KitTest
{
    private readonly GameObject _player;
    private readonly FpsController _controller;
    private readonly WeaponSet _set;

    public PlayerInputTests()
    {
        _player = Templates.Instantiate(ShooterTemplates.Player)!;
        _controller = _player.GetComponent<FpsController>()!;
        _set = _player.GetComponentInChildren<WeaponSet>()!;
        // Ownership and the first weapon are set before any frame runs, so that they are in place
        // when the weapon set starts.
        _set.SetOwned(1);
        _set.SetOwned(5);
        _set.firstWeapon = 1;
        Input.pointerCaptured = true;
        Host.RunFrames(30); // settle on the ground, past the start's look pause
    }

    /// <summary>
    /// The extra frame after the release lets the game see the key up, so that a second call counts
    /// as a new press.
    /// </summary>
    private void Hold(Key key, int frames)
    {
        Input.SetKey(key, true);
        Host.RunFrames(frames);
        Input.SetKey(key, false);
        Host.Frame();
    }

    private void Tap(Key key) => Hold(key, 1);

    [Fact]
    public void W_walks_forward_shift_sprints_and_the_mouse_turns_the_view()
    {
        var start = _player.transform.position;
        Hold(Key.W, 60);
        // The player starts out facing -Z, so walking forward lowers Z and the distance is start
        // minus end.
        var walked = start.Z - _player.transform.position.Z;
        Assert.InRange(walked, 3.5f, 5f);

        Input.SetKey(Key.LeftShift, true);
        var before = _player.transform.position.Z;
        Hold(Key.W, 60);
        Input.SetKey(Key.LeftShift, false);
        Assert.True(before - _player.transform.position.Z > walked * 1.3f);

        Input.AddPointerDelta(new Vector2(300f, 0f));
        Host.Frame();
        // Only the size of the turn is checked here, so either sign passes.
        Assert.True(_controller.yaw < -20f || _controller.yaw > 20f);
        var yaw = _controller.yaw;
        Input.AddPointerDelta(new Vector2(0f, -200f)); // mouse up looks up
        Host.Frame();
        Assert.True(_controller.pitch > 10f);
        Assert.Equal(yaw, _controller.yaw, 3);
    }

    [Fact]
    public void The_left_button_fires_r_reloads_number_keys_and_the_wheel_switch_and_g_throws()
    {
        var pistol = _set.current!;
        Assert.Equal(1, _set.currentIndex);
        Input.SetMouseButton(MouseButton.Left, true);
        Host.Frame();
        Input.SetMouseButton(MouseButton.Left, false);
        Host.RunFrames(2);
        Assert.Equal(pistol.data.clipSize - 1, pistol.ammo); // semi-automatic: one shot per press

        Tap(Key.R);
        Assert.True(pistol.isReloading);
        Host.RunSeconds(pistol.data.reloadTime + 0.1);
        Assert.Equal(pistol.data.clipSize, pistol.ammo);

        Tap(Key.Digit3); // the third owned gun: position 5
        Assert.Equal(5, _set.currentIndex);
        // From position 5 the wheel goes straight to 1, passing over the guns in between that are
        // not owned.
        Input.AddWheel(1f); // wheel up: the previous owned gun
        Host.Frame();
        Assert.Equal(1, _set.currentIndex);

        _set.grenadeWeapon!.ammo = 1;
        var thrown = 0;
        _set.grenadeThrown += _ => thrown++;
        Tap(Key.G);
        // The second press finds no grenade left, so the event count stays at 1 and the ammo stops
        // at 0.
        Tap(Key.G);
        Assert.Equal(1, thrown);
        Assert.Equal(0, _set.grenadeWeapon.ammo);
    }

    [Fact]
    public void A_click_and_keys_let_go_within_the_frame_they_were_pressed_in_still_fire_reload_and_switch()
    {
        var pistol = _set.current!;
        // Down and up with no frame between them: a source that only looked at whether the button
        // is held would miss the shot.
        Input.SetMouseButton(MouseButton.Left, true);
        Input.SetMouseButton(MouseButton.Left, false);
        Host.RunFrames(2);
        Assert.Equal(pistol.data.clipSize - 1, pistol.ammo);

        UiTest.TapKey(Host.Frame, Key.R);
        Assert.True(pistol.isReloading);
        Host.RunSeconds(pistol.data.reloadTime + 0.1);
        UiTest.TapKey(Host.Frame, Key.Digit3);
        Assert.Equal(5, _set.currentIndex);
    }

}
