/*
 * Pins down the timing, looping, reuse and clean-up of UIAnimation. A typical test makes a target,
 * creates an animation through a factory method such as PositionX or by AddComponent, calls Play,
 * steps frames and reads the value written to the target. Tests that depend on exact times step
 * _quarter, where four frames make a second; those that only need some frame to pass use the
 * inherited Host. Animations from the factories remove themselves when they finish, while those
 * added as plain components stay.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Ostrel.Tests.Support;

public sealed class UIAnimationTests : SupportTestBase
{
    // Quarter-second frames add up exactly, so times land on the values the cases name.
    private readonly HeadlessHost _quarter = new(0.25);

    private static RectTransform Panel(string name = "Panel") => GameObject.CreateUI(name).rectTransform!;

    /// <summary>
    /// At one second the progress is 0.5. Ease-in is cubic, 8 × 0.125 = 1, and ease-out is its
    /// mirror, 8 × (1 - 0.125) = 7. The custom curve has a key of 1.5 at that point and gives 12,
    /// so a number may overshoot its end value. Running on to three seconds holds the end value of
    /// 8.
    /// </summary>
    [Theory]
    [InlineData(UIAnimation.Style.Linear, 1f, 4f)]
    [InlineData(UIAnimation.Style.EaseIn, 1f, 1f)]
    [InlineData(UIAnimation.Style.EaseOut, 1f, 7f)]
    [InlineData(UIAnimation.Style.EaseIn, 2f, 8f)]
    [InlineData(UIAnimation.Style.EaseIn, 3f, 8f)]
    [InlineData(UIAnimation.Style.Custom, 1f, 12f)]
    public void A_run_from_0_to_8_over_2_seconds_follows_its_easing(UIAnimation.Style style, float seconds, float expected)
    {
        var rect = Panel();
        var a = UIAnimation.PositionX(rect, 0f, 8f, 2f);
        a.style = style;
        a.animationCurve = new AnimationCurve(new Keyframe(0f, 0f, 3f, 3f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f));
        a.Play();

        _quarter.RunSeconds(seconds);

        Assert.Equal(expected, rect.anchoredPosition.X, 4);
    }

    [Fact]
    public void A_reverse_loop_runs_back_and_forth_and_takes_the_current_value_only_the_first_time()
    {
        var rect = Panel();
        // The width goes from 0.5 to 1 in one second, so each frame moves it by 0.125. It turns at
        // frames 4 and 8 without showing an end value twice.
        rect.sizeDelta = new Vector2(0.5f, 100);
        var a = UIAnimation.Width(rect, 1f, 1f);
        a.loopType = UIAnimation.LoopType.Reverse;
        a.Play();
        var widths = new List<float>();

        for (var i = 0; i < 12; i++)
        {
            _quarter.Frame();
            widths.Add(rect.sizeDelta.X);
        }

        Assert.Equal([0.625f, 0.75f, 0.875f, 1f, 0.875f, 0.75f, 0.625f, 0.5f, 0.625f, 0.75f, 0.875f, 1f], widths);
        Assert.True(a.IsPlaying);
        // The starting width is captured once and the flag cleared. Reading the current width
        // again at a turn would replace one of the loop's two end points.
        Assert.False(a.useCurrentFrom);
    }

    [Fact]
    public void A_repeat_loop_made_from_the_current_value_starts_each_run_where_the_first_one_did()
    {
        var rect = Panel();
        rect.anchoredPosition = new Vector2(4f, 0f);
        var a = UIAnimation.PositionX(rect, 8f, 1f);
        a.loopType = UIAnimation.LoopType.Repeat;
        a.Play();
        var seen = new List<float>();

        for (var i = 0; i < 8; i++)
        {
            _quarter.Frame();
            seen.Add(rect.anchoredPosition.X);
        }

        // Each frame adds (8 - 4) / 4 = 1. The fifth frame shows 5 because the new run starts
        // again from the captured 4; taking the current value anew would leave it stuck at 8.
        Assert.Equal([5f, 6f, 7f, 8f, 5f, 6f, 7f, 8f], seen);
    }

    [Fact]
    public void Stop_also_cancels_a_run_that_is_still_waiting_for_its_start_delay()
    {
        var rect = Panel();
        var a = UIAnimation.PositionX(rect, 0f, 8f, 1f);
        a.startDelay = 0.5f;
        a.Play();
        a.Stop();

        // Eight frames are two seconds, longer than the delay and the run together, so a start
        // that survived Stop would show up here.
        _quarter.RunFrames(8);

        Assert.False(a.IsPlaying);
        Assert.Equal(0f, rect.anchoredPosition.X);

        var b = UIAnimation.PositionY(rect, 0f, 8f, 1f);
        b.startDelay = 0.5f;
        b.Play();
        _quarter.Frame();
        // The first delay would have ended at 0.5 seconds, the second frame. The new one counts
        // from 0.25 and ends at 0.75, so the animation must be idle after the second frame and
        // playing after the third.
        b.Play(); // a second Play waits its own delay; the first one's is dropped
        _quarter.Frame();
        Assert.False(b.IsPlaying);
        _quarter.Frame();
        Assert.True(b.IsPlaying);
    }

    [Fact]
    public void A_zero_duration_applies_the_end_value_in_the_first_frame_reports_once_and_removes_itself()
    {
        var rect = Panel();
        var finished = new List<GameObject>();
        var a = UIAnimation.Height(rect, 40f, 0f);
        a.OnAnimationFinished = finished.Add;
        a.Play();

        Host.Frame();

        Assert.Equal(40f, rect.sizeDelta.Y);
        Assert.Equal([rect.gameObject], finished);
        Assert.True(a.isDestroyed);
        Assert.Null(rect.gameObject.GetComponent<UIAnimation>());
        // Further frames show that the callback is not raised again once the animation has
        // finished.
        Host.RunFrames(3);
        Assert.Single(finished);
    }

    [Fact]
    public void Creating_the_same_type_twice_reuses_one_component_and_the_second_call_wins()
    {
        var rect = Panel();
        var first = UIAnimation.ScaleX(rect, 0f, 2f, 1f);
        var second = UIAnimation.ScaleX(rect, 3f, 0.5f);
        var other = UIAnimation.ScaleY(rect, 3f, 0.5f);

        Assert.Same(first, second);
        Assert.NotSame(first, other);
        // The overload without a start value turns useCurrentFrom on, so the zero start from the
        // first call no longer matters: the scale runs from its current 1 to 3 in two frames.
        Assert.Equal((3f, 0.5f, true, true), (second.toValue, second.duration, second.useCurrentFrom, second.destroyOnFinish));

        // The odd Z scale shows that an X animation writes only its own axis and keeps the rest.
        rect.localScale = new Vector3(1f, 1f, 7f);
        second.Play();
        _quarter.RunFrames(2);
        Assert.Equal(new Vector3(3f, 1f, 7f), rect.localScale);
    }

    [Fact]
    public void A_removed_animation_is_not_reused_by_the_next_creation()
    {
        var rect = Panel();
        var first = UIAnimation.PositionY(rect, 5f, 1f);
        // No frame runs between the removal and the next creation, so the reuse of an existing
        // component has to skip one that is already marked as destroyed.
        UIAnimation.DestroyAllAnimations(rect.gameObject);

        var next = UIAnimation.PositionY(rect, 6f, 1f);

        Assert.True(first.isDestroyed);
        Assert.NotSame(first, next);
    }

    [Theory]
    [InlineData(UIAnimation.Type.PositionX, "RectTransform")]
    [InlineData(UIAnimation.Type.Height, "RectTransform")]
    [InlineData(UIAnimation.Type.Color, "Graphic")]
    public void A_missing_target_is_reported_and_the_animation_does_not_start(UIAnimation.Type type, string missing)
    {
        var go = new GameObject("World");
        var a = go.AddComponent<UIAnimation>();
        a.type = type;
        a.duration = 1f;

        a.Play();
        Host.Frame();

        Assert.False(a.IsPlaying);
        // Exactly one line is expected after both Play and a frame, so the problem is reported
        // once rather than on each frame. The line must name the type, the object and the missing
        // component.
        var line = Assert.Single(Log.Messages(LogLevel.Error));
        Assert.StartsWith("[UIAnimation] ", line);
        Assert.Contains(type.ToString(), line);
        Assert.Contains("World", line);
        Assert.Contains(missing, line);
    }

    [Fact]
    public void An_alpha_animation_adds_a_canvas_group_that_lets_the_pointer_through_and_takes_it_away_again()
    {
        var rect = Panel();
        var a = UIAnimation.Alpha(rect.gameObject, 0.2f, 1f, 0.5f);
        a.Play();
        // The group has to exist as soon as Play returns, before any frame. One frame later alpha
        // is 0.2 + 0.8 × 0.5 = 0.6; the run ends on the second frame, and after the third both
        // components are gone.
        var group = rect.gameObject.GetComponent<CanvasGroup>();
        Assert.NotNull(group);
        Assert.False(group.blocksRaycasts);

        _quarter.RunFrames(1);
        Assert.Equal(0.6f, group.alpha, 5);
        _quarter.RunFrames(2);

        Assert.Null(rect.gameObject.GetComponent<CanvasGroup>());
        Assert.Null(rect.gameObject.GetComponent<UIAnimation>());
    }

    [Fact]
    public void An_alpha_animation_keeps_a_canvas_group_it_did_not_add_and_reports_one_that_went_missing()
    {
        var rect = Panel();
        var own = rect.gameObject.AddComponent<CanvasGroup>();
        UIAnimation.Alpha(rect.gameObject, 0f, 1f, 0.25f).Play();
        _quarter.RunFrames(2);
        Assert.Same(own, rect.gameObject.GetComponent<CanvasGroup>());
        Assert.Equal(1f, own.alpha);

        var fade = UIAnimation.Alpha(rect.gameObject, 1f, 0f, 1f);
        fade.Play();
        // Destroying the group in the middle of the fade leaves the animation without a target,
        // which must end in a logged error and not in an exception from the frame.
        GameObject.Destroy(own);
        _quarter.RunFrames(2);
        Assert.Contains("Canvas Group Null: Panel", Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_fade_started_as_the_previous_one_ends_gets_a_canvas_group_of_its_own()
    {
        var rect = Panel();
        var go = rect.gameObject;
        var fadeIn = UIAnimation.Alpha(go, 0f, 1f, 0.25f);
        // The callback starts the second fade while the first is still finishing, and the first
        // then removes the group it added. If the second fade relied on that group it would lose
        // its target and log an error. With its own, it has run one of its two frames and stands
        // at 0.5.
        fadeIn.OnAnimationFinished = target => UIAnimation.Alpha(target, 1f, 0f, 0.5f).Play();
        fadeIn.Play();

        _quarter.RunFrames(2);

        Assert.Empty(Log.Messages(LogLevel.Error));
        Assert.Equal(0.5f, go.GetComponent<CanvasGroup>()!.alpha, 5);
    }

    [Fact]
    public void A_colour_blends_per_channel_with_the_eased_progress_clamped()
    {
        var image = GameObject.CreateUI("Icon").AddComponent<Image>();
        image.color = new Color(0f, 0f, 0f, 1f);
        var a = UIAnimation.Color(image, new Color(1f, 0.5f, 0f, 0f), 1f);
        Assert.Equal(Color.white, a.fromColor);
        a.style = UIAnimation.Style.Custom;
        // This curve reaches 2 at its end. After one frame the eased progress is 0.5, halfway in
        // each channel; after three it is 1.5 and is clamped to 1, so colours stop at the end
        // colour where plain numbers may overshoot.
        a.animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        a.Play();
        // The start colour stays at white until Play, which reads it from the image.
        Assert.Equal(new Color(0f, 0f, 0f, 1f), a.fromColor);

        _quarter.Frame();
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), image.color);
        _quarter.RunFrames(2);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0f), image.color);
    }

    [Fact]
    public void A_start_delay_waits_in_game_time_while_the_first_frame_value_shows_at_once()
    {
        var rect = Panel();
        rect.localScale = Vector3.One;
        var a = UIAnimation.ScaleY(rect, 0f, 2f, 0.5f);
        a.startDelay = 0.5f;
        a.startOnFirstFrame = true;
        a.Play();
        Assert.Equal(0f, rect.localScale.Y);

        // Ten frames with game time stopped would be 2.5 seconds of real time, yet the half-second
        // delay must not advance. Once time runs again, two frames use up the delay and two more
        // finish the run.
        Time.timeScale = 0f;
        _quarter.RunFrames(10);
        Assert.False(a.IsPlaying);

        Time.timeScale = 1f;
        _quarter.RunFrames(2);
        Assert.True(a.IsPlaying);
        _quarter.RunFrames(2);
        Assert.Equal(2f, rect.localScale.Y);
    }

    [Fact]
    public void Group_operations_act_on_the_animations_with_that_id_and_ignore_a_missing_target()
    {
        var rect = Panel();
        var go = rect.gameObject;
        // Components are added directly because the factory methods keep one animation per type
        // and set their own defaults, while this test needs the id and the other fields under its
        // control.
        UIAnimation Add(string id, UIAnimation.Type type)
        {
            var a = go.AddComponent<UIAnimation>();
            a.id = id;
            a.type = type;
            a.duration = 1f;
            a.toValue = 1f;
            return a;
        }
        var x = Add("intro", UIAnimation.Type.PositionX);
        var y = Add("intro", UIAnimation.Type.PositionY);
        var w = Add("outro", UIAnimation.Type.Width);

        UIAnimation.PlayAllById(go, "intro");
        Assert.Equal([true, true, false], new[] { x.IsPlaying, y.IsPlaying, w.IsPlaying });
        Assert.Equal([x, y], UIAnimation.GetAnimationsById(go, "intro"));
        Assert.Same(w, UIAnimation.GetAnimation(go, UIAnimation.Type.Width));
        Assert.Null(UIAnimation.GetAnimation(go, UIAnimation.Type.Alpha));

        UIAnimation.StopAllById(go, "intro");
        Assert.False(x.IsPlaying || y.IsPlaying);

        UIAnimation.PlayAllById(null, "intro");
        UIAnimation.StopAllById(null, "intro");
        UIAnimation.DestroyAllAnimations(null);
        Assert.Empty(UIAnimation.GetAnimationsById(null, "intro"));

        UIAnimation.DestroyAllAnimations(go);
        // Removal takes effect by the end of a frame, so the component list is read only after
        // stepping one.
        Host.Frame();
        Assert.Empty(go.GetComponents<UIAnimation>());
    }

    [Fact]
    public void An_animation_placed_on_the_scene_plays_on_its_first_frame_when_asked()
    {
        var go = GameObject.CreateUI("Badge");
        // The object stays inactive until its fields are filled in, so that playOnStart is seen
        // when the component first runs. The half-second turn needs two frames, and the third
        // leaves room for a removal that must not happen.
        go.SetActive(false);
        var a = go.AddComponent<UIAnimation>();
        a.type = UIAnimation.Type.RotationZ;
        a.playOnStart = true;
        a.duration = 0.5f;
        a.fromValue = 0f;
        a.toValue = 30f;
        go.SetActive(true);

        _quarter.RunFrames(3);

        Assert.Equal(30f, go.transform.localEulerAngles.Z, 3);
        Assert.True(go.GetComponent<UIAnimation>() != null, "a scene animation is not removed when it ends");
    }
}
