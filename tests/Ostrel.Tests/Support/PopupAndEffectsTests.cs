/*
 * Exercises popups, which fade and scale between hidden and shown, and the shake, pulse and twist
 * effects of UIComponent. The tests advance time with a host that steps a quarter of a second per
 * frame, so animation states can be compared exactly after a known number of frames. MakePopup
 * builds a popup that starts hidden; the effect tests start a coroutine and sample the transform
 * after each frame. A finished effect must also clear its routine field.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Ostrel.Tests.Support;

public sealed class PopupAndEffectsTests : SupportTestBase
{
    /// <summary>
    /// A step of 0.25 is exact in binary floating point, so two steps make 0.5 s without rounding
    /// error.
    /// </summary>
    private readonly HeadlessHost _quarter = new(0.25);

    /// <summary>A popup that stays in the scene when it hides, so the fade-out can be seen to end.</summary>
    private sealed class KeptPopup : Popup
    {
        public readonly List<object[]?> Shown = new();
        public override void OnShowing(object[]? inData) => Shown.Add(inData);
        /// <summary>
        /// Left empty because the base version removes the object, and then the final state and
        /// alpha could not be read.
        /// </summary>
        public override void OnHiding() { }
    }

    private static T MakePopup<T>(float duration = 0.5f) where T : Popup, new()
    {
        var root = GameObject.CreateUI("Dialog");
        // The scale is animated on this child while the fade acts on the root, so the two can be
        // checked apart.
        var box = GameObject.CreateUI("Box", root);
        var popup = root.AddComponent<T>();
        popup.animDuration = duration;
        popup.animContainer = box.rectTransform;
        // Called after the duration and container are set; it leaves the popup hidden and its
        // object inactive.
        popup.Initialize();
        return popup;
    }

    [Fact]
    public void Showing_fades_and_scales_in_and_ends_shown()
    {
        var popup = MakePopup<KeptPopup>();
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(Popup.State.Hidden, popup.state);
        var data = new object[] { 7 };

        Assert.True(popup.Show(data, null));

        Assert.Equal(Popup.State.Showing, popup.state);
        Assert.True(popup.gameObject.activeSelf);
        // Checked before any frame has run: Show itself sets the starting values, so the popup
        // does not flash at full size.
        Assert.Equal(0f, popup.CG.alpha);
        Assert.Equal(0f, popup.animContainer!.localScale.X);
        Assert.Equal([data], popup.Shown);

        // Two quarter-second frames cover the 0.5 s duration.
        _quarter.RunFrames(2);

        Assert.Equal(Popup.State.Shown, popup.state);
        Assert.Equal(1f, popup.CG.alpha);
        Assert.Equal(Vector3.One, popup.animContainer.localScale);
    }

    [Fact]
    public void Show_on_a_popup_that_is_not_hidden_only_replaces_the_callback()
    {
        var popup = MakePopup<KeptPopup>();
        var calls = new List<string>();
        popup.Show(null, (c, _) => calls.Add("first"));
        _quarter.RunFrames(2);

        // The false result means no new show began, and OnShowing is not run again. The callback
        // is still swapped, so the later Hide reports to the second caller and the first hears
        // nothing.
        Assert.False(popup.Show(null, (c, _) => calls.Add("second")));
        Assert.Equal(Popup.State.Shown, popup.state);
        Assert.Single(popup.Shown);

        popup.Hide(false);
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void Hiding_during_the_show_removes_the_show_animations_then_fades_out_and_hides()
    {
        var popup = MakePopup<KeptPopup>(duration: 1f);
        object[]? handedBack = null;
        var cancelledFlag = false;
        popup.Show(null, (cancelled, outData) => { cancelledFlag = cancelled; handedBack = outData; });
        // One frame is a quarter of the 1 s show, which leaves the scale part way when Hide is
        // called.
        _quarter.Frame();
        var scaleAtHide = popup.animContainer!.localScale.X;

        popup.Hide(true, ["answer"]);

        Assert.Equal(Popup.State.Hidding, popup.state);
        // The callback has already run at this point, before the fade-out, so a caller gets the
        // answer without waiting for the animation.
        Assert.True(cancelledFlag);
        Assert.Equal(["answer"], handedBack!);
        // Animations marked as destroyed are filtered out, leaving those that could still act. A
        // surviving scale animation would fight the hide, so none may remain on the container.
        Assert.DoesNotContain(popup.animContainer.gameObject.GetComponents<UIAnimation>(), a => !a.isDestroyed);
        Assert.Single(popup.gameObject.GetComponents<UIAnimation>(), a => !a.isDestroyed && a.type == UIAnimation.Type.Alpha);

        // Four frames make the full second of the fade. The scale must stay where it was when Hide
        // was called.
        _quarter.RunFrames(4);

        Assert.Equal(scaleAtHide, popup.animContainer.localScale.X);
        Assert.Equal(Popup.State.Hidden, popup.state);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(0f, popup.CG.alpha);

        // Hiding an already hidden popup changes nothing.
        popup.Hide(false);
        Assert.Equal(Popup.State.Hidden, popup.state);
    }

    [Fact]
    public void The_base_popup_removes_its_object_when_it_hides()
    {
        var popup = MakePopup<Popup>();
        popup.Show();
        _quarter.RunFrames(2);

        // Unlike KeptPopup, the plain Popup keeps the base OnHiding, so its object is gone after
        // the next frame.
        popup.Hide(false);
        Host.Frame();

        Assert.False(popup.gameObject.IsAlive());
        Assert.True(popup.CanAndroidBackClose);
    }

    [Fact]
    public void A_shake_moves_to_each_side_in_turn_and_back_to_the_start()
    {
        var ui = GameObject.CreateUI("Button").AddComponent<UIComponent>();
        var seen = new List<float>();

        // Three swings of 10 around a start of 0 give -10, 10, -10, and a fourth step returns to
        // 0. The fifth sample shows that it rests there.
        ui.Shake(0f, 3, 10f, 0.25f);
        for (var i = 0; i < 5; i++)
        {
            _quarter.Frame();
            seen.Add(ui.RectT!.anchoredPosition.X);
        }

        Assert.Equal([-10f, 10f, -10f, 0f, 0f], seen);
        Assert.Null(ui.shakeRoutine);
    }

    [Fact]
    public void A_pulse_grows_and_shrinks_back_each_time()
    {
        var ui = GameObject.CreateUI("Button").AddComponent<UIComponent>();
        var seen = new List<float>();

        // The 0.5 s covers one whole pulse, so growing and shrinking take one quarter-second frame
        // each; two pulses fill four frames.
        ui.Pulse(Vector3.One, 2, 1.5f, 0.5f);
        for (var i = 0; i < 5; i++)
        {
            _quarter.Frame();
            seen.Add(ui.RectT!.localScale.Y);
        }

        Assert.Equal([1.5f, 1f, 1.5f, 1f, 1f], seen);
        Assert.Null(ui.pulseRoutine);
    }

    [Fact]
    public void A_twist_rocks_between_the_two_angles_and_settles_at_zero()
    {
        var ui = GameObject.CreateUI("Button").AddComponent<UIComponent>();
        var seen = new List<float>();

        // A count of 2 gives three swings and a return to zero, each lasting 0.25 s. The angle is
        // rounded to three decimals before the comparison to absorb conversion error.
        ui.Twist(2, 15f, 0.25f);
        for (var i = 0; i < 5; i++)
        {
            _quarter.Frame();
            seen.Add(MathF.Round(ui.RectT!.localEulerAngles.Z, 3));
        }

        Assert.Equal([-15f, 15f, -15f, 0f, 0f], seen);
        Assert.Null(ui.twistRoutine);
    }

    [Fact]
    public void Starting_an_effect_again_restarts_it()
    {
        var ui = GameObject.CreateUI("Button").AddComponent<UIComponent>();
        ui.Shake(0f, 4, 10f, 0.25f);
        var first = ui.shakeRoutine;
        _quarter.Frame();

        // The new start of 100 differs from the old 0, so the final position tells which shake had
        // the last word. One swing and the return need two frames; the third would expose a first
        // routine still running.
        ui.Shake(100f, 1, 10f, 0.25f);
        _quarter.RunFrames(3);

        Assert.True(first!.IsDone);
        Assert.Equal(100f, ui.RectT!.anchoredPosition.X);
    }

    [Fact]
    public void An_effect_on_a_world_object_is_reported_and_nothing_moves()
    {
        // Made with the plain constructor instead of CreateUI, so it is not a UI object. The
        // effect logs one error and starts no routine.
        var ui = new GameObject("Crate").AddComponent<UIComponent>();

        ui.Shake(0f, 2, 5f, 0.25f);

        Assert.Null(ui.shakeRoutine);
        Assert.StartsWith("[UIAnimation] ", Assert.Single(Log.Messages(LogLevel.Error)));
    }
}
