/*
 * Walks the screen tour with key presses in place of clicks and, at each stop, compares two sets:
 * the widgets a pointer could press and the widgets Tab passes through. A widget in the first set
 * but not in the second is collected as a miss, and the misses are reported together at the end.
 */
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Brastow.Tools.Tours;

namespace Brastow.Game.Tests.Menus;

/// <summary>Every screen of the tour used with the keys alone: no pointer moves or clicks.</summary>
public class KeyboardWalkTests : MenuTest
{
    /// <summary>The widgets a pointer could press now: on screen, not covered, usable.</summary>
    private static List<Selectable> PointerReachable()
    {
        var found = new List<Selectable>();
        foreach (var s in GameObject.FindObjectsOfType<Selectable>())
        {
            if (!s.isActiveAndEnabled || !s.IsInteractable() || s.gameObject.rectTransform is not { } rt) continue;
            var r = rt.ScreenRect.Intersect(new Rect(0f, 0f, CanvasRoot.ScreenSize.X, CanvasRoot.ScreenSize.Y));
            // Drops widgets scrolled or placed off the screen, and slivers of a pixel or less that
            // nobody could aim at.
            if (r.width <= 1f || r.height <= 1f) continue;
            var hit = UiTest.ObjectAt(r.center);
            Selectable? taker = null;
            // The hit is often a label or icon inside a button, so the search climbs to the
            // nearest Selectable. If that is another widget, this one is covered and does not
            // count.
            for (var t = hit?.transform; t != null && taker == null; t = t.parent) taker = t.gameObject.GetComponent<Selectable>();
            if (taker == s) found.Add(s);
        }
        return found;
    }

    /// <summary>Everything Tab goes through from the focus until it comes round to it again.</summary>
    private HashSet<Selectable> TabCycle()
    {
        var seen = new HashSet<Selectable>();
        var start = UiNavigation.focused;
        // The loop normally ends when the focus is back at its start; the limit of 120 stops it
        // when Tab never returns there.
        for (var i = 0; i < 120; i++)
        {
            if (UiNavigation.focused is { } f) seen.Add(f);
            UiTest.PressKey(Host.Frame, Key.Tab);
            if (UiNavigation.focused == start) break;
        }
        return seen;
    }

    [Fact]
    public void The_tour_goes_through_every_screen_by_the_keys_alone_and_tab_reaches_every_button_of_each()
    {
        Enter(SceneNames.MainMenu);
        var driver = new HeadlessDriver(Host);
        var missed = new List<string>();
        var screens = 0;
        var shots = ScreenTour.Run(driver, "tour", press: path => UiTest.PressByKeys(Host.Frame, path), arrived: screen =>
        {
            screens++;
            var reached = TabCycle();
            foreach (var s in PointerReachable())
                if (!reached.Contains(s)) missed.Add($"{screen}: {s.gameObject.Path}");
        });
        Assert.True(missed.Count == 0, string.Join("\n", missed));
        Assert.Equal(shots.Count, screens);
        Assert.Contains(shots, s => s.EndsWith("-not-enough-energy.png", StringComparison.Ordinal));
    }
}
