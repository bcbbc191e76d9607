using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brastow.Engine;

namespace Brastow.Bench;

/// <summary>
/// The UI's per-frame work: building the draw list (layout, clips, alphas, order) for a menu of N buttons
/// with labels in a scroll view, and one whole frame with the pointer resting over a button.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    [Params(20, 200)]
    public int Buttons { get; set; }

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
        Input.SetPointer(new Vector2(200f, 120f));
        for (var i = 0; i < 5; i++) FrameLoop.Step(1.0 / 60.0);
    }

    [Benchmark]
    public int DrawList() => UiDrawList.Build().Count;

    [Benchmark]
    public void Frame() => FrameLoop.Step(1.0 / 60.0);

    [GlobalCleanup]
    public void Cleanup() => ProcessState.Reset();
}
