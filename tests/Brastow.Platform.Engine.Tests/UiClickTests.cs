/*
 * Builds small button hierarchies, sends them pointer and keyboard input, and checks which
 * listeners ran, what the click helpers reported and which selection state resulted. Play makes
 * the usual Canvas/Menu/Play tree, whose button writes to _journal, so the journal records both
 * that a click fired and in which order its listeners ran. Some tests go through Host.Click, which
 * throws when the target does not fire, or Host.TryClick, which returns the outcome with a
 * message. Others set Input by hand and step frames themselves, and a frame has to run between an
 * input change and the assertion on its result.
 */
using System.Numerics;
using Brastow.Engine.UI;

namespace Brastow.Engine.Tests;

public class UiClickTests : EngineTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the journal starts empty
    /// without any reset.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>
    /// Without a parent the button gets its own clear full-screen canvas panel. Canvas and menu
    /// both fill the screen, so the button covers x 100 to 300 and y 100 to 160, and its middle is
    /// (200, 130).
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
        // Kept in a variable because RemoveListener below has to be given the same delegate that
        // was added.
        Action second = () => _journal.Add("second");
        button.onClick.AddListener(second);
        button.onClick.AddListener(() =>
        {
            _journal.Add("third");
            button.onClick.AddListener(() => _journal.Add("late")); // joins from the next click
        });

        Assert.Same(button.gameObject, Host.Click("Canvas/Menu/Play"));
        Assert.Equal(["play", "second", "third"], _journal);

        _journal.Clear();
        button.onClick.RemoveListener(second);
        // The third listener runs again here and adds another "late", but that one also waits for
        // the next click. The journal therefore holds a single "late", the one added during the
        // first click.
        Host.Click("Play");
        Assert.Equal(["play", "third", "late"], _journal);
    }

    [Fact]
    public void A_click_on_the_label_reaches_the_button_and_the_selection_follows()
    {
        var button = Play();
        var label = GameObject.CreateUI("Label", button.gameObject);
        // The label fills the button, so the click lands on the text. The text has no click
        // handler of its own, and the click has to climb to the parent that has one.
        label.rectTransform!.Stretch();
        label.AddComponent<Text>().text = "Play";

        Assert.Same(button.gameObject, Host.Click("Canvas/Menu/Play/Label"));
        Assert.Equal(["play"], _journal);
        Assert.Same(button.gameObject, EventSystem.current.currentSelectedGameObject);
        Assert.True(EventSystem.current.IsPointerOverGameObject());
    }

    /// <summary>
    /// Ways a second full-screen panel can relate to the button. Overlay and InvisibleOverlay stop
    /// the click; each of the other four takes away one condition for that: being a raycast target,
    /// sitting in a group that blocks raycasts, being active, or being on top.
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
        // A second root created after the canvas, so it is drawn above the button unless a sorting
        // order says otherwise.
        var overlay = UiKit.Panel("Overlay", color: cover == Cover.InvisibleOverlay ? Color.clear : Color.black);
        var blocked = 0;
        // Counts the clicks that land on the overlay, to tell a click taken by the cover from one
        // that reached nothing.
        overlay.AddComponent<Button>().onClick.AddListener(() => blocked++);
        switch (cover)
        {
            case Cover.OverlayWithoutRaycastTarget: overlay.GetComponent<Image>()!.raycastTarget = false; break;
            case Cover.OverlayInClickThroughGroup: overlay.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Cover.OverlayInactive: overlay.SetActive(false); break;
            // Order 1 on the button's root outranks the overlay, which has no sorting order set,
            // although the overlay was created later.
            case Cover.OverlayBelowByCanvasOrder: button.gameObject.Root.AddComponent<Canvas>().sortingOrder = 1; break;
        }

        var result = Host.TryClick("Canvas/Menu/Play");

        Assert.Equal(fires, result.fired);
        Assert.Equal(fires ? ["play"] : [], _journal);
        if (!fires)
        {
            Assert.Contains("covered by 'Overlay'", result.message);
            // The attempt was a real click: it reached the overlay's own button once, even though
            // the result says that Play did not fire. The count is checked before the next
            // statement tries the same click again.
            Assert.Equal(1, blocked);
            Assert.Throws<UiTestException>(() => Host.Click("Canvas/Menu/Play"));
        }
    }

    /// <summary>
    /// Ways to lock a button. GroupAboveButButtonIgnoresIt is the counter-case, where the lock
    /// above is present but does not reach the button.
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
            // The group goes on the menu and not on the button, so the lock has to be inherited.
            case Lock.GroupAbove: menu.AddComponent<CanvasGroup>().interactable = false; break;
            case Lock.ComponentDisabled: button.enabled = false; break;
            case Lock.ObjectHidden: button.gameObject.SetActive(false); break;
            case Lock.GroupAboveButButtonIgnoresIt:
                menu.AddComponent<CanvasGroup>().interactable = false;
                // The button's own group cuts it off from the menu's group, and its own
                // interactable flag is left untouched, so the click goes through.
                button.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
                break;
        }

        var result = Host.TryClick("Canvas/Menu/Play");

        Assert.Equal(fires, result.fired);
        Assert.Contains(reason, result.message);
        Assert.Equal(fires ? ["play"] : [], _journal);
        if (how == Lock.Flag)
        {
            Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
            // Single also fails if the button's object draws nothing or draws more than one item,
            // so the tint is read from exactly one graphic.
            var drawn = UiDrawList.Build().Single(i => i.graphic.gameObject == button.gameObject);
            Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, drawn.color);
        }
    }

    [Fact]
    public void Press_and_release_on_different_buttons_clicks_neither()
    {
        Play();
        var other = 0;
        // Shares the menu with Play but covers y 300 to 360, well clear of Play's 100 to 160, so
        // press and release cannot fall on the same button.
        UiKit.Button("Other", GameObject.Find("Canvas/Menu"), new Vector2(100f, 300f), new Vector2(200f, 60f), () => other++);

        Host.Drag(UiTest.ScreenPointOf("Play"), UiTest.ScreenPointOf("Other"));

        Assert.Empty(_journal);
        Assert.Equal(0, other);
    }

    [Fact]
    public void Pressed_state_tints_the_button_while_held_over_it()
    {
        var button = Play();
        Input.SetPointer(UiTest.ScreenPointOf("Play"));
        // Time has to pass between building the button and pressing it, because a press that
        // begins just as something appears is not taken as a click on it, as the PressBegins cases
        // show.
        Host.RunSeconds(0.2);
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
        Input.SetMouseButton(MouseButton.Left, true);
        Host.Frame();
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        Assert.Equal(ColorBlock.defaultColorBlock.pressedColor, UiDrawList.Build().Single(i => i.graphic.name == "Play").color);
        // The click belongs to the release: the journal is filled only after the button has gone
        // up over the same target.
        Input.SetMouseButton(MouseButton.Left, false);
        Host.Frame();
        Assert.Equal(["play"], _journal);
    }

    [Fact]
    public void A_click_that_goes_down_and_up_between_two_frames_clicks_once()
    {
        var button = Play();
        Input.SetPointer(UiTest.ScreenPointOf("Play"));
        Host.RunSeconds(0.2);

        // Both edges arrive before a frame runs. They are played out over two frames, down in the
        // first and up in the second, so a quick tap is neither lost nor seen as a release alone.
        Input.SetMouseButton(MouseButton.Left, true);
        Input.SetMouseButton(MouseButton.Left, false);
        Host.Frame();
        Assert.True(Input.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        Host.Frame();
        Assert.True(Input.GetMouseButtonUp(MouseButton.Left));
        // One more frame gives a repeated click the chance to show up in the journal.
        Host.Frame();

        Assert.Equal(["play"], _journal);
        Assert.False(Input.GetMouseButton(MouseButton.Left));
    }

    /// <summary>
    /// When the press starts relative to the panel: a frame before it exists, right after its first
    /// frame, or half a second later. The release comes at the same point in all three cases, so
    /// only the start of the press decides the outcome.
    /// </summary>
    public enum PressBegins { BeforeThePanelOpened, AsThePanelOpened, OnThePanelAMomentLater }

    /// <summary>
    /// A panel (a full-screen ad, say) opens under the pointer while play's buttons lie beneath it: only a press that
    /// begins on the panel once it is on screen clicks it; one held from before, or one in flight as it opens, clicks
    /// neither the panel nor what lies under it.
    /// </summary>
    [Theory]
    [InlineData(PressBegins.BeforeThePanelOpened, false)]
    [InlineData(PressBegins.AsThePanelOpened, false)]
    [InlineData(PressBegins.OnThePanelAMomentLater, true)]
    public void Only_a_press_that_begins_on_a_panel_once_it_shows_is_a_click_on_it(PressBegins when, bool clicks)
    {
        var below = Play();
        Input.SetPointer(UiTest.ScreenPointOf("Play"));
        Host.RunSeconds(0.5);
        if (when == PressBegins.BeforeThePanelOpened)
        {
            Input.SetMouseButton(MouseButton.Left, true);
            Host.Frame();
        }
        var ad = UiKit.Panel("Ad", color: Color.black);
        // Covers the whole 1280 by 720 canvas, so the pointer resting on Play is over this button
        // without having moved.
        UiKit.Button("Creative", ad, new Vector2(0f, 0f), new Vector2(1280f, 720f), () => _journal.Add("ad"));
        // The panel's first frame on screen. A press in the frame after it still counts as in
        // flight while the panel opens.
        Host.Frame();
        if (when == PressBegins.AsThePanelOpened)
        {
            Input.SetMouseButton(MouseButton.Left, true);
            Host.Frame();
        }
        Host.RunSeconds(0.5);
        if (when == PressBegins.OnThePanelAMomentLater)
        {
            Input.SetMouseButton(MouseButton.Left, true);
            Host.Frame();
        }
        Input.SetMouseButton(MouseButton.Left, false);
        Host.Frame();

        // An empty journal rules out both buttons, since Play would have written "play" to the
        // same list.
        Assert.Equal(clicks ? ["ad"] : [], _journal);
        Assert.NotEqual(SelectionState.Pressed, below.currentSelectionState);
    }

    [Fact]
    public void Enter_pressed_as_a_panel_opens_does_not_press_its_button_and_a_moment_later_does()
    {
        Host.Frame();
        UiKit.Button("Ok", UiKit.Panel("Dialog", color: Color.clear), new Vector2(100f, 100f), new Vector2(200f, 60f), () => _journal.Add("ok"));
        // This frame moves the focus to Ok. The Enter that follows therefore has a focused target
        // and is dropped only because the panel has just opened.
        Host.Frame();
        Assert.Equal("Ok", UiNavigation.focused?.name);
        Input.SetKey(Key.Enter, true);
        Host.Frame();
        Input.SetKey(Key.Enter, false);
        Host.Frame();
        Assert.Empty(_journal);

        Host.RunSeconds(0.2);
        // The key was released above, so this is a new press and not the continuation of the
        // ignored one.
        Input.SetKey(Key.Enter, true);
        Host.Frame();
        Input.SetKey(Key.Enter, false);
        Host.Frame();
        Assert.Equal(["ok"], _journal);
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
        // The listener's exception comes out of the click wrapped as a HookException, and the log
        // entry names both the handler and the object, which is how a failing listener is traced
        // to its button.
        Assert.Throws<HookException>(() => Host.Click("Play"));
        Assert.Contains(LogSink.Entries, e => e.Message.Contains("Button.OnPointerClick on 'Play'"));
    }
}
