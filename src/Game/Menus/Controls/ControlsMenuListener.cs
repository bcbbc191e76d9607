using System.Globalization;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Brastow.Kits;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>
/// The controls screen (template "Menus/ControlsMenu", root tag "ControlsMenu", opened from the settings): every
/// action with its main and second key; a click on one listens for the next key (or a mouse button clicked on that cell)
/// and binds it, swapping with the action that had it, never leaving an action with no key; "Reset to defaults"; the gamepad's look speed and invert-Y. Every change is saved and
/// takes effect at once, in a running level too. Escape cancels a listen, otherwise closes. Main thread.
/// </summary>
public sealed class ControlsMenuListener : Component
{
    /// <summary>What the screen says under the list.</summary>
    public static string Hint => Texts.Get("controls.hint");

    public Text? message;
    public Text? padStatus;
    public Slider? padSensitivitySlider;
    public Text? padSensitivityValue;
    public Toggle? padInvertYToggle;

    /// <summary>Covers the screen while a key is awaited, so the click that binds a mouse button presses nothing else.</summary>
    public GameObject? listeningShield;

    /// <summary>The binding buttons, one per action and slot.</summary>
    public readonly Dictionary<(PlayerAction action, BindingSlot slot), Button> bindingButtons = new();

    private (PlayerAction action, BindingSlot slot)? _listening;
    private long _listenFrame;
    private int _shownBindings = -1;
    private string _shownPad = "";

    /// <summary>The slot waiting for a key, if any.</summary>
    public (PlayerAction action, BindingSlot slot)? listening => _listening;

    protected override void Start()
    {
        padSensitivitySlider?.SetValueWithoutNotify(PadLookSettings.sensitivity);
        padInvertYToggle?.SetIsOnWithoutNotify(PadLookSettings.invertY);
        if (message != null) message.text = Hint;
        ShowPadValue();
        Refresh();
    }

    protected override void OnDisable() => StopListening();

    protected override void Update()
    {
        if (_shownBindings != KeyBindings.changeCount) Refresh();
        ShowPadStatus();
        if (_listening is not { } slot || Time.frameCount <= _listenFrame) return;
        var control = PressedControl();
        if (control.IsNone) return;
        if (control.Mouse != null && CellUnderPointer() is var cell && cell != slot)
        {
            // A mouse button binds only where the player points at the waiting cell; a click on another cell
            // chooses that one instead, and a click anywhere else is a change of mind.
            if (cell is { } other && control.Mouse == MouseButton.Left) Listen(other.action, other.slot);
            else Back();
            return;
        }
        var result = KeyBindings.Rebind(slot.action, slot.slot, control);
        StopListening();
        // A refused key changes no binding, so the waiting cell would go on saying "Press a key…".
        Refresh();
        Say(result.message);
        Sfx.Play(result.accepted ? SoundNames.ButtonClick : SoundNames.Back);
    }

    /// <summary>The key or mouse button that went down this frame (Escape is the back key, handled as a cancel).</summary>
    private static InputControl PressedControl()
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (k != Key.Escape && Input.GetKeyDown(k)) return InputControl.Of(k);
        foreach (var b in (ReadOnlySpan<MouseButton>)[MouseButton.Left, MouseButton.Right, MouseButton.Middle])
            if (Input.GetMouseButtonDown(b)) return InputControl.Of(b);
        return InputControl.None;
    }

    /// <summary>The binding cell under the pointer, where it shows in the list, if any.</summary>
    private (PlayerAction action, BindingSlot slot)? CellUnderPointer()
    {
        var at = Input.mousePosition;
        foreach (var (cell, button) in bindingButtons)
            if (button.interactable && button.gameObject.rectTransform is { } rect && rect.VisibleScreenRect.Contains(at)) return cell;
        return null;
    }

    /// <summary>A binding button: the next key pressed, or mouse button clicked on the cell, goes to that slot.</summary>
    public void Listen(PlayerAction action, BindingSlot slot)
    {
        if (KeyBindings.IsLocked(action, slot))
        {
            Say(KeyBindings.Rebind(action, slot, InputControl.None).message);
            return;
        }
        Sfx.Play(SoundNames.ButtonClick);
        _listening = (action, slot);
        _listenFrame = Time.frameCount;
        UiNavigation.suspended = true;
        if (listeningShield != null) Ui.Show(listeningShield, true);
        Refresh();
        Say(Texts.Format("controls.press_for", ActionNames.Of(action)));
    }

    /// <summary>The back key: cancels a listen, otherwise closes the screen.</summary>
    public void Back()
    {
        if (_listening != null)
        {
            StopListening();
            Refresh();
            Say(Texts.Get("controls.nothing_changed"));
            Sfx.Play(SoundNames.Back);
            return;
        }
        Close();
    }

    public void ResetToDefaults()
    {
        StopListening();
        KeyBindings.ResetToDefaults();
        Prefs.DeleteKey(PadLookSettings.SensitivityKey);
        Prefs.DeleteKey(PadLookSettings.InvertYKey);
        padSensitivitySlider?.SetValueWithoutNotify(PadLookSettings.sensitivity);
        padInvertYToggle?.SetIsOnWithoutNotify(PadLookSettings.invertY);
        ShowPadValue();
        Refresh();
        Say(Texts.Get("controls.reset_done"));
        Sfx.Play(SoundNames.ButtonClick);
    }

    public void SetPadSensitivity(float value)
    {
        Prefs.SetFloat(PadLookSettings.SensitivityKey, value);
        ShowPadValue();
    }

    public void SetPadInvertY(bool on) => Prefs.SetInt(PadLookSettings.InvertYKey, on ? 1 : 0);

    /// <summary>Writes the save at once and closes; the settings underneath stay.</summary>
    public void Close()
    {
        StopListening();
        Prefs.Save();
        Sfx.Play(SoundNames.Back);
        GameObject.Destroy(GameObject.FindWithTag(Tags.ControlsMenu));
    }

    private void StopListening()
    {
        if (_listening == null) return;
        _listening = null;
        UiNavigation.suspended = false;
        if (listeningShield != null) Ui.Show(listeningShield, false);
    }

    private void Say(string text)
    {
        if (message != null) message.text = text;
    }

    /// <summary>Every binding button shows its slot's key ("—" for none; "…" while it listens).</summary>
    public void Refresh()
    {
        _shownBindings = KeyBindings.changeCount;
        foreach (var ((action, slot), button) in bindingButtons)
        {
            var label = button.GetComponentInChildren<Text>();
            if (label == null) continue;
            var control = KeyBindings.Get(action, slot);
            label.text = _listening == (action, slot) ? Texts.Get("controls.press_key") : control.IsNone ? "—" : control.DisplayName;
        }
    }

    private void ShowPadValue()
    {
        if (padSensitivityValue != null) padSensitivityValue.text = PadLookSettings.sensitivity.ToString("0.0", CultureInfo.InvariantCulture) + "×";
    }

    private void ShowPadStatus()
    {
        var now = Gamepad.connected ? Texts.Format("controls.gamepad", Gamepad.name.Length > 0 ? Gamepad.name : Texts.Get("controls.connected")) : Texts.Get("controls.no_gamepad");
        if (now == _shownPad || padStatus == null) return;
        _shownPad = now;
        padStatus.text = now;
    }
}
