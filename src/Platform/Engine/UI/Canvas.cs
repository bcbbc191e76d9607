namespace Brastow.Engine.UI;

/// <summary>
/// Orders a UI tree against the others: trees draw by <see cref="sortingOrder"/>, then in creation order.
/// On a UI root (or a world object holding UI children) it orders the whole tree; deeper down it takes
/// effect only with <see cref="overrideSorting"/>, lifting that branch into its own layer.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;
    private bool _overrideSorting;

    public int sortingOrder { get => _sortingOrder; set => UiLayout.Set(ref _sortingOrder, value); }

    /// <summary>On a nested object: draw this branch as its own layer at <see cref="sortingOrder"/>.</summary>
    public bool overrideSorting { get => _overrideSorting; set => UiLayout.Set(ref _overrideSorting, value); }

    /// <summary>Canvas units to pixels on the current screen.</summary>
    public float scaleFactor => CanvasRoot.ScaleFactor;

    /// <summary>Layout groups and size fitters apply themselves now instead of at draw time. Main thread.</summary>
    public static void ForceUpdateCanvases() => UiLayout.ApplyLayouts();
}

/// <summary>
/// Fades and locks a branch of the UI: alpha, interactable and blocksRaycasts multiply down through nested
/// groups, unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float alpha
    {
        get => _alpha;
        set => UiLayout.Set(ref _alpha, Math.Clamp(value, 0f, 1f));
    }

    public bool interactable { get => _interactable; set => UiLayout.Set(ref _interactable, value); }

    /// <summary>When false, the pointer passes through this branch to whatever lies below.</summary>
    public bool blocksRaycasts { get => _blocksRaycasts; set => UiLayout.Set(ref _blocksRaycasts, value); }

    public bool ignoreParentGroups { get => _ignoreParentGroups; set => UiLayout.Set(ref _ignoreParentGroups, value); }

    /// <summary>Whether every group from <paramref name="obj"/> upwards lets it be used.</summary>
    internal static bool AllowsInteraction(GameObject obj)
    {
        for (var t = obj.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }
}

/// <summary>Clips the drawing and the pointer of the children to this object's rectangle (a scroll view's viewport).</summary>
public sealed class RectMask2D : Component
{
}

/// <summary>Clips the children like <see cref="RectMask2D"/>; the object's own graphic is drawn only when <see cref="showMaskGraphic"/>.</summary>
public sealed class Mask : Component
{
    public bool showMaskGraphic { get; set; } = true;
}
