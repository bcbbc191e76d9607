/*
 * Drives buttons through simulated pointer input and checks which click lists run, in what order,
 * and why a click is refused. Play builds the common fixture, whose click writes to _journal, and
 * Host.Click or Host.TryClick then aims at an object by name or path. Click throws when the target
 * does not fire, while TryClick returns the outcome with a message. Tests that need finer timing
 * set Input themselves and call Host.Frame, because button states and clicks are worked out during
 * a frame.
 */
using System.Numerics;
using Brastow.Engine;

namespace Brastow.Engine.Tests;

public class UiClickTests : EngineTest
{
    /// <summary>
    /// Records listener calls in order. It starts empty in each test because xUnit creates a new
    /// instance of the class for every test case.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>
    /// Builds Canvas/Menu/Play, the path the tests click. The clear canvas panel is itself hit by
    /// the pointer, but the button is drawn later and so lies on top of it.
    /// </summary>
    private Button Play(GameObject? parent = null)
    {
        var canvas = parent ?? UiKit.Panel("Canvas", color: Color.clear);
        var menu = GameObject.CreateUI("Menu", canvas);
        menu.rectTransform!.Stretch();
        return UiKit.Button("Play", menu, new Vector2(100f, 100f), new Vector2(200f, 60f), () => _journal.Add("play"));
    }

    [Fact]
    public void Click_by_path_runs_the_click_list_in_order_and_honours_removal()
    {
        var button = Play();
        // Kept in a variable because RemoveListener must be given an equal delegate; the same
        // lambda written out again would not match.
        Action second = () => _journal.Add("second");
        button.onClick.AddListener(second);
        button.onClick.AddListener(() =>
        {
            _journal.Add("third");
            // Every click adds one more of these. The second click therefore logs "late" once,
            // from the listener the first click added, and a third would log it twice.
            button.onClick.AddListener(() => _journal.Add("late")); // joins from the next click
        });

        Assert.Same(button.gameObject, Host.Click("Canvas/Menu/Play"));
        Assert.Equal(["play", "second", "third"], _journal);

        _journal.Clear();
        button.onClick.RemoveListener(second);
        Host.Click("Play");
        Assert.Equal(["play", "third", "late"], _journal);
    }

    [Fact]
    public void A_click_on_the_label_reaches_the_button_and_the_selection_follows()
    {
        var button = Play();
        // The label covers the whole button, so it is what the pointer hits. It has no click
        // handler of its own and the click goes up to its parent.
        var label = GameObject.CreateUI("Label", button.gameObject);
        label.rectTransform!.Stretch();
        label.AddComponent<Text>().text = "Play";

        Assert.Same(button.gameObject, Host.Click("Canvas/Menu/Play/Label"));
        Assert.Equal(["play"], _journal);
        Assert.Same(button.gameObject, EventSystem.current.currentSelectedGameObject);
        Assert.True(EventSystem.current.IsPointerOverGameObject());
    }

    /// <summary>
    /// Ways to lay a second panel over the button. Only the plain and the invisible overlay stop
    /// the click; the others take the overlay out of the hit test or put it underneath.
    /// </summary>
    public enum Cover { Overlay, OverlayWithoutRaycastTarget, OverlayInClickThroughGroup, OverlayInactive, OverlayBelowByCanvasOrder, InvisibleOverlay }

    [Theory]
    [InlineData(Cover.Overlay, false)]
    [InlineData(Cover.InvisibleOverlay, false)] // a clear image still blocks
    [InlineData(Cover.OverlayWithoutRaycastTarget, true)]
    [InlineData(Cover.OverlayInClickThroughGroup, true)]
    [InlineData(Cover.OverlayInactive, true)]
    [InlineData(Cover.OverlayBelowByCanvasOrder, true)]
    public void Only_what_takes_the_pointer_on_top_stops_a_click(Cover cover, bool fires)
    {
        var button = Play();
        // A root created after the button's canvas with the same sorting order is drawn above it,
        // so the overlay covers the button unless a case below changes that.
        var overlay = UiKit.Panel("Overlay", color: cover == Cover.InvisibleOverlay ? Color.clear : Color.black);
        var blocked = 0;
        overlay.AddComponent<Button>().onClick.AddListener(() => blocked++);
        switch (cover)
        {
            case Cover.OverlayWithoutRaycastTarget: overlay.GetComponent<Image>()!.raycastTarget = false; break;
            case Cover.OverlayInClickThroughGroup: overlay.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Cover.OverlayInactive: overlay.SetActive(false); break;
            // Raises the button's own root to order 1, which leaves the overlay below it at 0.
            case Cover.OverlayBelowByCanvasOrder: button.gameObject.Root.AddComponent<Canvas>().sortingOrder = 1; break;
        }

        var result = Host.TryClick("Canvas/Menu/Play");

        Assert.Equal(fires, result.fired);
        Assert.Equal(fires ? ["play"] : [], _journal);
        if (!fires)
        {
            Assert.Contains("covered by 'Overlay'", result.message);
            // A refused TryClick still sends the pointer through: the click landed on the
            // overlay's own button.
            Assert.Equal(1, blocked);
            Assert.Throws<UiTestException>(() => Host.Click("Canvas/Menu/Play"));
        }
    }

