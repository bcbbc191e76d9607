/*
 * Drives the UI by keys and gamepad and checks where UiNavigation puts the focus, what gets
 * pressed and when the focus ring shows. Most tests build Screen, run one frame so that the first
 * widget takes the focus, and then send input that steps Host.Frame itself. Focused and _pressed
 * are what they compare: the name of the focused object and the buttons that fired, in order. Held
 * directions are timed against UiNavigation.RepeatDelay, so those tests advance time with
 * Host.RunSeconds.
 */
using System.Numerics;
using Brastow.Engine.UI;

namespace Brastow.Engine.Tests;

/// <summary>Using screens without a pointer: focus order, arrows, Enter and A, panels on top, lists, sliders, the ring.</summary>
public class UiNavigationTests : EngineTest
{
    private readonly List<string> _pressed = new();

    /// <summary>
    /// Presses a key through the shared helper, which steps the frames by the delegate it is given.
    /// Because this method hides the enum's name inside the class, the tests write Engine.Key for
    /// the values.
    /// </summary>
    private void Key(Key key) => UiTest.PressKey(Host.Frame, key);

    /// <summary>
    /// Falls back to a text when nothing is focused, so a failed comparison shows "(none)" and not
    /// a null reference.
    /// </summary>
    private string Focused => UiNavigation.focused?.gameObject.name ?? "(none)";

    /// <summary>A 2 x 2 grid of buttons: A B over C D, with a slider below.</summary>
    private GameObject Screen()
    {
        var root = Ui.Root("Screen");
        // Offsets are from the middle of the screen with y downwards, so A and B at -100 form the
        // upper row. The loop variables are new in each pass, so every lambda keeps its own name.
        foreach (var (name, x, y) in new[] { ("A", -150f, -100f), ("B", 150f, -100f), ("C", -150f, 20f), ("D", 150f, 20f) })
            Ui.Button(root, name, name, UiRect.Centre(new Vector2(200f, 64f), new Vector2(x, y)), onClick: () => _pressed.Add(name));
        var track = Ui.Panel(root, "Volume", UiRect.Centre(new Vector2(400f, 20f), new Vector2(0f, 140f)), UiTheme.Surface);
        track.gameObject.AddComponent<Slider>().value = 0.5f;
        return root;
    }

    [Fact]
    public void The_first_widget_is_focused_and_arrows_go_to_the_nearest_one_that_way()
    {
        Screen();
        Host.Frame();
        Assert.Equal("A", Focused);
        Key(Engine.Key.Right);
        Assert.Equal("B", Focused);
        Key(Engine.Key.Down);
        Assert.Equal("D", Focused);
        Key(Engine.Key.Left);
        Assert.Equal("C", Focused);
        Key(Engine.Key.Down);
        Assert.Equal("Volume", Focused);
        Key(Engine.Key.Right); // a slider takes left and right
        // One press moves the slider by 0.05, from 0.5 to 0.55, and the focus stays on it.
        Assert.Equal(0.55f, UiNavigation.focused!.GetComponent<Slider>()!.value, 3);
        Key(Engine.Key.Up);
        // The slider is centred, so C and D lie equally far to either side; this pins which of
        // them is chosen.
        Assert.Equal("C", Focused);
        Key(Engine.Key.Enter);
        Assert.Equal(["C"], _pressed);
    }

