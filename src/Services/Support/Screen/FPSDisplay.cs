using System.Globalization;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Ostrel;

/// <summary>A frame-time readout in the window's upper-left corner, smoothed over recent frames. Main thread.</summary>
public class FPSDisplay : Component
{
    /// <summary>Smoothed real frame time in seconds.</summary>
    public float deltaTime;

    private static readonly Color LabelColor = new(0f, 0f, 0.5f, 1f);
    private readonly GUIStyle _style = new() { alignment = TextAnchor.UpperLeft };

    protected override void Update() => deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;

    protected override void OnGUI()
    {
        var w = CanvasRoot.ScreenSize.X;
        var h = CanvasRoot.ScreenSize.Y;
        var height = h * 2 / 100;
        _style.fontSize = (int)height;
        _style.normal.textColor = LabelColor;
        var text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
        GUI.Label(new Rect(0, 0, w, height), text, _style);
    }
}
