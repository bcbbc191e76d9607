using System.Numerics;
using System.Reflection;
using Brastow.Engine.UI;

namespace Brastow.Engine.Tests;

/// <summary>
/// The pointer pass, navigation and the drawing share one layout while nothing changes, and a change made by a
/// hook between the hit test and the drawing still shows in what is drawn.
/// </summary>
public class UiLayoutReuseTests : EngineTest
{
    private readonly Drawn _drawn = new();
    private readonly Hook _hook;
    private readonly GameObject _panel;
    private readonly Button _first;
    private readonly Button _second;
    private readonly Text _label;
    private readonly GameObject _box;

    public UiLayoutReuseTests()
    {
        FrameLoop.Renderer = _drawn;
        _panel = UiKit.Panel("Panel", color: new Color(0.1f, 0.1f, 0.1f));
        // A column sized to its rows by a fitter, as the game's lists are.
        var column = GameObject.CreateUI("Column", _panel);
        column.rectTransform!.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(300f, 0f));
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.spacing = 10f;
        group.childForceExpandHeight = false;
        column.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        _first = UiKit.Button("First", column, Vector2.Zero, new Vector2(300f, 40f));
        _second = UiKit.Button("Second", column, Vector2.Zero, new Vector2(300f, 40f));
        var label = GameObject.CreateUI("Label", _first.gameObject);
        label.rectTransform!.Stretch();
        _label = label.AddComponent<Text>();
        _label.text = "Play";
        _box = UiKit.Box("Box", _panel, new Vector2(600f, 100f), new Vector2(100f, 100f));
        _hook = new GameObject("Hook").AddComponent<Hook>();
        Host.PointAt(new Vector2(900f, 600f));
        Host.RunFrames(3);
    }

    public static TheoryData<string> Changes => new()
    {
        "label", "row height", "inactive", "alpha", "order", "not interactable", "scale", "screen size", "destroyed", "colour",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_made_between_the_hit_test_and_the_drawing_is_drawn(string change)
    {
        var before = _drawn.Snapshot;
        _hook.Run = () => Apply(change);
        Host.Frame();
        _hook.Run = null;
        var drawn = _drawn.Snapshot;

        Assert.NotEqual(before, drawn);
        // What was drawn is what a layout from scratch gives now.
        UiLayout.Changed();
        Assert.Equal(Drawn.Take(UiDrawList.Build()), drawn);
    }

    private void Apply(string change)
    {
        switch (change)
        {
            case "label": _label.text = "Continue"; break;
            // The row grows: the group moves the next row down and the fitter grows the column.
            case "row height": _first.gameObject.AddComponent<LayoutElement>().preferredHeight = 80f; break;
            case "inactive": _second.gameObject.SetActive(false); break;
            case "alpha": _panel.AddComponent<CanvasGroup>().alpha = 0.5f; break;
            case "order": _first.transform.SetAsLastSibling(); break;
            case "not interactable": _first.interactable = false; break;
            case "scale": _box.transform.localScale = new Vector3(2f, 2f, 1f); break;
            case "screen size": CanvasRoot.ScreenSize = new Vector2(1920f, 1080f); break;
            case "destroyed": GameObject.Destroy(_box); break;
            case "colour": _box.GetComponent<Image>()!.color = Color.red; break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [InlineData("nothing", 0)]
    [InlineData("label", 0)] // texts are read when drawn, not laid out
    [InlineData("width", 1)] // the drawing lays out again; the next hit test reuses it
    [InlineData("pointer", 1)] // the hover tint moves: navigation lays out again, the drawing reuses it
    public void Layouts_per_frame_of_a_menu(string change, int perFrame)
    {
        const int frames = 60;
        var n = 0;
        _hook.Run = () =>
        {
            n++;
            if (change == "label") _label.text = n % 2 == 0 ? "Play" : "Continue";
            if (change == "width") _box.rectTransform!.sizeDelta = new Vector2(100f + n % 2, 100f);
        };
        var built = UiLayout.Builds;
        for (var i = 0; i < frames; i++)
        {
            if (change == "pointer") Input.SetPointer(UiTest.ScreenPointOf(i % 2 == 0 ? "Panel/Column/First" : "Panel/Column/Second"));
            Host.Frame();
        }

        Assert.Equal(perFrame * frames, UiLayout.Builds - built);
        Assert.Equal(5, _drawn.Snapshot.Count);
    }

    [Fact]
    public void The_test_check_throws_on_a_list_reused_after_a_change_that_bypassed_the_counter()
    {
        var field = typeof(RectTransform).GetField("_sizeDelta", BindingFlags.NonPublic | BindingFlags.Instance)!;
        field.SetValue(_box.rectTransform, new Vector2(50f, 50f));

        var e = Assert.Throws<InvalidOperationException>(() => UiDrawList.Build());
        Assert.Contains("stale", e.Message, StringComparison.Ordinal);
    }

    private sealed class Hook : Component
    {
        public Action? Run;

        protected override void Update() => Run?.Invoke();
    }

    /// <summary>The window's renderer, headless: keeps what it would draw.</summary>
    private sealed class Drawn : IFrameRenderer
    {
        public List<(string name, string? text, Rect rect, Color color, bool raycastable)> Snapshot { get; private set; } = new();

        public void Render() => Snapshot = Take(UiDrawList.Build());

        public static List<(string, string?, Rect, Color, bool)> Take(IReadOnlyList<UiDrawItem> items) =>
            items.Select(i => (i.graphic.gameObject.name, (i.graphic as Text)?.text, i.rect, i.color, i.raycastable)).ToList();
    }
}
