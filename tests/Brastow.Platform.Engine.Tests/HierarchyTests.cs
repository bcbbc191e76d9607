/*
 * Checks how parents shape the objects below them, by building small trees, changing them and
 * reading the result again. Placement is compared with a matrix worked out afresh from the local
 * values, activity with counters and a journal of hooks, and UI order with the names in a newly
 * built draw list. The later steps of the activity and UI tests start from the tree the earlier
 * ones left, so their order matters.
 */
using System.Collections;
using System.Numerics;
using Brastow.Engine.UI;

namespace Brastow.Engine.Tests;

/// <summary>What an object's parents decide for it: world placement, activity, and which UI trees draw in which order.</summary>
public class HierarchyTests : EngineTest
{
    /// <summary>
    /// Public because the public theory takes it as a parameter. A new value needs a row there and
    /// a case in its switch; without the case the child does not move and the test fails.
    /// </summary>
    public enum Change { MoveGrandparent, TurnParent, ScaleParent, MoveChild, Reparent, ReparentKeepingPlace, Detach }

    /// <summary>
    /// Walks from the object up to its root. System.Numerics multiplies row vectors, so the
    /// leftmost factor acts first: scale, rotation, translation, then the same for each parent.
    /// </summary>
    private static Matrix4x4 Expected(Transform t)
    {
        var m = Matrix4x4.Identity;
        for (var at = t; at != null; at = at.parent)
            m *= Matrix4x4.CreateScale(at.localScale) * Matrix4x4.CreateFromQuaternion(at.localRotation) * Matrix4x4.CreateTranslation(at.localPosition);
        return m;
    }

    [Theory]
    [InlineData(Change.MoveGrandparent)]
    [InlineData(Change.TurnParent)]
    [InlineData(Change.ScaleParent)]
    [InlineData(Change.MoveChild)]
    [InlineData(Change.Reparent)]
    [InlineData(Change.ReparentKeepingPlace)]
    [InlineData(Change.Detach)]
    public void World_placement_follows_every_change_above_after_it_was_read(Change change)
    {
        var grand = new GameObject("grand").transform;
        grand.localPosition = new Vector3(1f, 2f, 3f);
        var parent = new GameObject("parent", grand.gameObject).transform;
        parent.localEulerAngles = new Vector3(0f, 90f, 0f);
        var child = new GameObject("child", parent.gameObject).transform;
        child.localPosition = new Vector3(0f, 0f, -2f);
        var other = new GameObject("other").transform;
        other.localPosition = new Vector3(-5f, 0f, 0f);
        // Reading the placement before the change matters: a world matrix kept from this read and
        // not renewed would fail the checks after the switch.
        var before = child.position;
        Assert.Equal(Expected(child), child.WorldMatrix);

        switch (change)
        {
            case Change.MoveGrandparent: grand.localPosition += new Vector3(0f, 10f, 0f); break;
            case Change.TurnParent: parent.localEulerAngles = new Vector3(0f, 180f, 0f); break;
            case Change.ScaleParent: parent.localScale = new Vector3(3f); break;
            case Change.MoveChild: child.localPosition = new Vector3(4f, 0f, 0f); break;
            case Change.Reparent: child.SetParent(other); break;
            // Here the local values are rewritten to hold the world position, while the plain case
            // above keeps them and lets the child jump.
            case Change.ReparentKeepingPlace: child.SetParent(other, worldPositionStays: true); break;
            case Change.Detach: child.SetParent(null); break;
        }

        Assert.Equal(Expected(child), child.WorldMatrix);
        Assert.Equal(Vector3.Transform(Vector3.Zero, Expected(child)), child.position);
        // Keeping the place goes through computed local values, so a small rounding error is
        // allowed. The other changes must move the child, or the matrix check would prove little.
        if (change == Change.ReparentKeepingPlace) Assert.True(Vector3.Distance(before, child.position) < 1e-4f);
        else Assert.NotEqual(before, child.position);
    }

