using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Game.Menus;

/// <summary>Scrolls a list so that a given item comes into view (the inventory's weapon strip).</summary>
public sealed class ScrollViewAutoScroll : Component
{
    public static ScrollViewAutoScroll? Instance;

    public ScrollRect? scrollRect;
    public RectTransform? contentPanel;

    protected override void Start() => Instance = this;

    /// <summary>Moves the content so that <paramref name="target"/> stands in the middle of the scroll view, along the axes it scrolls.</summary>
    public void SnapTo(RectTransform target)
    {
        if (scrollRect?.transform is not RectTransform view || contentPanel == null) return;
        Canvas.ForceUpdateCanvases();
        var offset = target.WorldRect.center - view.WorldRect.center;
        var p = contentPanel.anchoredPosition;
        contentPanel.anchoredPosition = new Vector2(
            scrollRect.horizontal ? p.X - offset.X : p.X,
            scrollRect.vertical ? p.Y - offset.Y : p.Y);
    }

    internal static void ResetStatics() => Instance = null;
}
