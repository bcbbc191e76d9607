using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Game.Tests.Missions;

/// <summary>
/// The shipped level 1 played as a person plays it, with nothing but the engine's input model: pointer movements
/// read off the screen (where the soldier shows in the camera's picture) and the fire button. No bot, no look set
/// from outside: a wrong sign of the mouse would turn the view away and the soldier would not fall.
/// </summary>
public sealed class LevelOneByHandTests : GameTest, IDisposable
{
    public void Dispose() => ProcessState.Reset();

    private FpsController _controller = null!;
    private Camera _camera = null!;

    private void StartLevelOne()
    {
        Constants.sceneToLoad = 1;
        Constants.selectedLevel = 1;
        Prefs.SetInt(SavedKeys.CurrentLevel, 1);
        Enter(SceneNames.Desert);
        // The window host holds the pointer once play asks for it; here the test is the host.
        Input.pointerCaptured = true;
        Host.RunSeconds(0.5);
        _controller = GameObject.FindObjectOfType<FpsController>()!;
        _camera = _controller.view!;
    }

    /// <summary>Where the soldier's chest shows on the screen (pixels, y down) and how far in front of the camera it is.</summary>
    private Vector3 OnScreen(Character soldier) => _camera.WorldToScreenPoint(soldier.transform.position + new Vector3(0f, 1.2f, 0f));

    /// <summary>
    /// One hand movement: the pointer counts that bring a point at <paramref name="screen"/> to the crosshair, as
    /// a player judges it from the picture (its angle off the centre through the field of view).
    /// </summary>
    private Vector2 CountsTowards(Vector3 screen)
    {
        var r = _camera.pixelRect;
        var half = new Vector2(r.width / 2f, r.height / 2f);
        var off = new Vector2(screen.X - (r.x + half.X), screen.Y - (r.y + half.Y));
        var tanV = MathF.Tan(_camera.fieldOfView * MathUtil.Deg2Rad / 2f);
        var tanH = tanV * _camera.aspect;
        var right = MathF.Atan(off.X / half.X * tanH) * MathUtil.Rad2Deg;
        var down = MathF.Atan(off.Y / half.Y * tanV) * MathUtil.Rad2Deg;
        // Behind the camera: the far edge of the picture is as far as one sweep goes.
        if (screen.Z <= 0f) right = off.X >= 0f ? 60f : -60f;
        var perCount = KeyboardMouseInput.DegreesPerPixel * LookSettings.sensitivity;
        return new Vector2(MathF.Round(right / perCount * 0.6f), MathF.Round(down / perCount * 0.6f));
    }

    private bool InSight(Character soldier)
    {
        var eye = _camera.transform.position;
        var chest = soldier.transform.position + new Vector3(0f, 1.2f, 0f);
        return Physics.Raycast(eye, chest - eye, out var hit, Vector3.Distance(eye, chest) + 0.5f, ShooterLayers.ShotMask, ignore: _controller.gameObject)
            && hit.collider.GetComponent<BodyPart>()?.character == soldier;
    }

    [Fact]
    public void Turning_to_the_first_soldier_by_its_place_on_the_screen_and_firing_brings_it_down()
    {
        StartLevelOne();
        var soldiers = GameObject.FindObjectsOfType<EnemyAI>().Select(e => e.GetComponent<Character>()!).ToList();
        var me = _controller.transform.position;
        var first = soldiers.OrderBy(s => Vector3.Distance(s.transform.position, me)).First();
        var fell = false;
        first.died += _ => fell = true;
        var clicks = 0;
        var walked = 0;
        var nextClick = 0f;
        // The way a player who knows the depot walks (round by the gate), steered by where each point shows on the screen.
        var route = new List<Vector3>();
        Assert.True(NavGrid.ForScene().FindPath(me, first.transform.position, route));
        var leg = 0;
        for (var frame = 0; frame < 60 * 40 && !fell; frame++)
        {
            var seen = InSight(first);
            var here = _controller.transform.position;
            while (leg < route.Count - 1 && Vector3.Distance(route[leg] with { Y = here.Y }, here) < 1f) leg++;
            var screen = OnScreen(first);
            var towards = seen ? screen : _camera.WorldToScreenPoint(route[leg] with { Y = _camera.transform.position.Y });
            Input.AddPointerDelta(CountsTowards(towards));
            // Walk up until the soldier shows clear of the walls, then stand and shoot.
            Input.SetKey(Key.W, !seen);
            if (!seen) walked++;
            var r = _camera.pixelRect;
            var centred = screen.Z > 0f && MathF.Abs(screen.X - (r.x + r.width / 2f)) < 6f && MathF.Abs(screen.Y - (r.y + r.height / 2f)) < 10f;
            if (seen && centred && Time.time >= nextClick)
            {
                Input.SetMouseButton(MouseButton.Left, true);
                Host.Frame();
                Input.SetMouseButton(MouseButton.Left, false);
                clicks++;
                nextClick = Time.time + 0.35f;
            }
            Host.Frame();
        }
        Input.SetKey(Key.W, false);
        Console.WriteLine($"fell {fell} after {clicks} clicks, {walked} frames walked, hp {_controller.GetComponent<FpsPlayer>()!.hitPoints}");
        Assert.True(fell, $"the soldier still stands after {clicks} clicks");
        Assert.InRange(clicks, 1, 15);
        Assert.False(_controller.GetComponent<FpsPlayer>()!.isDead);
    }
}