    private sealed class Ticker : Component
    {
        public int Updates;
        public int Resumes;
        /// <summary>
        /// Start runs once in the component's life, so enabling it again does not start a second
        /// routine.
        /// </summary>
        protected override void Start() => StartCoroutine(Loop());
        protected override void Update() => Updates++;

        private IEnumerator Loop()
        {
            while (true)
            {
                Resumes++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_stops_it_and_its_routines_until_it_comes_back()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var on = new GameObject("on");
        var mover = new GameObject("mover", on);
        var below = new GameObject("below", mover);
        var ticker = below.AddComponent<Ticker>();
        var journal = new List<string>();
        below.AddComponent(new Recorder { Journal = journal, Label = "b" });
        Host.RunFrames(3);
        Assert.Equal(3, ticker.Updates);

        // The ticker sits a level below the moved object, so the change has to reach descendants
        // too.
        mover.transform.SetParent(off.transform);
        Assert.False(below.activeInHierarchy);
        Assert.False(ticker.isActiveAndEnabled);
        Host.RunFrames(3);
        Assert.Equal(3, ticker.Updates);
        Assert.Contains("b.OnDisable", journal);
        var resumes = ticker.Resumes;

        off.SetActive(true);
        Assert.True(below.activeInHierarchy);
        Host.RunFrames(2);
        // Three updates from before the move plus two now; the frames spent inactive added none.
        Assert.Equal(5, ticker.Updates);
        Assert.Equal(resumes, ticker.Resumes); // the routine ended with the deactivation
        Assert.Equal("b.OnEnable", journal.Last(j => j.EndsWith("Enable", StringComparison.Ordinal)));

        // The mover left this parent earlier, so switching it off must not reach it.
        on.SetActive(false);
        mover.transform.SetParent(null);
        Assert.True(below.activeInHierarchy);
        Host.Frame();
        Assert.Equal(6, ticker.Updates);
    }

    [Fact]
    public void Ui_trees_under_world_objects_draw_in_the_worlds_order_and_follow_their_moves()
    {
        var first = new GameObject("FirstWorld");
        var second = new GameObject("SecondWorld");
        var rootPanel = UiKit.Panel("RootPanel");
        var b = UiKit.Panel("B", second);
        var a = UiKit.Panel("A", first);
        var holder = new GameObject("Holder", first);
        var nested = UiKit.Panel("Nested", holder);
        // Builds the list anew on each call, so each check sees the tree as it is then.
        string[] Names() => UiDrawList.Build().Select(i => i.graphic.name).ToArray();

        Assert.Equal(["A", "Nested", "B", "RootPanel"], Names());
        // The last tree drawn lies on top, so it is the one the ray hits.
        Assert.Equal("RootPanel", UiDrawList.Raycast(new Vector2(10, 10))!.name);

        holder.transform.SetAsLastSibling();
        a.transform.SetAsLastSibling();
        Assert.Equal(["Nested", "A", "B", "RootPanel"], Names());

        // The order applies to everything below the canvas, so both Nested and A move behind the
        // trees without one.
        first.AddComponent<Canvas>().sortingOrder = 3;
        Assert.Equal(["B", "RootPanel", "Nested", "A"], Names());

        // A tree moved into another UI tree draws as part of it; moved out again it is a tree of its own.
        b.transform.SetParent(rootPanel.transform);
        Assert.Equal(["RootPanel", "B", "Nested", "A"], Names());
        holder.transform.SetParent(rootPanel.transform);
        Assert.Equal(["RootPanel", "B", "A"], Names()); // a UI tree below a world object below UI is not drawn
        holder.transform.SetParent(null);
        Assert.Equal(["RootPanel", "B", "Nested", "A"], Names());

        second.SetActive(false);
        first.SetActive(false);
        // B stays although its old world is off, since it now belongs to RootPanel, and Nested
        // stays because Holder is a root of its own.
        Assert.Equal(["RootPanel", "B", "Nested"], Names());
        GameObject.Destroy(rootPanel);
        // The list is read after a frame has carried out the destruction, which takes the child B
        // along.
        Host.Frame();
        Assert.Equal(["Nested"], Names());
    }
}
