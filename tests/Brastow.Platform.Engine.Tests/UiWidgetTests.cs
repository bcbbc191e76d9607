/*
 * Builds sliders, dropdowns, scroll lists and toggles in code, works them with simulated pointer
 * input and checks the value, the layout and the listener calls that result. VolumeSlider, Quality
 * and LevelList make the fixtures. Host and GameObject.Find look objects up by name or path, so
 * the names given in the builders are part of the tests. Positions are in screen units with y
 * growing downwards, and many expected numbers follow from the boxes' sizes. The second class
 * links a scrollbar to a scroll view and lets a coroutine drive it, to check that the two settle
 * on the same value.
 */
using System.Numerics;
using Brastow.Engine.UI;

namespace Brastow.Engine.Tests;

public class UiWidgetTests : EngineTest
{
    /// <summary>
    /// The slider's box runs from x 100 to 500, which the handle check depends on. The fill comes
    /// back through the out parameter so that a test can read its anchors.
    /// </summary>
    private static Slider VolumeSlider(out RectTransform fill)
    {
        var root = UiKit.Panel("Settings", color: Color.clear);
        var slider = UiKit.Box("Volume", root, new Vector2(100f, 100f), new Vector2(400f, 40f)).AddComponent<Slider>();
        var area = GameObject.CreateUI("Fill Area", slider.gameObject);
        area.rectTransform!.Stretch();
        var fillObj = GameObject.CreateUI("Fill", area);
        fillObj.AddComponent<Image>();
        fill = fillObj.rectTransform!;
        var handleArea = GameObject.CreateUI("Handle Slide Area", slider.gameObject);
        handleArea.rectTransform!.Stretch();
        var handle = GameObject.CreateUI("Handle", handleArea);
        handle.rectTransform!.sizeDelta = new Vector2(20f, 0f);
        handle.AddComponent<Image>();
        slider.fillRect = fill;
        slider.handleRect = handle.rectTransform;
        return slider;
    }

    [Fact]
    public void Slider_follows_the_drag_clamps_at_the_ends_and_reports_each_change()
    {
        var slider = VolumeSlider(out var fill);
        slider.maxValue = 10f;
        slider.wholeNumbers = true;
        var seen = new List<float>();
        // Attached after the range is set, so the list holds only what the drags and later
        // assignments report.
        slider.onValueChanged.AddListener(seen.Add);

        // 0.7 of the way along a range of 0 to 10 gives 7, already a whole number, so rounding
        // does not shift the expected handle position.
        Assert.Equal(7f, Host.DragSlider("Settings/Volume", 0.7f));
        // The fill shows the value through its right anchor: 7 of 10 puts it at 0.7, while the top
        // anchor stays at full height.
        Assert.Equal(new Vector2(0.7f, 1f), fill.anchorMax);
        // The handle's centre lies at 100 + 280 = 380, compared to one decimal.
        Assert.Equal(100f + 0.7f * 400f, slider.handleRect!.ScreenRect.center.X, 1);

        Assert.Equal(10f, Host.DragSlider("Volume", 1.6f)); // beyond the end
        Assert.Equal(0f, Host.DragSlider("Volume", -0.5f));
        Assert.Equal(0f, seen[^1]);
        Assert.All(seen, v => Assert.InRange(v, 0f, 10f));
        // Pairs each reported value with the one after it; two equal neighbours would mean an
        // event was raised without a change.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.NotEqual(p.First, p.Second));

        // Assignment from code is held to the range as well: 42 ends at the maximum 10, and NaN,
        // which no comparison can clamp, ends at 0.
        slider.value = 42f;
        Assert.Equal(10f, slider.value);
        slider.value = float.NaN;
        Assert.Equal(0f, slider.value);

        slider.interactable = false;
        // The value is 0 from the NaN step, and a drag to the middle would give 5 if the slider
        // still took input.
        Assert.Equal(0f, Host.DragSlider("Volume", 0.5f));
    }

    [Fact]
    public void Slider_reports_no_change_when_the_value_stays()
    {
        var slider = VolumeSlider(out _);
        var calls = 0;
        // Of the three writes below only the first counts: the second repeats the same value and
        // the third changes it silently, so the total is 1 although the value ends at 0.2.
        slider.onValueChanged.AddListener(_ => calls++);
        slider.value = 0.5f;
        slider.value = 0.5f;
        slider.SetValueWithoutNotify(0.2f);
        Assert.Equal(1, calls);
        Assert.Equal(0.2f, slider.value);
    }

