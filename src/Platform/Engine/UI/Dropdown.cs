using System.Numerics;

namespace Brastow.Engine.UI;

/// <summary>
/// A closed box showing the chosen option; a click opens a list of the options over everything else
/// ("Dropdown List", items named "Item {index}: {text}") with a screen-wide blocker behind it. Choosing an
/// item sets <see cref="value"/> and closes the list; a click anywhere else only closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Draw order of the open list and of its blocker: above every ordinary canvas.</summary>
    public const int ListSortingOrder = 30000;

    public sealed class OptionData(string text = "", Sprite? image = null)
    {
        public string text { get; set; } = text;
        public Sprite? image { get; set; } = image;
    }

    public sealed class DropdownEvent : UiEvent<int> { }

    private int _value;
    private GameObject? _list;
    private GameObject? _blocker;

    public List<OptionData> options { get; set; } = new();

    public DropdownEvent onValueChanged { get; set; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Text? captionText { get; set; }

    /// <summary>Shows the chosen option's image.</summary>
    public Image? captionImage { get; set; }

    /// <summary>Height of one item of the open list in canvas units; 0 = the box's own height.</summary>
    public float itemHeight { get; set; }

    public Color listColor { get; set; } = Color.white;
    public Color itemColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color itemTextColor { get; set; } = new(0.196f, 0.196f, 0.196f);
    public Color checkmarkColor { get; set; } = new(0.2f, 0.5f, 0.9f);

    /// <summary>Item font size; 0 = the caption's.</summary>
    public int itemFontSize { get; set; }

    /// <summary>The chosen option, clamped to the options; a change runs <see cref="onValueChanged"/>.</summary>
    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public bool IsExpanded => _list.IsAlive();

    /// <summary>The open list, while it is open.</summary>
    public GameObject? listObject => IsExpanded ? _list : null;

    public void SetValueWithoutNotify(int input) => Set(input, false);

    private void Set(int input, bool notify)
    {
        var v = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (v == _value) return;
        _value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> more)
    {
        options.AddRange(more);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option into the caption.</summary>
    public void RefreshShownValue()
    {
        var option = _value >= 0 && _value < options.Count ? options[_value] : null;
        if (captionText != null) captionText.text = option?.text ?? "";
        if (captionImage != null)
        {
            captionImage.sprite = option?.image;
            captionImage.enabled = option?.image != null;
        }
    }

    /// <summary>A click on the box opens the list (UI event pass, main thread).</summary>
    public void OnPointerClick(PointerEventData eventData) => OnSubmit();

    /// <summary>Enter or A opens the list like a click.</summary>
    public override void OnSubmit()
    {
        if (isActiveAndEnabled && IsInteractable()) Show();
    }

    protected override void Start() => RefreshShownValue();

    protected override void OnDisable() => Hide();

    /// <summary>Opens the list below the box (above it when there is more room there). Main thread.</summary>
    public void Show()
    {
        if (IsExpanded || !isActiveAndEnabled || !IsInteractable() || gameObject.rectTransform is not { } own) return;
        var canvas = CanvasRoot.CanvasRect;
        var screen = own.ScreenRect;
        var box = new Rect(screen.x / CanvasRoot.ScaleFactor, screen.y / CanvasRoot.ScaleFactor,
            screen.width / CanvasRoot.ScaleFactor, screen.height / CanvasRoot.ScaleFactor);
        var rowHeight = itemHeight > 0 ? itemHeight : box.height;
        var height = rowHeight * options.Count;
        var below = canvas.yMax - box.yMax;
        var top = height <= below || below >= box.y ? box.yMax : box.y - height;
        top = Math.Clamp(top, 0f, MathF.Max(0f, canvas.yMax - height));

        _blocker = GameObject.CreateUI("Blocker");
        _blocker.rectTransform!.Stretch();
        _blocker.AddComponent<Canvas>().sortingOrder = ListSortingOrder - 1;
        _blocker.AddComponent<Image>().color = Color.clear;
        var blockerButton = _blocker.AddComponent<Button>();
        blockerButton.transition = Transition.None;
        blockerButton.onClick.AddListener(Hide);

        _list = GameObject.CreateUI("Dropdown List");
        _list.rectTransform!.Place(Vector2.Zero, new Vector2(box.x, top), new Vector2(box.width, height));
        _list.AddComponent<Canvas>().sortingOrder = ListSortingOrder;
        _list.AddComponent<Image>().color = listColor;
        var fontSize = itemFontSize > 0 ? itemFontSize : captionText?.fontSize ?? 14;
        for (var i = 0; i < options.Count; i++) AddItem(_list, i, rowHeight, fontSize);
    }

    private void AddItem(GameObject list, int index, float rowHeight, int fontSize)
    {
        var item = GameObject.CreateUI($"Item {index}: {options[index].text}", list);
        var rt = item.rectTransform!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1f, 0f);
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(0f, index * rowHeight);
        rt.sizeDelta = new Vector2(0f, rowHeight);
        item.AddComponent<Image>().color = itemColor;
        // Navigation starts on the option already chosen.
        item.AddComponent(new DropdownItem(this, index)).firstFocus = index == _value;

        if (index == _value)
        {
            var check = GameObject.CreateUI("Item Checkmark", item);
            check.rectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(rowHeight * 0.25f, 0f), new Vector2(rowHeight * 0.4f, rowHeight * 0.4f));
            var mark = check.AddComponent<Image>();
            mark.color = checkmarkColor;
            mark.raycastTarget = false;
        }

        var label = GameObject.CreateUI("Item Label", item);
        var lrt = label.rectTransform!;
        lrt.Stretch();
        lrt.offsetMin = new Vector2(rowHeight * 0.8f, 0f);
        var text = label.AddComponent<Text>();
        text.text = options[index].text;
        text.fontSize = fontSize;
        text.color = itemTextColor;
        text.alignment = TextAnchor.MiddleLeft;
        text.raycastTarget = false;
    }

    /// <summary>Closes the list at once (its objects are destroyed at the end of the frame). Main thread.</summary>
    public void Hide()
    {
        Close(ref _list);
        Close(ref _blocker);
    }

    private static void Close(ref GameObject? obj)
    {
        if (obj.IsAlive())
        {
            obj!.SetActive(false);
            GameObject.Destroy(obj);
        }
        obj = null;
    }

    internal void Choose(int index)
    {
        Hide();
        value = index;
    }
}

/// <summary>One row of an open drop-down list; a click chooses its option.</summary>
public sealed class DropdownItem : Selectable, IPointerClickHandler
{
    internal DropdownItem(Dropdown owner, int index)
    {
        dropdown = owner;
        this.index = index;
    }

    public Dropdown dropdown { get; }
    public int index { get; }

    public void OnPointerClick(PointerEventData eventData) => OnSubmit();

    /// <summary>Enter or A chooses the option like a click.</summary>
    public override void OnSubmit()
    {
        if (isActiveAndEnabled && IsInteractable() && dropdown.IsAlive()) dropdown.Choose(index);
    }
}
