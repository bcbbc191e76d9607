/*
 * Provides UiKit, the builders that UI fixtures use, and tests the geometry beneath the UI: canvas
 * scaling, anchors, local scale, draw order, group alpha and filled images. The tests build a
 * small tree and then read rectangles from RectTransform, draw items from UiDrawList.Build or the
 * topmost hit from UiDrawList.Raycast. Positions are canvas units with y growing downwards, while
 * ScreenRect is in pixels, so the two differ by CanvasRoot.ScaleFactor.
 */
using System.Numerics;
using Brastow.Engine.UI;

namespace Brastow.Engine.Tests;

/// <summary>Small builders for UI fixtures.</summary>
internal static class UiKit
{
    /// <summary>
    /// Fills its parent, or the screen when the parent is null. The colour falls back to white, and
    /// the image also makes the panel take the pointer, even when it is clear.
    /// </summary>
    public static GameObject Panel(string name, GameObject? parent = null, Color? color = null)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Stretch();
        go.AddComponent<Image>().color = color ?? Color.white;
        return go;
    }

    /// <summary>
    /// The zero anchor makes position the offset of the box's top left corner from that of its
    /// parent.
    /// </summary>
    public static GameObject Box(string name, GameObject? parent, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(Vector2.Zero, position, size);
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>
    /// A Box with a Button on it, so it has an image to draw, tint and hit. A null onClick leaves
    /// the button without listeners.
    /// </summary>
    public static Button Button(string name, GameObject? parent, Vector2 position, Vector2 size, Action? onClick = null)
    {
        var button = Box(name, parent, position, size).AddComponent<Button>();
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }
}

