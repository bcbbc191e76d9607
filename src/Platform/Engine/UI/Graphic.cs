namespace Brastow.Engine.UI;

/// <summary>
/// Something the UI draws on a rectangle. A graphic that is a raycast target catches the pointer for
/// itself and its parents (a button's image, a panel that blocks what lies under it).
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.white;
    private bool _raycastTarget = true;
    private Selectable? _tintedBy;

    public Color color { get => _color; set => UiLayout.Set(ref _color, value); }

    public bool raycastTarget { get => _raycastTarget; set => UiLayout.Set(ref _raycastTarget, value); }

    public RectTransform rectTransform =>
        gameObject.rectTransform ?? throw new InvalidOperationException($"'{gameObject.name}' has no rectangle transform.");

    // The laid-out list this graphic was last a pointer target in, and when its current run as one began.
    internal long TargetInBuild = -1;
    internal long TargetSinceFrame;
    internal double TargetSince;

    /// <summary>The selectable whose colour states tint this graphic, if any.</summary>
    internal Selectable? TintedBy { get => _tintedBy; set => UiLayout.Set(ref _tintedBy, value); }

    /// <summary>The colour the renderer uses before canvas groups: <see cref="color"/> times the selectable's tint.</summary>
    public Color tintedColor =>
        (TintedBy ?? gameObject.GetComponent<Selectable>()) is { } s && s.isActiveAndEnabled && s.targetGraphic == this
            ? color * s.TintColor
            : color;
}