    [Fact]
    public void The_pad_navigates_like_the_keys_and_a_held_direction_repeats()
    {
        Screen();
        Gamepad.SetConnected(true);
        Host.Frame();
        UiTest.PressPad(Host.Frame, GamepadButton.DpadDown);
        Assert.Equal("C", Focused);
        Gamepad.SetAxis(GamepadAxis.LeftX, 1f);
        Host.Frame();
        Assert.Equal("D", Focused);
        // The stick has to return to the middle before the next input, or it would still count as
        // a held direction.
        Gamepad.SetAxis(GamepadAxis.LeftX, 0f);
        Host.Frame();
        UiTest.PressPad(Host.Frame, GamepadButton.A);
        Assert.Equal(["D"], _pressed);

        // Held: one step at once, the next after the delay, then one per interval.
        Gamepad.SetButton(GamepadButton.DpadUp, true);
        Host.Frame();
        Assert.Equal("B", Focused);
        // Up is still held here. Tab goes from B to C in focus order, and the held direction adds
        // no step because its delay has not run out.
        Key(Engine.Key.Tab);
        Assert.Equal("C", Focused);
        Gamepad.SetButton(GamepadButton.DpadUp, false);
        Host.Frame();
        Gamepad.SetButton(GamepadButton.DpadRight, true);
        Host.Frame();
        Assert.Equal("D", Focused);
        // Long enough for at least one repeat to be due, which must not wrap round or drop the
        // focus at the edge.
        Host.RunSeconds(UiNavigation.RepeatDelay + 0.05);
        Assert.Equal("D", Focused); // nothing further right: it stays
    }

    [Fact]
    public void An_arrow_tapped_within_one_frame_moves_once_and_a_held_one_repeats_only_after_the_delay()
    {
        Screen();
        Host.Frame();
        // The tap goes down and up within one frame, and it must still move the focus once: A to
        // C, not on to the slider.
        UiTest.TapKey(Host.Frame, Engine.Key.Down);
        Assert.Equal("C", Focused);
        UiTest.TapKey(Host.Frame, Engine.Key.Enter);
        Assert.Equal(["C"], _pressed);

        Key(Engine.Key.Down);
        var slider = UiNavigation.focused!.GetComponent<Slider>()!;
        Input.SetKey(Engine.Key.Right, true);
        Host.Frame();
        Assert.Equal(0.55f, slider.value, 3);
        // Stops 0.1 seconds short of the delay, so the value may not have moved beyond the first
        // step.
        Host.RunSeconds(UiNavigation.RepeatDelay - 0.1);
        Assert.Equal(0.55f, slider.value, 3);
        // Now about 0.05 seconds past the delay: exactly one repeat has happened, from 0.55 to
        // 0.6.
        Host.RunSeconds(0.15);
        Assert.Equal(0.6f, slider.value, 3);
        Input.SetKey(Engine.Key.Right, false);
        // Extra frames show that the release ends the repeating.
        Host.RunFrames(3);
        Assert.Equal(0.6f, slider.value, 3);
    }

    [Fact]
    public void A_dialog_keeps_the_focus_inside_and_gives_it_back_when_it_closes()
    {
        Screen();
        Host.Frame();
        // Moves off the default first widget, so that finding B focused at the end proves the
        // focus was given back and not just reset to A.
        Key(Engine.Key.Tab);
        Assert.Equal("B", Focused);
        var (dialog, card) = Ui.Modal("Dialog", new Vector2(500f, 300f));
        Ui.Button(card, "No", "NO", UiRect.Centre(new Vector2(160f, 60f), new Vector2(-100f, 60f)), onClick: () => _pressed.Add("No"));
        // firstFocus outranks creation order: No was made first, yet Yes gets the focus when the
        // dialog opens.
        Ui.Button(card, "Yes", "YES", UiRect.Centre(new Vector2(160f, 60f), new Vector2(100f, 60f)), onClick: () => _pressed.Add("Yes")).firstFocus = true;
        Host.Frame();
        Assert.Equal("Yes", Focused);
        var seen = new HashSet<string>();
        // Six tabs go round the two buttons three times, so a leak to the screen behind would add
        // a third name to the set.
        for (var i = 0; i < 6; i++)
        {
            Key(Engine.Key.Tab);
            seen.Add(Focused);
        }
        Assert.Equal(["No", "Yes"], seen.Order());
        Assert.Equal(["No", "Yes"], UiNavigation.Reachable().Select(s => s.name));

        GameObject.Destroy(dialog);
        // The focus returns during the frame that follows the destruction, so it is read only
        // after this.
        Host.Frame();
        Assert.Equal("B", Focused);
    }

