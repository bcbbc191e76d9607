/*
 * Builds the controls screen and registers that builder under its template path. Build makes one
 * ControlsMenuListener first, because the buttons, slider and toggle take its methods as
 * callbacks. BindingList and GamepadColumn then lay out the two halves of the card and store the
 * widgets they create in the listener's fields. The listener joins the root only after those
 * fields and the message and shield are set.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Brastow.Kits;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>The controls screen: the list of actions and their keys on the left, the gamepad on the right.</summary>
public static class ControlsMenuTemplate
{
    /// <summary>
    /// Drives the row pitch, the content height and the scroll step together; a key button is 10
    /// less, so 40 high with 5 free above and below.
    /// </summary>
    private const float RowHeight = 50f;
    /// <summary>
    /// Shared by the headings and the buttons so the columns line up: the list starts at x 36 and
    /// its buttons at 256 and 434, which gives 292 and 470 on the card, where the two key headings
    /// stand.
    /// </summary>
    private const float KeyWidth = 168f;

    /// <summary>The gamepad's fixed layout, as the screen lists it.</summary>
    public static string PadLayout => Texts.Get("controls.pad_layout");

    public static void Register() => GameTemplates.Register(TemplatePaths.ControlsMenu, Build);

    /// <summary>Path of the button of one action's slot: "ControlsMenu/Card/List/Content/Jump/Primary".</summary>
    public static string ButtonPath(PlayerAction action, BindingSlot slot) => $"ControlsMenu/Card/List/Content/{action}/{slot}";

    public static GameObject Build()
    {
        var controls = new ControlsMenuListener();
        var (root, card) = Ui.Modal("ControlsMenu", new Vector2(1040f, 620f), UiTheme.DialogOrder + 10);
        root.tag = Tags.ControlsMenu;
        Ui.Label(card, "Title", Texts.Get("controls.title"), UiRect.TopLeft(new Vector2(36f, 20f), new Vector2(400f, 56f)), UiTheme.TitleSize, UiTheme.Gold, FontStyle.Bold, TextAnchor.MiddleLeft);

        Ui.Label(card, "ActionHeading", Texts.Get("controls.action"), UiRect.TopLeft(new Vector2(48f, 84f), new Vector2(240f, 26f)), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);
        Ui.Label(card, "KeyHeading", Texts.Get("controls.key"), UiRect.TopLeft(new Vector2(292f, 84f), new Vector2(KeyWidth, 26f)), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold);
        Ui.Label(card, "SecondHeading", Texts.Get("controls.second_key"), UiRect.TopLeft(new Vector2(292f + KeyWidth + 10f, 84f), new Vector2(KeyWidth, 26f)), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold);
        BindingList(card, controls);
        GamepadColumn(card, controls);

        // Sits in the gap under the list, which ends at 114 + 378 = 492, so a taller list would
        // run into it.
        controls.message = Ui.Label(card, "Message", ControlsMenuListener.Hint, UiRect.TopLeft(new Vector2(36f, 498f), new Vector2(968f, 30f)),
            UiTheme.SmallSize, UiTheme.Gold, FontStyle.Bold, TextAnchor.MiddleLeft);
        Ui.Button(card, "Reset", Texts.Get("controls.reset"), UiRect.At(new Vector2(0f, 1f), new Vector2(36f, -22f), new Vector2(320f, 64f), new Vector2(0f, 1f)), UiTheme.Cancel, controls.ResetToDefaults);
        Ui.Button(card, "Close", Texts.Get("common.done"), UiRect.At(new Vector2(1f, 1f), new Vector2(-36f, -22f), new Vector2(260f, 64f), new Vector2(1f, 1f)), UiTheme.Confirm, controls.Close, UiTheme.HeadingSize);

        // Over everything while a key is awaited; it takes the clicks, so a mouse button being bound presses nothing.
        var shield = Ui.Panel(root, "Listening", UiRect.Fill(), Color.clear).gameObject;
        // Starts off, since an active shield would take the clicks meant for the buttons; the
        // listener gets the reference to switch it.
        shield.SetActive(false);
        controls.listeningShield = shield;

        root.AddComponent(controls);
        // The back key has its own handler, Back, while the Done button calls Close.
        BackKey.On(root, controls.Back);
        return root;
    }

    /// <summary>
    /// Fills the scrolling list with one row per entry of KeyBindings.Actions, in that order. The
    /// names "List" and "Content", the action and the slot form the path ButtonPath returns, so
    /// renaming or nesting any of them differently breaks lookups made with it.
    /// </summary>
    private static void BindingList(GameObject card, ControlsMenuListener controls)
    {
        var view = Ui.Panel(card, "List", UiRect.TopLeft(new Vector2(36f, 114f), new Vector2(610f, 378f)), UiTheme.Surface.WithAlpha(0.45f), ImageShape.RoundedRectangle);
        // Clips the rows to the view; the content is taller than the view once there are more than
        // seven actions.
        view.gameObject.AddComponent<RectMask2D>();
        var actions = KeyBindings.Actions;
        // The extra 8 leaves 4 above the first row and 4 below the last. Ten actions give 508, so
        // 130 of it lies outside the 378 high view.
        var content = Ui.Group(view.gameObject, "Content", UiRect.TopLeft(Vector2.Zero, new Vector2(610f, actions.Count * RowHeight + 8f)));
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            var row = Ui.Group(content, action.ToString(), UiRect.TopLeft(new Vector2(0f, 4f + i * RowHeight), new Vector2(610f, RowHeight)));
            Ui.Label(row, "Name", ActionNames.Of(action), UiRect.TopLeft(new Vector2(12f, 0f), new Vector2(240f, RowHeight)), UiTheme.BodySize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
            for (var s = 0; s < 2; s++)
            {
                // A local of the loop body, so each click handler keeps its own slot; capturing s
                // itself would leave all of them with its final value, 2.
                var slot = (BindingSlot)s;
                var locked = KeyBindings.IsLocked(action, slot);
                // The caption starts empty and the button is reached later through bindingButtons.
                // The second column ends at 434 + 168 = 602, just inside the 610 wide row.
                var button = Ui.Button(row, slot.ToString(), "", UiRect.TopLeft(new Vector2(256f + s * (KeyWidth + 10f), 5f), new Vector2(KeyWidth, RowHeight - 10f)),
                    locked ? UiTheme.Surface : UiTheme.Neutral, () => controls.Listen(action, slot), UiTheme.SmallSize + 2);
                // A locked slot still gets a button and a bindingButtons entry, so code that walks
                // actions and slots finds it; it only looks different and can't be pressed.
                button.interactable = !locked;
                controls.bindingButtons[(action, slot)] = button;
            }
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content.rectTransform;
        scroll.horizontal = false;
        scroll.scrollSensitivity = RowHeight;
    }

    /// <summary>
    /// Builds the right-hand column. The status, the sensitivity number, the slider and the toggle
    /// get no current value here; they go to the listener's fields, while the slider and toggle
    /// report changes to SetPadSensitivity and SetPadInvertY.
    /// </summary>
    private static void GamepadColumn(GameObject card, ControlsMenuListener controls)
    {
        // Starts 30 right of the list's edge at 646 and ends at 676 + 328 = 1004, which keeps the
        // card's 36 margin on the right.
        var column = Ui.Group(card, "Gamepad", UiRect.TopLeft(new Vector2(676f, 84f), new Vector2(328f, 400f)));
        Ui.Label(column, "Heading", Texts.Get("controls.gamepad_heading"), UiRect.TopLeft(Vector2.Zero, new Vector2(328f, 26f)), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);
        controls.padStatus = Ui.Label(column, "Status", "", UiRect.TopLeft(new Vector2(0f, 30f), new Vector2(328f, 26f)), UiTheme.SmallSize, UiTheme.Ink, FontStyle.Italic, TextAnchor.MiddleLeft);

        Ui.Label(column, "SensitivityCaption", Texts.Get("controls.look_speed"), UiRect.TopLeft(new Vector2(0f, 68f), new Vector2(240f, 30f)), UiTheme.BodySize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
        controls.padSensitivityValue = Ui.Label(column, "SensitivityValue", "", UiRect.TopLeft(new Vector2(240f, 68f), new Vector2(88f, 30f)), UiTheme.BodySize, UiTheme.Gold, FontStyle.Bold, TextAnchor.MiddleRight);
        // The range comes from PadLookSettings, so new limits belong there and the slider follows.
        var slider = Ui.Slider(column, "Sensitivity", UiRect.TopLeft(new Vector2(0f, 108f), new Vector2(328f, 18f)),
            PadLookSettings.MinSensitivity, PadLookSettings.MaxSensitivity, controls.SetPadSensitivity);
        controls.padSensitivitySlider = slider;

        var toggle = Ui.Toggle(column, "InvertY", UiRect.TopLeft(new Vector2(0f, 146f), new Vector2(44f, 44f)), controls.SetPadInvertY);
        controls.padInvertYToggle = toggle;
        Ui.Label(column, "InvertYCaption", Texts.Get("controls.invert_look_y"), UiRect.TopLeft(new Vector2(62f, 146f), new Vector2(266f, 44f)), UiTheme.BodySize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleLeft);

        Ui.Label(column, "Layout", PadLayout, UiRect.TopLeft(new Vector2(0f, 204f), new Vector2(328f, 200f)), UiTheme.SmallSize, UiTheme.Muted, alignment: TextAnchor.UpperLeft);
    }
}
