using System.Globalization;
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Ostrel;

/// <summary>
/// Fits its UI panel to the part of the screen not covered by notches or system bars, once, when it is
/// created. Safe areas are in pixels counted from the screen's bottom-left corner, as phone platforms
/// report them; our canvas anchors count from the top-left, so vertical values are flipped when
/// applied. On the desktop the safe area is the whole window. Main thread.
/// </summary>
public class SafeArea : Component
{
    /// <summary>A device whose safe area is simulated inside the editor.</summary>
    public enum SimDevice { None = 0, iPhoneX = 1 }

    /// <summary>
    /// The platform's safe area (pixels, origin bottom-left), or null for the whole screen. Set by a
    /// host or test that has one.
    /// </summary>
    public static Rect? platformSafeArea;

    /// <summary>True when running inside an editor that may simulate a device (never in the game itself).</summary>
    public static bool runningInEditor;

    public RectTransform? Panel;
    public Rect LastSafeArea = new(0, 0, 0, 0);
    public SimDevice Sim = SimDevice.None;

    /// <summary>Safe area of a notched phone as fractions of the screen: portrait, then landscape.</summary>
    public Rect[] NSA_iPhoneX =
    [
        new(0f, 102f / 2436f, 1f, 2202f / 2436f),
        new(132f / 2436f, 63f / 1125f, 2172f / 2436f, 1062f / 1125f),
    ];

    /// <summary>The panel fills the strip below the safe area instead of the safe area.</summary>
    public bool isBottomPanel;

    private static Vector2 ScreenPixels => CanvasRoot.ScreenSize;

    protected override void Awake()
    {
        Panel = gameObject.rectTransform;
        if (Panel == null)
        {
            Log.Warning($"SafeArea on '{gameObject.name}' has no rectangle transform to fit; it does nothing.");
            return;
        }
        Refresh();
    }

    /// <summary>Applies the current safe area when it differs from the last one applied.</summary>
    public void Refresh()
    {
        var area = GetSafeArea();
        if (area != LastSafeArea) ApplySafeArea(area);
    }

    /// <summary>The safe area in pixels from the bottom-left corner.</summary>
    public Rect GetSafeArea()
    {
        var screen = ScreenPixels;
        var area = platformSafeArea ?? new Rect(0, 0, screen.X, screen.Y);
        if (runningInEditor && Sim == SimDevice.iPhoneX)
        {
            var f = screen.Y > screen.X ? NSA_iPhoneX[0] : NSA_iPhoneX[1];
            area = new Rect(screen.X * f.x, screen.Y * f.y, screen.X * f.width, screen.Y * f.height);
        }
        return area;
    }

    private void ApplySafeArea(Rect r)
    {
        if (Panel == null) return;
        LastSafeArea = r;
        var w = ScreenPixels.X;
        var h = ScreenPixels.Y;
        var min = new Vector2(r.x / w, r.y / h);
        var max = new Vector2((r.x + r.width) / w, (r.y + r.height) / h);

        if (isBottomPanel)
        {
            // The panel's top edge meets the safe area's bottom edge and it reaches the right side.
            Panel.anchorMin = new Vector2(Panel.anchorMin.X, 1f - min.Y);
            Panel.anchorMax = new Vector2(1f, Panel.anchorMax.Y);
        }
        else
        {
            Panel.anchorMin = new Vector2(min.X, 1f - max.Y);
            Panel.anchorMax = new Vector2(max.X, 1f - min.Y);
        }
        Panel.anchoredPosition = Vector2.Zero;
        Panel.sizeDelta = Vector2.Zero;

        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
            gameObject.name, r.x, r.y, r.width, r.height, w, h));
    }
}
