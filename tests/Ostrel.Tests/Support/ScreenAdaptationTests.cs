/*
 * Exercises the parts that adapt the game to its screen and device: the safe area fitting, the
 * notch switch, two small scene helpers and the frame time overlay. The safe area reads static
 * screen values when its component wakes, so a test that checks the first fit sets those before
 * calling AddSafeArea and can read the anchors without stepping a frame. The other components do
 * their work in frames, which the tests step through Host before looking at objects, labels or the
 * log. The base class gives each test fresh engine state, so the statics written here need no
 * restoring.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Ostrel.Tests.Support;

public sealed class ScreenAdaptationTests : SupportTestBase
{
    /// <summary>
    /// The anchors and position start at odd values that no expected fit produces, so an assertion
    /// can tell an edge the component wrote from one it left alone.
    /// </summary>
    private static SafeArea AddSafeArea(string name, bool bottom = false)
    {
        var panel = GameObject.CreateUI(name);
        var rt = panel.rectTransform!;
        rt.anchorMin = new Vector2(0.2f, 0.3f);
        rt.anchorMax = new Vector2(0.6f, 0.7f);
        rt.anchoredPosition = new Vector2(5, 5);
        // Scene fields are set before the component wakes, so it is built inactive.
        panel.SetActive(false);
        var area = panel.AddComponent<SafeArea>();
        area.isBottomPanel = bottom;
        panel.SetActive(true);
        return area;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
    }

    [Fact]
    public void A_panel_on_a_phone_with_a_top_notch_fits_the_safe_area_with_zero_offsets()
    {
        CanvasRoot.ScreenSize = new Vector2(1080, 2340);
        SafeArea.platformSafeArea = new Rect(0, 0, 1080, 2214);

        var area = AddSafeArea("Panel");
        var rect = area.Panel!;

        // (0, 0)–(1, 0.9461538) from the bottom-left is (0, 0.0538462)–(1, 1) on our top-left canvas.
        AssertNear(new Vector2(0, 1 - 0.9461538f), rect.anchorMin);
        AssertNear(new Vector2(1, 1), rect.anchorMax);
        Assert.Equal(Vector2.Zero, rect.anchoredPosition);
        Assert.Equal(Vector2.Zero, rect.sizeDelta);
        Assert.Equal(new Rect(0, 0, 1080, 2214), area.LastSafeArea);
        Assert.Contains("New safe area applied to Panel: x=0, y=0, w=1080, h=2214 on full extents w=1080, h=2340", Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_bottom_panel_only_moves_its_top_edge_to_the_safe_areas_bottom_and_reaches_the_right_side()
    {
        CanvasRoot.ScreenSize = new Vector2(1080, 2340);
        SafeArea.platformSafeArea = new Rect(0, 0, 1080, 2214);
        // Only two anchor components change. The left 0.2 and the 0.7 of anchorMax.Y are the
        // starting values from AddSafeArea, while the right side becomes 1 and anchorMin.Y becomes
        // 1 - 0 / 2340 = 1. In the second half the area begins 117 pixels up, so that edge moves
        // to 1 - 0.05 = 0.95.
        var rect = AddSafeArea("Bar", bottom: true).Panel!;
        AssertNear(new Vector2(0.2f, 1f), rect.anchorMin);
        AssertNear(new Vector2(1f, 0.7f), rect.anchorMax);

        SafeArea.platformSafeArea = new Rect(0, 117, 1080, 2106);
        var lifted = AddSafeArea("Lifted", bottom: true).Panel!;
        AssertNear(new Vector2(0.2f, 1f - 117f / 2340f), lifted.anchorMin);
    }

    [Fact]
    public void A_second_refresh_with_the_same_area_does_nothing_and_a_changed_one_applies()
    {
        var area = AddSafeArea("Panel");
        // This anchor works as a marker: a refresh that applied the unchanged area again would
        // overwrite it and log a second line.
        area.Panel!.anchorMin = new Vector2(0.5f, 0.5f);

        area.Refresh();
        Assert.Single(Log.Messages(LogLevel.Info), m => m.StartsWith("New safe area", StringComparison.Ordinal));
        Assert.Equal(new Vector2(0.5f, 0.5f), area.Panel.anchorMin);

        SafeArea.platformSafeArea = new Rect(0, 0, 1280, 700);
        area.Refresh();
        Assert.Equal(2, Log.Messages(LogLevel.Info).Count(m => m.StartsWith("New safe area", StringComparison.Ordinal)));
    }

    [Fact]
    public void On_the_desktop_the_safe_area_is_the_whole_window()
    {
        CanvasRoot.ScreenSize = new Vector2(1600, 900);
        var rect = AddSafeArea("Panel").Panel!;

        Assert.Equal(Vector2.Zero, rect.anchorMin);
        Assert.Equal(Vector2.One, rect.anchorMax);
        Assert.Contains("New safe area applied to Panel: x=0, y=0, w=1600, h=900 on full extents w=1600, h=900", Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// The areas are measured from the bottom-left. In portrait 102 pixels are lost below and 2436
    /// - 102 - 2202 = 132 above; in landscape 132 go on each side and 63 below, with nothing lost
    /// on top. Outside the editor the same device setting is ignored and the full screen comes
    /// back.
    /// </summary>
    [Theory]
    [InlineData(1125, 2436, true, 0, 102, 1125, 2202)]
    [InlineData(2436, 1125, true, 132, 63, 2172, 1062)]
    [InlineData(1125, 2436, false, 0, 0, 1125, 2436)]
    public void The_notched_phone_is_simulated_only_inside_the_editor(int w, int h, bool editor, float x, float y, float aw, float ah)
    {
        CanvasRoot.ScreenSize = new Vector2(w, h);
        SafeArea.runningInEditor = editor;
        var area = AddSafeArea("Panel");
        // The component has already fitted itself once by now, so the test asks GetSafeArea
        // directly instead of reading the anchors.
        area.Sim = SafeArea.SimDevice.iPhoneX;

        var got = area.GetSafeArea();

        Assert.Equal([x, y, aw, ah], new[] { got.x, got.y, got.width, got.height }.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_safe_area_on_a_world_object_is_reported_and_does_nothing()
    {
        var area = new GameObject("World").AddComponent<SafeArea>();

        Assert.Null(area.Panel);
        Assert.True(Log.Contains("has no rectangle transform", LogLevel.Warning));
    }

    [Fact]
    public void The_notch_switch_shares_its_first_flag_and_removes_its_objects()
    {
        // The first object is built inactive so that its flag is false before it wakes and becomes
        // the shared one. The second wakes with its default and must end up with the first one's
        // value.
        var first = new GameObject("A");
        first.SetActive(false);
        first.AddComponent<iPhoneXActivator>().test = false;
        first.SetActive(true);
        var second = new GameObject("B").AddComponent<iPhoneXActivator>();

        Host.Frame();

        Assert.False(iPhoneXActivator.iphoneXTest);
        Assert.False(second.test);
        Assert.False(first.IsAlive() || second.gameObject.IsAlive());
        Assert.False(iPhoneXActivator.deviceIsIphoneX);
        Assert.Equal(60f, iPhoneXActivator.topMarginInPixels);
    }

    [Fact]
    public void The_cross_promotion_button_goes_on_its_first_frame_and_a_marked_object_survives_a_scene_load()
    {
        SceneManager.Register("One", 0, () =>
        {
            new GameObject("Promo").AddComponent<CrosspromoButton>();
            new GameObject("Keeper").AddComponent<DontDestroyOnLoad>();
        });
        // The second scene creates nothing, so a Keeper found after the load can only be the
        // object carried over from the first.
        SceneManager.Register("Two", 1, () => { });
        SceneManager.LoadFirstScene();
        Host.Frame();
        Assert.Null(GameObject.Find("Promo"));

        SceneManager.LoadScene("Two");
        Host.Frame();

        Assert.NotNull(GameObject.Find("Keeper"));
    }

    [Fact]
    public void The_frame_time_overlay_smooths_real_frame_time_into_an_upper_left_label()
    {
        CanvasRoot.ScreenSize = new Vector2(1280, 720);
        var fps = new GameObject("FPS").AddComponent<FPSDisplay>();

        Host.Frame();
        var label = Assert.Single(GUI.Labels);
        // The smoothed time starts at zero and takes a tenth of the gap on each frame: 0.1 × 16.67
        // ms = 1.67 ms, which reads as 600 fps. The label height of 14.4 is 2% of the 720 pixel
        // screen.
        Assert.Equal("1.7 ms (600 fps)", label.text);
        Assert.Equal(new Rect(0, 0, 1280, 14.4f), label.rect);
        Assert.Equal(14, label.fontSize);
        Assert.Equal(TextAnchor.UpperLeft, label.alignment);
        Assert.Equal(new Color(0f, 0f, 0.5f, 1f), label.color);

        // With game time stopped the value must still climb, which shows that it uses unscaled
        // time. After 300 frames the remaining gap has shrunk by 0.9 to the power of 300, so the
        // label has settled at 1/60 second.
        Time.timeScale = 0f;
        Host.RunFrames(300);
        Assert.Equal("16.7 ms (60 fps)", Assert.Single(GUI.Labels).text);
        Assert.Equal(1f / 60f, fps.deltaTime, 4);
    }
}
