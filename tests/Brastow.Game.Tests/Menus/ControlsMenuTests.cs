/*
 * Drives the controls screen as a player would and checks rebinding through what the screen shows:
 * cell captions, the message line and the cell that waits for a key. OpenControls comes first in
 * each test; ClickBinding then sets one cell waiting, and a key, a mouse button or a raw click
 * supplies the control to bind. Results are read back from the captions and from KeyBindings, and
 * one test reopens the save file to see that the bindings outlive the process state.
 */
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Menus;
using Brastow.Game.Setup;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Game.Tests.Menus;

/// <summary>The controls screen: rebinding by clicking and pressing, swaps, cancel, reset, and keeping it all over a restart.</summary>
public class ControlsMenuTests : MenuTest
{
    private const string Card = "ControlsMenu/Card";

    /// <summary>
    /// Goes by way of the main menu and Settings, so the settings panel lies underneath; the Escape
    /// test relies on finding it there once the controls screen closes.
    /// </summary>
    private void OpenControls()
    {
        OpenMainMenu();
        Click("MainMenu/Body/Side/Settings");
        Click("SettingsMenu/Card/ControlsScreen");
        Assert.NotNull(GameObject.FindWithTag(Tags.ControlsMenu));
    }

    /// <summary>
    /// Reads the label on the cell's button, so a test sees the shown name ("Left Mouse", "—" for
    /// an empty slot) and not the stored binding.
    /// </summary>
    private static string Caption(PlayerAction action, BindingSlot slot) => TextOf(ControlsMenuTemplate.ButtonPath(action, slot) + "/Text");

    private void Press(Key key) => UiTest.PressKey(Host.Frame, key);

    /// <summary>
    /// The button is held for one full frame so that the waiting screen can see it down. It is then
    /// released, and two more frames let the caption and message catch up before a test reads them.
    /// </summary>
    private void PressMouse(MouseButton button)
    {
        Input.SetMouseButton(button, true);
        Host.Frame();
        Input.SetMouseButton(button, false);
        Host.RunFrames(2);
    }

    /// <summary>Scrolls the row into view through the keys (as a player would reach it) and clicks its button.</summary>
    private void ClickBinding(PlayerAction action, BindingSlot slot)
    {
        var path = ControlsMenuTemplate.ButtonPath(action, slot);
        // The focus brings a row below the visible part of the list into view; the click goes
        // through hit testing and needs the cell on screen. The frame after it lets the scroll
        // take effect.
        UiNavigation.Focus(UiTest.Require(path).GetComponent<Selectable>()!);
        Host.Frame();
        Click(path);
    }

    [Fact]
    public void A_new_player_binds_fire_to_the_right_button_and_jump_to_f_and_finds_them_after_a_restart()
    {
        // The path is worked out before the reset below, so both halves of the test are sure to
        // use the same file.
        var save = Path.Combine(Application.persistentDataPath, FilePreferenceStore.DefaultFileName);
        using (new SaveFile())
        {
            OpenControls();
            Assert.Equal("Left Mouse", Caption(PlayerAction.Fire, BindingSlot.Primary));
            ClickBinding(PlayerAction.Fire, BindingSlot.Primary);
            Assert.Equal("Press a key…", Caption(PlayerAction.Fire, BindingSlot.Primary));
            PressMouse(MouseButton.Right);
            Assert.Equal("Right Mouse", Caption(PlayerAction.Fire, BindingSlot.Primary));
            // A finished binding must also end the waiting state, or the next button pressed would
            // be bound as well.
            Assert.Null(GetListener().listening);

            ClickBinding(PlayerAction.Jump, BindingSlot.Primary);
            Press(Key.F);
            Assert.Equal("F", Caption(PlayerAction.Jump, BindingSlot.Primary));
            Assert.Equal("Jump: F.", TextOf(Card + "/Message"));
        }

        // A new process on the same save file.
        ProcessState.Reset();
        // Install comes after the reset, and the reopened store is put in place before the first
        // read of KeyBindings, so the values asserted here can come from nothing but the file.
        GameSetup.Install();
        using var store = new FilePreferenceStore(save);
        Prefs.Store = store;
        Assert.Equal(InputControl.Of(MouseButton.Right), KeyBindings.Get(PlayerAction.Fire, BindingSlot.Primary));
        Assert.Equal(InputControl.Of(Key.F), KeyBindings.Get(PlayerAction.Jump, BindingSlot.Primary));
        Assert.Equal("F", ActionHints.For(PlayerAction.Jump));
    }

