namespace Brastow.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

public enum Transition { None, ColorTint }

/// <summary>The tints a selectable puts on its target graphic in each state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };

    public readonly Color this[SelectionState state] => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}

/// <summary>
/// Base of the widgets the player can use (buttons, toggles, sliders, scrollbars, drop-downs). A widget
/// takes the pointer only while it is interactable, and so are all the canvas groups above it.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _targetGraphic;
    private bool _targetGraphicSet;
    private bool _interactable = true;
    private Transition _transition = Transition.ColorTint;
    private ColorBlock _colors = ColorBlock.defaultColorBlock;

    public bool interactable { get => _interactable; set => UiLayout.Set(ref _interactable, value); }

    /// <summary>Keyboard and pad navigation focuses this one first when its screen opens (else the first in reading order).</summary>
    public bool firstFocus { get; set; }

    /// <summary>Navigation does not start on this one while the screen has another (a header's back button).</summary>
    public bool notFirstFocus { get; set; }

    /// <summary>Enter or the pad's A pressed while this widget has the focus (navigation pass, main thread).</summary>
    public virtual void OnSubmit() { }

    /// <summary>
    /// An arrow (screen direction, y down) while this widget has the focus; true when the widget used it (a slider moving)
    /// rather than letting the focus move on. Navigation pass, main thread.
    /// </summary>
    public virtual bool OnNavigate(System.Numerics.Vector2 direction) => false;

    public Transition transition { get => _transition; set => UiLayout.Set(ref _transition, value); }

    public ColorBlock colors
    {
        get => _colors;
        set
        {
            _colors = value;
            UiLayout.Changed();
        }
    }

    /// <summary>The graphic tinted by the state; unless set, the graphic on the same object.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            if (!_targetGraphicSet && _targetGraphic == null) _targetGraphic = gameObject.GetComponent<Graphic>();
            return _targetGraphic;
        }
        set
        {
            if (_targetGraphic != null && _targetGraphic.TintedBy == this) _targetGraphic.TintedBy = null;
            _targetGraphic = value;
            _targetGraphicSet = true;
            UiLayout.Changed();
            if (value != null) value.TintedBy = this;
        }
    }

    /// <summary>The image target graphic, when it is one.</summary>
    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>Makes this the selected object of <see cref="EventSystem.current"/>. Main thread.</summary>
    public void Select() => EventSystem.current.SetSelectedGameObject(gameObject);

    /// <summary>Own flag and every canvas group above. Main thread.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(gameObject);

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : PointerDispatch.IsPressed(gameObject) ? SelectionState.Pressed
        : PointerDispatch.IsHovered(gameObject) ? SelectionState.Highlighted
        : SelectionState.Normal;

    internal Color TintColor => transition == Transition.None ? Color.white : colors[currentSelectionState] * colors.colorMultiplier;

    /// <summary>Pointer pressed on this widget (UI event pass, main thread).</summary>
    public virtual void OnPointerDown(PointerEventData eventData) { }

    /// <summary>Pointer released after a press on this widget (UI event pass, main thread).</summary>
    public virtual void OnPointerUp(PointerEventData eventData) { }
}

/// <summary>A push button: a click runs <see cref="onClick"/>'s listeners in order, while the button is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click list of a button.</summary>
    public sealed class ButtonClickedEvent : UiEvent { }

    public ButtonClickedEvent onClick { get; set; } = new();

    /// <summary>A click landed on the button (UI event pass, main thread).</summary>
    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Enter or A presses the button like a click.</summary>
    public override void OnSubmit() => Press();

    private void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch; its <see cref="graphic"/> (the check mark) is shown while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public sealed class ToggleEvent : UiEvent<bool> { }

    private bool _isOn = true;
    private Graphic? _graphic;
    private ToggleGroup? _group;

    public ToggleEvent onValueChanged { get; set; } = new();

    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowState();
        }
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group = value;
            value?.Register(this);
            if (_isOn && value != null) value.NotifyToggleOn(this);
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group is { allowSwitchOff: false } g && !g.AnyOtherOn(this)) return;
        _isOn = value;
        ShowState();
        if (value) _group?.NotifyToggleOn(this);
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowState()
    {
        if (_graphic != null) _graphic.enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData eventData) => OnSubmit();

    /// <summary>Enter or A flips the switch like a click.</summary>
    public override void OnSubmit()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void NotifyToggleOn(Toggle on)
    {
        Register(on);
        foreach (var t in _toggles.ToArray())
            if (t != on && t.group == this && t.isOn) t.isOn = false;
    }

    internal bool AnyOtherOn(Toggle except) => _toggles.Exists(t => t != except && t.group == this && t.isOn);

    public bool AnyTogglesOn() => _toggles.Exists(t => t.group == this && t.isOn);
}
