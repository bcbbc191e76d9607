using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Bench;

/// <summary>
/// The UI's per-frame work for a menu of N buttons with labels in a scroll view: the draw list (layout, clips,
/// alphas, order) handed back unchanged and laid out from scratch, and whole frames with the pointer resting over
/// a button: headless, drawn (a renderer taking the list, as the window's does), and drawn while a hook moves
/// a badge every frame (the drawing lays out again).
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private readonly ListRenderer _renderer = new();
    private RectTransform? _moving;
    private bool _moves;
    private int _frame;

    [Params(20, 200)]
    public int Buttons { get; set; }

    private sealed class ListRenderer : IFrameRenderer
    {
        public int Count;

        public void Render() => Count = UiDrawList.Build().Count;
    }

    private sealed class Mover : Component
    {
        public Action? Move;

        protected override void Update() => Move?.Invoke();
    }

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        var root = GameObject.CreateUI("Menu");
        root.rectTransform!.Stretch();
        root.AddComponent<Image>();
        var view = GameObject.CreateUI("Scroll View", root);
        view.rectTransform!.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(600f, 500f));
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = GameObject.CreateUI("Content", view);
        content.rectTransform!.Place(Vector2.Zero, Vector2.Zero, new Vector2(600f, 0f));
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.spacing = 4f;
        column.childForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content.rectTransform;
        for (var i = 0; i < Buttons; i++)
        {
            var b = GameObject.CreateUI($"Item {i}", content);
            b.rectTransform!.sizeDelta = new Vector2(600f, 40f);
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            var label = GameObject.CreateUI("Label", b);
            label.rectTransform!.Stretch();
            label.AddComponent<Text>().text = $"Item {i}";
        }
        // A badge outside the list, nudged by a hook between the hit test and the drawing when asked to.
        var badge = GameObject.CreateUI("Badge", root);
        badge.rectTransform!.Place(Vector2.Zero, new Vector2(800f, 100f), new Vector2(100f, 40f));
        badge.AddComponent<Image>();
        _moving = badge.rectTransform;
        new GameObject("Mover").AddComponent<Mover>().Move = () =>
        {
            if (_moves) _moving!.anchoredPosition = new Vector2(800f + (++_frame & 1), 100f);
        };
        Input.SetPointer(new Vector2(200f, 120f));
        for (var i = 0; i < 5; i++) FrameLoop.Step(1.0 / 60.0);
    }

    [Benchmark]
    public int DrawList() => UiDrawList.Build().Count;

    [Benchmark]
    public int DrawListRebuilt()
    {
        UiLayout.Changed();
        return UiDrawList.Build().Count;
    }

    [Benchmark]
    public void Frame() => Step(null, moves: false);

    [Benchmark]
    public void FrameDrawn() => Step(_renderer, moves: false);

    [Benchmark]
    public void FrameDrawnMoving() => Step(_renderer, moves: true);

    private void Step(IFrameRenderer? renderer, bool moves)
    {
        FrameLoop.Renderer = renderer;
        _moves = moves;
        FrameLoop.Step(1.0 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => ProcessState.Reset();
}