    private static ControlsMenuListener GetListener() => GameObject.FindWithTag(Tags.ControlsMenu)!.GetComponent<ControlsMenuListener>()!;

    [Fact]
    public void A_key_in_use_is_swapped_and_the_screen_says_so_escape_cancels_then_closes_and_reset_restores()
    {
        OpenControls();
        // Jump starts on Space and Sprint on Left Shift. Giving Left Shift to Jump hands Space to
        // Sprint, so neither action is left without a key.
        ClickBinding(PlayerAction.Jump, BindingSlot.Primary);
        Press(Key.LeftShift);
        Assert.Equal("Left Shift", Caption(PlayerAction.Jump, BindingSlot.Primary));
        Assert.Equal("Space", Caption(PlayerAction.Sprint, BindingSlot.Primary));
        Assert.Equal("Left Shift moved from Sprint to Jump; Sprint now uses Space.", TextOf(Card + "/Message"));

        ClickBinding(PlayerAction.Reload, BindingSlot.Primary);
        // While a cell waits, Escape means cancel: Reload keeps R and the screen stays open. The
        // same key closes the screen further down, when nothing is waiting.
        Press(Key.Escape);
        Assert.Equal("R", Caption(PlayerAction.Reload, BindingSlot.Primary));
        Assert.Equal("Nothing changed.", TextOf(Card + "/Message"));
        Assert.NotNull(GameObject.FindWithTag(Tags.ControlsMenu));

        Click(Card + "/Reset");
        Assert.Equal("Space", Caption(PlayerAction.Jump, BindingSlot.Primary));
        Assert.Equal("Left Shift", Caption(PlayerAction.Sprint, BindingSlot.Primary));
        Assert.Equal("Esc", Caption(PlayerAction.Pause, BindingSlot.Primary));
        // Pause keeps Esc, and its cell does not answer a click, so the player cannot give away
        // the key that cancels and goes back.
        Assert.False(UiTest.TryClick(Host.Frame, ControlsMenuTemplate.ButtonPath(PlayerAction.Pause, BindingSlot.Primary)).fired);

        Press(Key.Escape);
        Assert.Null(GameObject.FindWithTag(Tags.ControlsMenu));
        Assert.NotNull(GameObject.FindWithTag(Tags.SettingsMenu));
    }

    [Fact]
    public void A_key_let_go_within_the_frame_it_was_pressed_in_still_binds_and_such_an_escape_cancels()
    {
        OpenControls();
        ClickBinding(PlayerAction.Reload, BindingSlot.Primary);
        // The tap goes down and up inside one frame, so a listener that looked at nothing but the
        // held state at the frame's end would miss it.
        UiTest.TapKey(Host.Frame, Key.B);
        Assert.Equal("B", Caption(PlayerAction.Reload, BindingSlot.Primary));

        // Reload now holds B, so the caption below tells a cancel (still B) from a reset to the
        // default R.
        ClickBinding(PlayerAction.Reload, BindingSlot.Primary);
        UiTest.TapKey(Host.Frame, Key.Escape);
        Assert.Equal("B", Caption(PlayerAction.Reload, BindingSlot.Primary));
        Assert.Equal("Nothing changed.", TextOf(Card + "/Message"));
        Assert.NotNull(GameObject.FindWithTag(Tags.ControlsMenu));
    }