    /// <summary>
    /// Ways to stop a button from firing, each with its own reason in the message. The exception is
    /// GroupAboveButButtonIgnoresIt, where the button's own group cuts off the locked one above and
    /// the click goes through.
    /// </summary>
    public enum Lock { Flag, GroupAbove, ComponentDisabled, GroupAboveButButtonIgnoresIt, ObjectHidden }

    [Theory]
    [InlineData(Lock.Flag, false, "it is not interactable")]
    [InlineData(Lock.GroupAbove, false, "a canvas group above it is not interactable")]
    [InlineData(Lock.ComponentDisabled, false, "takes no clicks")]
    [InlineData(Lock.ObjectHidden, false, "No active object")]
    [InlineData(Lock.GroupAboveButButtonIgnoresIt, true, "Clicked")]
    public void Locked_buttons_do_not_fire(Lock how, bool fires, string reason)
    {
        var button = Play();
        var menu = GameObject.Find("Canvas/Menu")!;
        switch (how)
        {
            case Lock.Flag: button.interactable = false; break;
            case Lock.GroupAbove: menu.AddComponent<CanvasGroup>().interactable = false; break;
            case Lock.ComponentDisabled: button.enabled = false; break;
            case Lock.ObjectHidden: button.gameObject.SetActive(false); break;
            case Lock.GroupAboveButButtonIgnoresIt:
                menu.AddComponent<CanvasGroup>().interactable = false;
                button.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
                break;
        }

        var result = Host.TryClick("Canvas/Menu/Play");

        Assert.Equal(fires, result.fired);
        Assert.Contains(reason, result.message);
        Assert.Equal(fires ? ["play"] : [], _journal);
        if (how == Lock.Flag)
        {
            // A locked button must also look locked, so the state and the drawn tint are both
            // checked.
            Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
            var drawn = UiDrawList.Build().Single(i => i.graphic.gameObject == button.gameObject);
            Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, drawn.color);
        }
    }

    [Fact]
    public void Press_and_release_on_different_buttons_clicks_neither()
    {
        Play();
        var other = 0;
        UiKit.Button("Other", GameObject.Find("Canvas/Menu"), new Vector2(100f, 300f), new Vector2(200f, 60f), () => other++);

        // The buttons span y 100 to 160 and 300 to 360 in the menu, so press and release cannot
        // meet on one of them.
        Host.Drag(UiTest.ScreenPointOf("Play"), UiTest.ScreenPointOf("Other"));

        Assert.Empty(_journal);
        Assert.Equal(0, other);
    }

    [Fact]
    public void Pressed_state_tints_the_button_while_held_over_it()
    {
        var button = Play();
        Input.SetPointer(UiTest.ScreenPointOf("Play"));
        Host.Frame();
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
        // The pointer already rests on the button from the frame before, so this frame changes the
        // button state alone. The click itself comes only with the release.
        Input.SetMouseButton(MouseButton.Left, true);
        Host.Frame();
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        Assert.Equal(ColorBlock.defaultColorBlock.pressedColor, UiDrawList.Build().Single(i => i.graphic.name == "Play").color);
        Input.SetMouseButton(MouseButton.Left, false);
        Host.Frame();
        Assert.Equal(["play"], _journal);
    }

    [Fact]
    public void A_click_that_goes_down_and_up_between_two_frames_clicks_once()
    {
        var button = Play();
        Input.SetPointer(UiTest.ScreenPointOf("Play"));
        Host.Frame();

        // Both changes arrive before a frame runs. Input must spread them out: the first frame
        // sees the press and the second the release, otherwise the click would be lost.
        Input.SetMouseButton(MouseButton.Left, true);
        Input.SetMouseButton(MouseButton.Left, false);
        Host.Frame();
        Assert.True(Input.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        Host.Frame();
        Assert.True(Input.GetMouseButtonUp(MouseButton.Left));
        // One more frame shows that the click does not repeat.
        Host.Frame();

        Assert.Equal(["play"], _journal);
        Assert.False(Input.GetMouseButton(MouseButton.Left));
    }

    [Fact]
    public void A_captured_pointer_clicks_nothing()
    {
        Play();
        Input.pointerCaptured = true;
        var result = Host.TryClick("Play");
        Assert.False(result.fired);
        Assert.Contains("captured", result.message);
        Assert.Empty(_journal);
    }

    [Fact]
    public void A_throwing_listener_is_reported_as_a_hook_failure_of_the_button()
    {
        var button = Play();
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        // The listener's exception does not come out as it was thrown: the hook failure wraps it,
        // and the log names the hook and the object.
        Assert.Throws<HookException>(() => Host.Click("Play"));
        Assert.Contains(LogSink.Entries, e => e.Message.Contains("Button.OnPointerClick on 'Play'"));
    }
}
