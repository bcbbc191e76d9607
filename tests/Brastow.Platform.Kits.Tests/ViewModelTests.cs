/*
 * Checks the motion of the first-person weapon by reading the view's offset and turn while the
 * engine runs without a window. xUnit builds the class anew for each test, so each one starts with
 * a fresh player whose controller reads scripted input and whose weapon has had thirty frames to
 * settle. A test writes the next input, runs frames or seconds through the shared Host, then
 * compares the pose with thresholds. Times are fractions of the weapon's or the view's own
 * durations, so retuning those moves the sampling points along with them.
 */
using System.Numerics;
using Brastow.Engine;

namespace Brastow.Kits.Tests;

/// <summary>The weapon in the player's hands: the arms on every gun and the motions of bob, sway, recoil, reload, switch and throw.</summary>
public class ViewModelTests : KitTest
{
    private readonly ScriptedInput _input = new();
    private readonly GameObject _player;
    private readonly WeaponSet _set;
    private readonly ViewModel _view;

    public ViewModelTests()
    {
        _player = Templates.Instantiate(ShooterTemplates.Player)!;
        _player.GetComponent<FpsController>()!.input = _input;
        _set = _player.GetComponentInChildren<WeaponSet>()!;
        _view = _set.GetComponent<ViewModel>()!;
        _set.SetOwned(5);
        Host.RunFrames(30);
    }

    /// <summary>
    /// Returns the greatest length seen, not the last one, because a bob swings through zero and a
    /// single sample could land there. The condition always answers false, so the run uses up its
    /// frame limit: 1.5 seconds gives 90 frames. The optional action sets the input again on each
    /// pass.
    /// </summary>
    private float Biggest(Func<Vector3> measure, float seconds, Action? each = null)
    {
        var most = 0f;
        Host.RunUntil(() =>
        {
            each?.Invoke();
            most = MathF.Max(most, measure().Length());
            return false;
        }, (int)(seconds * 60));
        return most;
    }

    [Fact]
    public void Every_gun_is_held_by_two_arms_the_firing_hand_round_its_grip()
    {
        foreach (var w in _set.weapons.Where(w => w.model != null))
        {
            var right = w.model!.transform.Find("ArmR");
            var left = w.model.transform.Find("ArmL");
            Assert.NotNull(right);
            Assert.NotNull(left);
            // Exact equality ties the arm to the grip in the model table, so moving one without
            // the other fails here.
            Assert.Equal(WeaponModels.HandsOf(w.data.model).grip, right!.localPosition);
            // The other hand is ahead of the firing one (or beside it on a handgun), never behind it.
            Assert.True(left!.localPosition.Z <= right.localPosition.Z + 0.02f, $"{w.data.model}: {left.localPosition} vs {right.localPosition}");
        }
    }

    [Fact]
    public void A_shot_kicks_the_gun_back_and_up_and_it_springs_back_to_rest()
    {
        var gun = _set.current!;
        _input.next.firePressed = true;
        Host.Frame();
        Assert.Equal(gun.data.clipSize - 1, gun.ammo);
        // Positive Z is back towards the player and positive X turns the muzzle up.
        Assert.True(_view.offset.Z > 0.02f && _view.turn.X > 2f, $"kick {_view.offset} {_view.turn}");
        Host.RunSeconds(0.35f);
        Assert.True(_view.offset.Length() < 1e-3f && _view.turn.Length() < 0.05f, $"rest {_view.offset} {_view.turn}");
    }

    [Fact]
    public void A_reload_moves_the_gun_for_the_whole_reload_time_and_ends_at_rest()
    {
        var gun = _set.current!;
        gun.ammo = 1;
        _input.next.reload = true;
        Host.Frame();
        Assert.True(gun.isReloading);
        // The samples fall at 50%, 90% and 100% of the reload time, the last with 0.1 seconds to
        // spare. The 90% check catches a motion that finishes before the gun is really loaded.
        var time = gun.data.reloadTime;
        Host.RunSeconds(time * 0.5f);
        Assert.True(_view.turn.Z < -20f, $"tilted mid-way: {_view.turn}");
        Host.RunSeconds(time * 0.4f);
        Assert.True(gun.isReloading && _view.turn.Length() > 3f, $"still moving near the end: {_view.turn}");
        Host.RunSeconds(time * 0.1f + 0.1f);
        Assert.False(gun.isReloading);
        Assert.True(_view.turn.Length() < 0.05f, $"at rest: {_view.turn}");
    }