    private static Dropdown Quality()
    {
        var root = UiKit.Panel("Settings", color: Color.clear);
        var dropdown = UiKit.Box("Quality", root, new Vector2(100f, 200f), new Vector2(240f, 40f)).AddComponent<Dropdown>();
        var caption = GameObject.CreateUI("Label", dropdown.gameObject);
        caption.rectTransform!.Stretch();
        dropdown.captionText = caption.AddComponent<Text>();
        // The label is stretched over the whole box, so it is left out of pointer hits and a click
        // lands on the dropdown itself.
        dropdown.captionText.raycastTarget = false;
        // The options get the indexes 0 to 2, so "High" is value 2.
        dropdown.AddOptions(["Low", "Medium", "High"]);
        return dropdown;
    }

    [Fact]
    public void Dropdown_opens_on_click_and_choosing_an_item_sets_the_value_and_closes_it()
    {
        var dropdown = Quality();
        var chosen = new List<int>();
        dropdown.onValueChanged.AddListener(chosen.Add);
        // The caption shows option 0 before anything has been chosen.
        Assert.Equal("Low", dropdown.captionText!.text);

        Host.Click("Settings/Quality");
        Assert.True(dropdown.IsExpanded);
        var items = dropdown.listObject!.GetComponentsInChildren<DropdownItem>();
        Assert.Equal(3, items.Count);
        // The dropdown's lower edge is at y 200 + 40 = 240, and the last item must start there or
        // further down, so the list does not cover its own button.
        Assert.True(items[2].gameObject.rectTransform!.ScreenRect.y >= dropdown.gameObject.rectTransform!.ScreenRect.yMax);

        // List items are named by index and label, which is how the test reaches the third option.
        Host.Click("Dropdown List/Item 2: High");
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.value);
        Assert.Equal([2], chosen);
        Assert.Equal("High", dropdown.captionText.text);
        // The list is looked up only after a frame has run, so its removal may take until then.
        Host.Frame();
        Assert.Null(GameObject.Find("Dropdown List"));
    }

    [Fact]
    public void A_click_beside_the_open_list_closes_it_without_choosing_or_reaching_what_lies_below()
    {
        var dropdown = Quality();
        var below = 0;
        // Placed far from the dropdown and its list, so only the full-screen blocker can be what
        // covers it.
        UiKit.Button("Close", GameObject.Find("Settings"), new Vector2(900f, 600f), new Vector2(100f, 50f), () => below++);
        Host.Click("Quality");

        // TryClick hands back the outcome and a reason, which lets the test check what stood in
        // the way.
        var result = Host.TryClick("Close");

        Assert.False(result.fired);
        Assert.Contains("covered by 'Blocker'", result.message);
        Assert.Equal(0, below);
        // The blocker swallows the click but uses it to close the list, and the value stays at 0.
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.value);
        // With the blocker gone the same click gets through, which shows that nothing is left over
        // the button.
        Host.Click("Close");
        Assert.Equal(1, below);
    }

    [Fact]
    public void Closing_the_panel_of_an_open_dropdown_takes_its_list_and_blocker_away()
    {
        Quality();
        var clicks = 0;
        // It has no parent, so it outlives the Settings panel and can show whether the screen
        // takes clicks again.
        UiKit.Button("Elsewhere", null, new Vector2(900f, 600f), new Vector2(100f, 50f), () => clicks++);
        Host.Click("Settings/Quality");

        GameObject.Destroy(GameObject.Find("Settings"));
        Host.Frame();

        // The blocker covers objects outside the panel, so one left behind would swallow the click
        // on "Elsewhere".
        Assert.Null(GameObject.Find("Blocker"));
        Host.Click("Elsewhere");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dropdown_value_is_clamped_to_its_options()
    {
        var dropdown = Quality();
        // With three options the valid values are 0 to 2, so 7 becomes 2 and -3 becomes 0.
        dropdown.value = 7;
        Assert.Equal(2, dropdown.value);
        dropdown.value = -3;
        Assert.Equal(0, dropdown.value);
    }

    /// <summary>
    /// Tests take this apart by position, so the order of the members matters to their callers.
    /// </summary>
    private sealed record ScrollFixture(ScrollRect scroll, RectTransform content, Scrollbar bar, List<string> clicks);

    /// <summary>A 400×300 viewport over 1000 units of rows, each row a button, with a vertical scrollbar.</summary>
    private static ScrollFixture LevelList()
    {
        var clicks = new List<string>();
        var root = UiKit.Panel("Levels", color: Color.clear);
        var view = UiKit.Box("Scroll View", root, new Vector2(100f, 100f), new Vector2(400f, 300f));
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        // The content starts level with the viewport's top. Being 1000 high in a view of 300, it
        // can travel 700 units, the figure behind the expected positions in the scroll tests.
        content.Place(Vector2.Zero, Vector2.Zero, new Vector2(400f, 1000f));
        for (var i = 0; i < 10; i++)
        {
            // Declared inside the loop so that each row's click handler captures its own name.
            var name = $"Level {i + 1}";
            UiKit.Button(name, content.gameObject, new Vector2(0f, i * 100f), new Vector2(400f, 90f), () => clicks.Add(name));
        }
        scroll.content = content;
        var barObj = UiKit.Box("Scrollbar", root, new Vector2(500f, 100f), new Vector2(20f, 300f));
        var bar = barObj.AddComponent<Scrollbar>();
        // Puts value 1 at the top of the track, matching the scroll view, whose normalized
        // position is also 1 at the top.
        bar.direction = UiDirection.BottomToTop;
        var handle = GameObject.CreateUI("Handle", barObj);
        handle.AddComponent<Image>();
        bar.handleRect = handle.rectTransform;
        scroll.verticalScrollbar = bar;
        return new ScrollFixture(scroll, content, bar, clicks);
    }

    [Fact]
    public void The_wheel_scrolls_within_the_content_and_stops_at_both_ends()
    {
        var (scroll, content, bar, _) = LevelList();
        Assert.Equal(1f, scroll.verticalNormalizedPosition);
        // The handle's share of the track is the visible share of the content: 300 / 1000 = 0.3.
        Assert.Equal(0.3f, bar.size, 4);

        // One notch down moves the content up by 30 units, so its y becomes negative.
        Host.Scroll("Scroll View", -1f);
        Assert.Equal(-30f, content.anchoredPosition.Y, 3);

        // A hundred notches would be 3000 units, far past the 700 available, so this checks the
        // stop at the end.
        Host.Scroll("Scroll View", -100f);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 4);
        Assert.Equal(-700f, content.anchoredPosition.Y, 3); // the last row's bottom meets the viewport's
        Assert.Equal(0f, bar.value, 4);

        Host.Scroll("Scroll View", 100f);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 4);
        Assert.Equal(0f, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_take_no_clicks_until_scrolled_into_view()
    {
        var (scroll, _, _, clicks) = LevelList();
        // Level 8 starts 700 units into the content, at screen y 800, while the viewport ends at
        // 400.
        var result = Host.TryClick("Level 8");
        Assert.False(result.fired);
        Assert.Contains("clipped away", result.message);
        // Without the mask this point would be on Level 7, which spans y 700 to 790.
        Assert.Null(UiTest.ObjectAt(new Vector2(300f, 750f))); // under the mask's lower edge

        // Scrolling to the bottom moves the content up by 700, which brings Level 8 from y 800 to
        // 100, the top of the viewport.
        scroll.verticalNormalizedPosition = 0f;
        Host.Click("Level 8");
        Assert.Equal(["Level 8"], clicks);
    }

    [Fact]
    public void Dragging_a_row_scrolls_the_list_instead_of_clicking_the_row()
    {
        var (scroll, content, bar, clicks) = LevelList();
        // Press and release are 120 units apart, so the gesture counts as a scroll and the content
        // follows the pointer one to one.
        Host.Drag(UiTest.ScreenPointOf("Level 2"), UiTest.ScreenPointOf("Level 2") - new Vector2(0f, 120f));
        Assert.Empty(clicks);
        Assert.Equal(-120f, content.anchoredPosition.Y, 3);
        // 120 of the 700 units are used up, leaving about 0.829, and the linked bar has to show
        // the same.
        Assert.Equal(1f - 120f / 700f, scroll.verticalNormalizedPosition, 4);
        Assert.Equal(scroll.verticalNormalizedPosition, bar.value, 4);
    }

    [Fact]
    public void Dragging_the_scrollbar_moves_the_content()
    {
        var (scroll, content, bar, _) = LevelList();
        var handle = bar.handleRect!.ScreenRect.center;
        // The track ends at y 400, so the pointer leaves it and the value must stop at 0.
        Host.Drag(handle, handle + new Vector2(0f, 500f)); // past the bottom of the track
        Assert.Equal(0f, bar.value, 4);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 4);
        Assert.Equal(-700f, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        var root = UiKit.Panel("Options", color: Color.clear);
        var group = root.AddComponent<ToggleGroup>();
        var a = UiKit.Box("A", root, new Vector2(10f, 10f), new Vector2(50f, 50f)).AddComponent<Toggle>();
        var b = UiKit.Box("B", root, new Vector2(100f, 10f), new Vector2(50f, 50f)).AddComponent<Toggle>();
        // Switched off before it joins, so that the group starts with only A on.
        b.isOn = false;
        a.group = group;
        b.group = group;
        var check = GameObject.CreateUI("Check", b.gameObject).AddComponent<Image>();
        // Assigning the graphic is enough to bring it in line with the toggle's state, as the next
        // check expects.
        b.graphic = check;
        Assert.False(check.enabled);

        // Turning B on makes the group turn A off, and B's check mark appears with it.
        Host.Click("Options/B");
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        Assert.True(check.enabled);

        Host.Click("Options/B"); // the group does not allow all off
        Assert.True(b.isOn);
    }
}

