/*
 * Checks the rectangles that layout groups give their children, by building a hierarchy, forcing a
 * layout with Canvas.ForceUpdateCanvases and comparing exact numbers. The first test joins a grid,
 * a size fitter, a mask and a scroll view, and clicks a cell that is reachable only after
 * scrolling. The second covers rows that share spare length and columns that keep their children's
 * preferred height.
 */
using System.Numerics;
using Brastow.Engine.UI;

namespace Brastow.Engine.Tests;

public class UiLayoutGroupTests : EngineTest
{
    [Fact]
    public void A_grid_of_level_buttons_sizes_its_content_so_the_last_level_scrolls_into_reach()
    {
        var root = UiKit.Panel("Levels", color: Color.clear);
        var view = UiKit.Box("Scroll View", root, new Vector2(100f, 100f), new Vector2(460f, 250f));
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = GameObject.CreateUI("Content", view);
        // The height starts at 0 because the fitter below sets it from the grid's preferred
        // height.
        content.rectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(460f, 0f));
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100f, 100f);
        grid.spacing = new Vector2(20f, 20f);
        grid.padding = new RectOffset(10, 10, 10, 10);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content.rectTransform;
        var clicked = new List<int>();
        for (var i = 1; i <= 12; i++)
        {
            // A copy per pass: the lambdas would otherwise share the loop variable and all add 13.
            var n = i;
            // The 5 by 5 size is a decoy that the grid must replace with its 100 by 100 cell.
            UiKit.Button(i.ToString(), content, Vector2.Zero, new Vector2(5f, 5f), () => clicked.Add(n));
        }

        Canvas.ForceUpdateCanvases();

        Assert.Equal(10f + 3 * 100f + 2 * 20f + 10f, content.rectTransform!.sizeDelta.Y); // three rows
        // Button 6 is in the second row and second column, so it lies one step of 120 (cell 100
        // plus spacing 20) past the padding both ways.
        Assert.Equal(new Rect(100f + 10f + 120f, 100f + 10f + 120f, 100f, 100f), GameObject.Find("Content/6")!.rectTransform!.ScreenRect);
        // The third row starts at 10 + 2 * 120 = 250, just where the 250 high view ends, so the
        // mask hides it completely.
        Assert.False(Host.TryClick("Content/12").fired);
        // 0 is the bottom end. The 360 high content moves up by 110, which puts the last row at
        // 140 to 240 inside the view.
        scroll.verticalNormalizedPosition = 0f;
        Host.Click("Content/12");
        Assert.Equal([12], clicked);
    }

    [Fact]
    public void Rows_share_the_spare_length_and_columns_stack_with_spacing()
    {
        var bar = GameObject.CreateUI("Bar");
        bar.rectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(300f, 40f));
        var row = bar.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10f;
        var a = GameObject.CreateUI("A", bar).rectTransform!;
        a.sizeDelta = new Vector2(50f, 10f);
        var b = GameObject.CreateUI("B", bar).rectTransform!;
        b.sizeDelta = new Vector2(30f, 10f);
        // Must count for nothing: a third child would add another gap and take a share of the
        // spare length.
        GameObject.CreateUI("Ignored", bar).AddComponent<LayoutElement>().ignoreLayout = true;

        var list = GameObject.CreateUI("List");
        list.rectTransform!.Place(Vector2.Zero, new Vector2(400f, 0f), new Vector2(200f, 500f));
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.spacing = 5f;
        // Keeps the rows at 40. With expansion on, the column would hand its 370 of spare height
        // to them.
        column.childForceExpandHeight = false;
        column.childAlignment = TextAnchor.LowerCenter;
        for (var i = 0; i < 3; i++)
            GameObject.CreateUI($"Row {i}", list).AddComponent<LayoutElement>().preferredHeight = 40f;

        Canvas.ForceUpdateCanvases();

        // 300 - 10 spacing - 80 preferred = 210 spare, shared equally.
        Assert.Equal(new Rect(0f, 0f, 155f, 40f), a.WorldRect);
        // Each child gets 105 of the spare: A is 50 + 105 = 155 wide, and B starts after the gap
        // at 165 with 30 + 105 = 135. Both take the bar's height of 40 in place of their own 10.
        Assert.Equal(new Rect(165f, 0f, 135f, 40f), b.WorldRect);
        // Three rows of 40 with two gaps of 5, sitting on the bottom edge.
        Assert.Equal(new Rect(400f, 500f - 130f, 200f, 40f), GameObject.Find("List/Row 0")!.rectTransform!.WorldRect);
        Assert.Equal(new Rect(400f, 500f - 40f, 200f, 40f), GameObject.Find("List/Row 2")!.rectTransform!.WorldRect);
    }
}