    [Fact]
    public void A_switch_lowers_the_old_gun_before_the_new_one_comes_up()
    {
        var old = _set.current!.model!;
        Assert.True(_set.Select(5));
        var fresh = _set.weapons[5].model!;
        // Samples at 60% of the lowering, then 40% into the raising, so the models must have
        // swapped in between. The last wait adds a whole RaiseTime and ends well past the motion.
        Host.RunSeconds(ViewModel.LowerTime * 0.6f);
        Assert.True(old.activeSelf && !fresh.activeSelf, "the old gun goes down first");
        Assert.True(_view.offset.Y < -0.05f);
        Host.RunSeconds(ViewModel.LowerTime * 0.4f + ViewModel.RaiseTime * 0.4f);
        Assert.True(fresh.activeSelf && !old.activeSelf, "then the new one comes up");
        Assert.True(_view.offset.Y < -0.05f);
        Host.RunSeconds(ViewModel.RaiseTime);
        Assert.False(_view.switching);
        Assert.True(_view.offset.Length() < 1e-3f);
        // The hidden model has to be back at the hold position, or it would start from a lowered
        // pose when next selected.
        Assert.Equal(FpsController.HoldPosition, old.transform.localPosition);
    }

    [Fact]
    public void Walking_bobs_the_gun_sprinting_bobs_it_more_and_a_look_sways_it_behind_the_view()
    {
        Assert.True(Biggest(() => _view.offset, 0.5f) < 1e-4f, "still when standing");
        var walk = Biggest(() => _view.offset, 1.5f, () => _input.next.move = new Vector2(0f, 1f));
        var sprint = Biggest(() => _view.offset, 1.5f, () => { _input.next.move = new Vector2(0f, 1f); _input.next.sprint = true; });
        Assert.True(walk > 0.005f, $"walk {walk}");
        Assert.True(sprint > walk * 1.5f, $"sprint {sprint} vs walk {walk}");

        // Clears the walking input and waits a second, so that the bob has died away before the
        // sway is measured.
        _input.next = default;
        Host.RunSeconds(1f);
        // A look to the right: the gun lags, turned to the left of the view, and catches up once the look stops.
        for (var i = 0; i < 6; i++) { _input.next.look = new Vector2(4f, 0f); Host.Frame(); }
        Assert.True(_view.turn.Y > 2f, $"sway {_view.turn}");
        Host.RunSeconds(1f);
        Assert.True(MathF.Abs(_view.turn.Y) < 0.05f, $"settled {_view.turn}");
    }

    [Fact]
    public void A_grenade_throw_swings_the_throwing_arm_through_and_puts_it_away()
    {
        // With a single grenade, a count of zero after one frame shows that the throw took place.
        _set.grenadeWeapon!.ammo = 1;
        _input.next.grenade = true;
        Host.Frame();
        Assert.Equal(0, _set.grenadeWeapon.ammo);
        Assert.True(_view.throwing && _view.throwArm!.activeSelf);
        var start = _view.throwArm.transform.localPosition;
        // Half of ThrowTime catches the arm in mid-swing; the later 0.6 brings the total to 1.1,
        // just past the end.
        Host.RunSeconds(ViewModel.ThrowTime * 0.5f);
        Assert.True(Vector3.Distance(start, _view.throwArm.transform.localPosition) > 0.1f, "the arm swings");
        Assert.True(_view.offset.Y < -0.1f, "the gun dips out of its way");
        Host.RunSeconds(ViewModel.ThrowTime * 0.6f);
        Assert.False(_view.throwArm.activeSelf);
        Assert.True(_view.offset.Length() < 1e-3f);
    }
}