public class UiLayoutTests : EngineTest
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(1280, 1024, 1.1925696f)] // taller than the reference: the canvas grows in height
    [InlineData(2560, 1080, 1.7320508f)] // wider than the reference: the canvas grows in width
    public void Anchored_and_stretched_rectangles_follow_the_screen(int width, int height, float scale)
    {
        CanvasRoot.ScreenSize = new Vector2(width, height);
        // The factor is the geometric mean of the two ratios to 1280 by 720. For 2560 by 1080
        // these are 2 and 1.5, and the square root of 3 is 1.7320508.
        Assert.Equal(scale, CanvasRoot.ScaleFactor, 4);

        var panel = UiKit.Panel("Panel");
        panel.rectTransform!.Stretch(20f);
        var corner = GameObject.CreateUI("Corner", panel).rectTransform!
            .Place(Vector2.One, new Vector2(-10f, -10f), new Vector2(200f, 50f));
        var band = GameObject.CreateUI("Band", panel).rectTransform!;
        band.anchorMin = new Vector2(0.1f, 0.25f);
        band.anchorMax = new Vector2(0.9f, 0.75f);
        // Set only to be overwritten: the zero offsets on the next line have to replace this size,
        // or the band would come out larger than its anchors.
        band.sizeDelta = new Vector2(33f, 44f);
        band.offsetMin = band.offsetMax = Vector2.Zero;

        var p = panel.rectTransform!.ScreenRect;
        Assert.Equal(20f * scale, p.x, 2);
        Assert.Equal(20f * scale, p.y, 2);
        Assert.Equal(width - 20f * scale, p.xMax, 2);
        Assert.Equal(height - 20f * scale, p.yMax, 2);

        // Bottom-right corner of the panel, 10 units in, pivot at the same corner.
        var c = corner.ScreenRect;
        Assert.Equal(p.xMax - 10f * scale, c.xMax, 2);
        Assert.Equal(p.yMax - 10f * scale, c.yMax, 2);
        Assert.Equal(200f * scale, c.width, 2);
        Assert.Equal(50f * scale, c.height, 2);

        // Zero offsets leave exactly the anchored fraction of the parent.
        var b = band.ScreenRect;
        // At 1280 by 720 the panel spans 20 to 1260, so the band starts at 20 + 124 = 144 and is
        // 992 wide.
        Assert.Equal(p.x + 0.1f * p.width, b.x, 2);
        Assert.Equal(p.y + 0.25f * p.height, b.y, 2);
        Assert.Equal(0.8f * p.width, b.width, 2);
        Assert.Equal(0.5f * p.height, b.height, 2);
    }

    [Fact]
    public void Local_scale_grows_a_branch_about_its_pivot_and_the_pointer_follows_it()
    {
        var root = UiKit.Panel("Root", color: Color.clear);
        // With the root out of the way, a click beside the button hits nothing, which the null
        // result below relies on.
        root.GetComponent<Image>()!.raycastTarget = false;
        var holder = GameObject.CreateUI("Holder", root);
        holder.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f)); // 590..690 by 310..410
        var clicks = 0;
        UiKit.Button("Grow", holder, new Vector2(80f, 80f), new Vector2(20f, 20f), () => clicks++); // 670..690 by 390..410

        holder.transform.localScale = new Vector3(2f, 2f, 1f);
        var r = GameObject.Find("Grow")!.rectTransform!.ScreenRect;
        // The holder's pivot stays at (640, 360) and distances from it double: the left edge goes
        // from 30 to 60 away, to 700, and the top edge likewise from 390 to 420.
        Assert.Equal(new Rect(700f, 420f, 40f, 40f), r);

        Assert.Null(Host.ClickAt(new Vector2(680f, 400f))); // where it stood unscaled
        Host.Click("Root/Holder/Grow");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Draw_order_follows_sorting_order_then_creation_and_multiplies_group_alpha()
    {
        var back = UiKit.Panel("Back");
        var front = UiKit.Panel("Front");
        var fade = GameObject.CreateUI("Fade", front);
        fade.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = GameObject.CreateUI("Inner", fade);
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = GameObject.CreateUI("Label", inner).AddComponent<Text>();
        label.text = "hi";
        label.color = new Color(1f, 0f, 0f, 0.8f);
        var own = GameObject.CreateUI("Own", inner);
        // Cuts Own off from both fading groups above it, so its alpha stays 1 while the label
        // beside it gets 0.5 * 0.5 = 0.25.
        own.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        own.AddComponent<Image>();
        var top = UiKit.Panel("Top");
        top.AddComponent<Canvas>().sortingOrder = 5;
        back.AddComponent<Canvas>().sortingOrder = -1;
        var lifted = UiKit.Panel("Lifted", back);
        var liftedCanvas = lifted.AddComponent<Canvas>();
        // Lets a nested canvas leave its parent's place in the order: Back is at -1, yet Lifted
        // sorts by its own 1, above Front and below Top.
        liftedCanvas.overrideSorting = true;
        liftedCanvas.sortingOrder = 1;

        var items = UiDrawList.Build();
        // Fade and Inner are missing because they carry no graphic; they only pass on their alpha.
        Assert.Equal(["Back", "Front", "Label", "Own", "Lifted", "Top"], items.Select(i => i.graphic.name));
        var text = items.Single(i => i.graphic == label);
        Assert.Equal(0.25f, text.alpha, 5);
        // The text's own alpha of 0.8 times the group alpha of 0.25.
        Assert.Equal(0.2f, text.color.a, 5);
        Assert.Equal(1f, items.Single(i => i.graphic.name == "Own").alpha);
        Assert.Equal("Top", UiDrawList.Raycast(new Vector2(5, 5))!.name);

        // Hiding the topmost panel each time shows that a raycast follows the draw order from the
        // back of the list.
        top.SetActive(false);
        Assert.Equal("Lifted", UiDrawList.Raycast(new Vector2(640, 360))!.name);
        lifted.SetActive(false);
        Assert.Equal("Own", UiDrawList.Raycast(new Vector2(640, 360))!.name);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped_and_shapes_the_filled_part(float input, float expected)
    {
        var image = GameObject.CreateUI("Bar").AddComponent<Image>();
        image.type = ImageType.Filled;
        image.fillAmount = input;
        // NaN needs its own handling, since Math.Clamp would hand it back unchanged; here it has
        // to end up as 0.
        Assert.Equal(expected, image.fillAmount);

        var rect = new Rect(100f, 50f, 200f, 20f);
        image.fillMethod = FillMethod.Horizontal;
        image.fillOrigin = (int)OriginHorizontal.Right;
        // The filled part hangs on the right edge at 300. With 0.3 it is 60 wide and starts at
        // 240.
        Assert.Equal(new Rect(300f - 200f * expected, 50f, 200f * expected, 20f), image.FilledRect(rect));
        image.fillMethod = FillMethod.Vertical;
        image.fillOrigin = (int)OriginVertical.Bottom;
        // Filling from the bottom keeps the lower edge at 70, so 0.3 gives a height of 6 starting
        // at 64.
        Assert.Equal(new Rect(100f, 70f - 20f * expected, 200f, 20f * expected), image.FilledRect(rect));
        image.fillMethod = FillMethod.Radial360;
        image.fillClockwise = false;
        // Anticlockwise sweeps are negative: 0.3 gives -108 degrees.
        Assert.Equal(-360f * expected, image.RadialArc().sweepDegrees);
    }
}