    [Fact]
    public void A_click_off_the_cells_cancels_a_choice_a_click_on_another_cell_moves_it_and_fire_never_loses_its_only_key()
    {
        OpenControls();
        var jumpSecond = ControlsMenuTemplate.ButtonPath(PlayerAction.Jump, BindingSlot.Alternate);

        // An empty spot of the card: the choice ends, nothing is bound.
        ClickBinding(PlayerAction.Jump, BindingSlot.Alternate);
        // The click is itself a left mouse press, which is Fire's control. "Nothing changed."
        // shows it was taken as a cancel, since an attempt to bind it would give the "only key"
        // message tested below.
        UiTest.ClickAt(Host.Frame, UiTest.ScreenPointOf(Card + "/Title"));
        Host.Frame();
        Assert.Null(GetListener().listening);
        Assert.Equal("Nothing changed.", TextOf(Card + "/Message"));
        Assert.Equal("Left Mouse", Caption(PlayerAction.Fire, BindingSlot.Primary));
        Assert.Equal("—", Caption(PlayerAction.Jump, BindingSlot.Alternate));

        // Another cell: that one waits instead.
        ClickBinding(PlayerAction.Jump, BindingSlot.Alternate);
        // A raw click is used here because ClickBinding would move the focus first, while the
        // point is a click made when another cell is already waiting.
        UiTest.ClickAt(Host.Frame, UiTest.ScreenPointOf(ControlsMenuTemplate.ButtonPath(PlayerAction.Jump, BindingSlot.Primary)));
        Host.Frame();
        Assert.Equal((PlayerAction.Jump, BindingSlot.Primary), GetListener().listening);
        // Ends the wait that has just moved to the primary cell, so the next step starts with no
        // cell listening.
        Press(Key.Escape);

        // The waiting cell itself: the left button is Fire's only key, so it stays there.
        ClickBinding(PlayerAction.Jump, BindingSlot.Alternate);
        // The first click made the cell wait; this second one on the same cell offers the left
        // button as the new binding. Jump's alternate slot is empty and has nothing to give in
        // exchange, so the move is refused.
        UiTest.ClickAt(Host.Frame, UiTest.ScreenPointOf(jumpSecond));
        Host.Frame();
        Assert.Null(GetListener().listening);
        Assert.Equal("Left Mouse is the only key of Fire; give Fire another key first.", TextOf(Card + "/Message"));
        Assert.Equal(InputControl.Of(MouseButton.Left), KeyBindings.Get(PlayerAction.Fire, BindingSlot.Primary));
        Assert.Equal("—", Caption(PlayerAction.Jump, BindingSlot.Alternate));

        // Once Fire has a second key, the left button may move.
        ClickBinding(PlayerAction.Fire, BindingSlot.Alternate);
        // F goes into Fire's second slot. Fire now has the left button and F, so the same pair of
        // clicks that was refused above succeeds and leaves Fire with F.
        Press(Key.F);
        ClickBinding(PlayerAction.Jump, BindingSlot.Alternate);
        UiTest.ClickAt(Host.Frame, UiTest.ScreenPointOf(jumpSecond));
        Host.Frame();
        Assert.Equal("Left Mouse", Caption(PlayerAction.Jump, BindingSlot.Alternate));
        Assert.Equal("F", Caption(PlayerAction.Fire, BindingSlot.Alternate));
    }

    [Fact]
    public void The_pad_settings_are_saved_and_the_pad_status_follows_the_connection()
    {
        OpenControls();
        // Dragging to 1, the right end, must give the top of the allowed range; the comparison is
        // to two decimals because the value comes from a pointer position.
        Host.DragSlider(Card + "/Gamepad/Sensitivity", 1f);
        Assert.Equal(PadLookSettings.MaxSensitivity, PadLookSettings.sensitivity, 2);
        Click(Card + "/Gamepad/InvertY");
        Assert.True(PadLookSettings.invertY);
        Assert.Equal("No gamepad connected.", TextOf(Card + "/Gamepad/Status"));
        Gamepad.SetConnected(true, "Test Pad");
        // The status line is brought up to date by running frames, not by the connection call
        // itself, so the text is read two frames later.
        Host.RunFrames(2);
        Assert.Equal("Gamepad: Test Pad", TextOf(Card + "/Gamepad/Status"));
    }
}