/// <summary>
/// Bar and scroll view write to each other: the bar moves the content, and the content's position
/// is turned back into a bar value. If rounding on the way back lowered the bar, AutoScroll's loop
/// would stay below its target and not finish.
/// </summary>
public class UiScrollbarLinkTests : EngineTest
{
    /// <summary>Raises the scrollbar towards a target at the end of each frame until it is no longer below it.</summary>
    private sealed class AutoScroll : Component
    {
        /// <summary>
        /// Set by the test after AddComponent, so they must be in place before Start launches the
        /// coroutine that reads them.
        /// </summary>
        public Scrollbar bar = null!;
        public float target;
        public bool done;

        protected override void Start() => StartCoroutine(Run());

        private System.Collections.IEnumerator Run()
        {
            var start = bar.value;
            var t = 0f;
            while (bar.value < target)
            {
                // Rises in a straight line over one second. The Min holds the factor at 1, so late
                // frames write the target instead of overshooting it.
                bar.value = start + (target - start) * MathF.Min(t / 1f, 1f);
                t += Time.deltaTime;
                // Resuming at the end of the frame gives the linked scroll view its turn before
                // the loop reads the bar again.
                yield return WaitForEndOfFrame.Instance;
            }
            done = true;
        }
    }

    // Targets whose round trip through the content's position comes back a hair below them.
    [Theory]
    [InlineData(0.9f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void A_scrollbar_driven_to_a_target_stays_there_while_linked_to_a_scroll_view(float target)
    {
        // The uneven width leaves a travel of 1000 - 333.3 = 666.7 units, so converting a value to
        // a position and back is prone to rounding.
        var view = UiKit.Box("Grid View", null, new Vector2(13.7f, 0f), new Vector2(333.3f, 200f));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.vertical = false;
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        content.Place(Vector2.Zero, Vector2.Zero, new Vector2(1000f, 200f));
        scroll.content = content;
        var bar = UiKit.Box("Bar", null, new Vector2(0f, 210f), new Vector2(333.3f, 20f)).AddComponent<Scrollbar>();
        scroll.horizontalScrollbar = bar;
        var auto = view.AddComponent<AutoScroll>();
        auto.bar = bar;
        auto.target = target;

        // The rise takes about a second; the frame limit turns a loop that never ends into a
        // failed test.
        Assert.True(Host.RunUntil(() => auto.done, maxFrames: 120));
        // Extra frames give the scroll view the chance to write back a slightly different value
        // after the coroutine has stopped.
        Host.RunFrames(3);
        // Compared exactly, since a hair below is the very case under test; the scroll position
        // has been through the content's coordinates and is compared to four decimals.
        Assert.Equal(target, bar.value);
        Assert.Equal(target, scroll.horizontalNormalizedPosition, 4);
    }
}
