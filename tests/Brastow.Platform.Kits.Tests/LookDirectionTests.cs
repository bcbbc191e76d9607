using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Kits.Tests;

/// <summary>
/// Which way the view turns, through the path the window feeds: the engine's input model (a pointer delta, the
/// pad's right stick), the player's own controls, the controller, and what the camera then faces. Read off the
/// camera, never off the controller's heading, so a sign error anywhere on the way shows.
/// </summary>
public class LookDirectionTests : KitTest
{
    private readonly GameObject _player;
    private readonly FpsController _controller;

    public LookDirectionTests()
    {
        _player = Templates.Instantiate(ShooterTemplates.Player)!;
        _controller = _player.GetComponent<FpsController>()!;
        Assert.IsType<PlayerControls>(_controller.input); // the player's own source: keyboard, mouse and pad
        Input.pointerCaptured = true;
        Host.RunFrames(30); // on the ground, past the start's look pause
    }

    private Vector3 ViewForward => _controller.view!.transform.forward;
    private Vector3 ViewRight => _controller.view!.transform.right;

    /// <summary>Degrees the view is turned to the right of <paramref name="before"/>, seen from above.</summary>
    private static float TurnedRight(Vector3 before, Vector3 after)
    {
        var b = Vector3.Normalize(before with { Y = 0f });
        var a = Vector3.Normalize(after with { Y = 0f });
        // Right of a direction (x, z) seen from above (y up, forward -z) is (-z, x).
        var right = new Vector3(-b.Z, 0f, b.X);
        return MathF.Atan2(Vector3.Dot(a, right), Vector3.Dot(a, b)) * MathUtil.Rad2Deg;
    }

    private static float Elevation(Vector3 forward) => MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    [Theory]
    // pointer x, pointer y (screen pixels, y down), invert-Y, degrees turned right, degrees looked up
    [InlineData(200f, 0f, false, 20f, 0f)]
    [InlineData(-200f, 0f, false, -20f, 0f)]
    [InlineData(0f, 150f, false, 0f, -15f)]
    [InlineData(0f, -150f, false, 0f, 15f)]
    [InlineData(0f, 150f, true, 0f, 15f)]
    [InlineData(0f, -150f, true, 0f, -15f)]
    [InlineData(100f, 100f, false, 10f, -10f)]
    public void A_pointer_movement_turns_the_view_the_way_the_mouse_went(float dx, float dy, bool invert, float right, float up)
    {
        Prefs.SetInt(LookSettings.InvertYKey, invert ? 1 : 0);
        var before = ViewForward;
        var rightBefore = ViewRight;
        Input.AddPointerDelta(new Vector2(dx, dy));
        Host.Frame();
        Host.Frame();
        var after = ViewForward;
        Assert.Equal(right, TurnedRight(before, after), 0);
        Assert.Equal(up, Elevation(after) - Elevation(before), 0);
        // The right-hand axis turns with the view: a turn to the right brings what was on the right to the front.
        if (right != 0f) Assert.Equal(MathF.Sign(right), MathF.Sign(Vector3.Dot(after, rightBefore)));
    }

    [Theory]
    // right stick x, y (up is +), invert-Y, sign of the turn to the right, sign of the look up
    [InlineData(1f, 0f, false, 1f, 0f)]
    [InlineData(-1f, 0f, false, -1f, 0f)]
    [InlineData(0f, 0.8f, false, 0f, 1f)]
    [InlineData(0f, -0.8f, false, 0f, -1f)]
    [InlineData(0f, 0.8f, true, 0f, -1f)]
    public void The_pads_right_stick_agrees_with_the_mouse(float x, float y, bool invert, float rightSign, float upSign)
    {
        Gamepad.SetConnected(true, "Test Pad");
        Prefs.SetInt(PadLookSettings.InvertYKey, invert ? 1 : 0);
        Host.Frame();
        var before = ViewForward;
        Gamepad.SetAxis(GamepadAxis.RightX, x);
        Gamepad.SetAxis(GamepadAxis.RightY, y);
        Host.RunSeconds(0.2);
        Gamepad.SetAxis(GamepadAxis.RightX, 0f);
        Gamepad.SetAxis(GamepadAxis.RightY, 0f);
        Host.Frame();
        var after = ViewForward;
        var turned = TurnedRight(before, after);
        var looked = Elevation(after) - Elevation(before);
        if (rightSign == 0f) Assert.InRange(turned, -0.5f, 0.5f);
        else Assert.True(turned * rightSign > 10f, $"turned {turned} to the right");
        if (upSign == 0f) Assert.InRange(looked, -0.5f, 0.5f);
        else Assert.True(looked * upSign > 5f, $"looked {looked} up");
    }

    [Fact]
    public void After_a_turn_to_the_right_w_walks_where_the_view_faces_and_d_to_its_right()
    {
        Input.AddPointerDelta(new Vector2(900f, 0f)); // 90 degrees to the right
        Host.RunFrames(2);
        var facing = ViewForward with { Y = 0f };
        var start = _player.transform.position;
        Input.SetKey(Key.W, true);
        Host.RunSeconds(0.5);
        Input.SetKey(Key.W, false);
        Host.RunFrames(10);
        var walked = _player.transform.position - start;
        Assert.True(Vector3.Dot(Vector3.Normalize(walked with { Y = 0f }), Vector3.Normalize(facing)) > 0.95f, $"walked {walked}, facing {facing}");
        // Started facing -z; a quarter turn to the right faces +x.
        Assert.True(facing.X > 0.95f, $"facing {facing}");

        start = _player.transform.position;
        Input.SetKey(Key.D, true);
        Host.RunSeconds(0.5);
        Input.SetKey(Key.D, false);
        Host.RunFrames(10);
        walked = _player.transform.position - start;
        Assert.True(walked.Z > 0.5f, $"D walked {walked}"); // right of +x is +z
    }

    /// <summary>The panel place (0-1, y down) of the minimap's one dot.</summary>
    private static Vector2 Dot(Minimap map)
    {
        var dots = map.panel!.GetComponentsInChildren<Image>().Where(i => i.gameObject.name == "Marker" && i.gameObject.activeInHierarchy).ToList();
        Assert.Single(dots);
        return dots[0].rectTransform.anchorMin;
    }

    [Fact]
    public void The_minimap_turns_with_the_view_a_soldier_on_the_right_comes_to_the_top_as_the_view_turns_to_him()
    {
        var map = Minimap.Create(_player.transform);
        var me = _player.transform.position;
        var soldier = new GameObject("Soldier");
        soldier.transform.position = me + new Vector3(8f, 0f, 0f); // to the right of the start's view (it faces -z)
        soldier.AddComponent<MinimapMarker>();
        Host.RunFrames(2);
        var before = Dot(map);
        Assert.True(before.X > 0.6f && MathF.Abs(before.Y - 0.5f) < 0.05f, $"dot at {before}");

        Input.AddPointerDelta(new Vector2(900f, 0f)); // a quarter turn to the right: he is ahead now
        Host.RunFrames(2);
        var after = Dot(map);
        Assert.True(after.Y < 0.4f && MathF.Abs(after.X - 0.5f) < 0.05f, $"dot at {after}");
    }
}