    [Fact]
    public void Moving_the_focus_down_a_list_scrolls_it_into_view()
    {
        var root = Ui.Root("Screen");
        var view = Ui.Panel(root, "View", UiRect.Centre(new Vector2(300f, 200f)), UiTheme.Window);
        view.gameObject.AddComponent<RectMask2D>();
        // The content is 800 high in a view of 200, with a row every 80, so only the first rows
        // show at the start.
        var content = Ui.Group(view.gameObject, "Content", UiRect.TopLeft(Vector2.Zero, new Vector2(300f, 800f)));
        for (var i = 0; i < 10; i++)
            Ui.Button(content, "Row" + i, "ROW " + i, UiRect.TopLeft(new Vector2(0f, i * 80f), new Vector2(300f, 70f)));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content.rectTransform;
        scroll.horizontal = false;
        Host.Frame();
        Assert.Equal("Row0", Focused);
        // Row6 spans 480 to 550 in the content, so the list has to scroll by at least 350 to show
        // all of it.
        for (var i = 0; i < 6; i++) Key(Engine.Key.Down);
        Assert.Equal("Row6", Focused);
        var row = UiNavigation.focused!.gameObject.rectTransform!.ScreenRect;
        var shown = view.rectTransform!.ScreenRect;
        // Half a pixel of tolerance absorbs rounding at the view's edges.
        Assert.True(row.y >= shown.y - 0.5f && row.yMax <= shown.yMax + 0.5f, $"{row} inside {shown}");
        Assert.NotNull(UiNavigation.focusRect);
    }

    [Fact]
    public void The_mouse_hides_the_ring_a_key_shows_it_again_and_play_turns_navigation_off()
    {
        Screen();
        Host.Frame();
        Assert.NotNull(UiNavigation.focusRect);
        // Any pointer movement will do: (5, 5) is over none of the widgets.
        Input.SetPointer(new Vector2(5f, 5f));
        Host.Frame();
        Assert.Null(UiNavigation.focusRect);
        Key(Engine.Key.Right); // shows where the focus is, does not move it yet
        Assert.Equal("A", Focused);
        Assert.NotNull(UiNavigation.focusRect);
        Key(Engine.Key.Right);
        Assert.Equal("B", Focused);

        // Stands for play having taken the pointer. Enter would otherwise press B and Left would
        // go back to A, so the empty list and the missing ring show that both keys were ignored.
        Input.wantsPointerCapture = true;
        Key(Engine.Key.Enter);
        Key(Engine.Key.Left);
        Assert.Empty(_pressed);
        Assert.Null(UiNavigation.focusRect);
    }

    [Fact]
    public void An_open_drop_down_takes_the_focus_on_its_chosen_option_and_enter_picks_another()
    {
        var root = Ui.Root("Screen");
        var box = Ui.Panel(root, "Quality", UiRect.Centre(new Vector2(300f, 50f)), UiTheme.Light);
        var dropdown = box.gameObject.AddComponent<Dropdown>();
        dropdown.AddOptions(["Low", "Medium", "High"]);
        dropdown.value = 1;
        Host.Frame();
        Assert.Equal("Quality", Focused);
        Key(Engine.Key.Enter);
        Assert.True(dropdown.IsExpanded);
        // The list opens on the current value, index 1, and not on its first option, so a single
        // Down reaches "High" at index 2.
        Assert.Equal("Item 1: Medium", Focused);
        Key(Engine.Key.Down);
        Key(Engine.Key.Enter);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.value);
        // Picking closes the list at once, but the focus goes back to the drop-down only with the
        // next frame.
        Host.Frame();
        Assert.Equal("Quality", Focused);
    }
}
