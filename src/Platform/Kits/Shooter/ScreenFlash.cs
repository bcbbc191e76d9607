using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Kits;

/// <summary>
/// A full-screen colour over the view that fades over a given time: <see cref="FadeIn"/> starts at the colour
/// and clears (the view fades in from it, e.g. white over 2 s for a medikit); <see cref="FadeOut"/> starts clear
/// and ends at the colour (the view fades out to it). Runs in game time. Main thread only.
/// </summary>
public sealed class ScreenFlash : Component
{
    public Image? image;
    private Color _color;
    private float _duration;
    private float _elapsed;
    private bool _toColor;

    public bool isPlaying { get; private set; }

    /// <summary>The overlay's current opacity, 0 to 1.</summary>
    public float alpha => image?.color.a ?? 0f;

    /// <summary>Builds a flash on its own canvas above the HUD (sorting order 900). Main thread.</summary>
    public static ScreenFlash Create(string name = "ScreenFlash", GameObject? parent = null)
    {
        var img = parent == null
            ? Ui.Image(Ui.Root(name, sortingOrder: 900), "Colour", UiRect.Fill(), Color.clear)
            : Ui.Image(parent, name, UiRect.Fill(), Color.clear);
        return img.gameObject.AddComponent(new ScreenFlash { image = img });
    }

    /// <summary>Shows <paramref name="color"/> at once and fades it away over <paramref name="seconds"/>.</summary>
    public void FadeIn(Color color, float seconds) => Begin(color, seconds, toColor: false);

    /// <summary>Fades from clear to <paramref name="color"/> over <paramref name="seconds"/> and holds it.</summary>
    public void FadeOut(Color color, float seconds) => Begin(color, seconds, toColor: true);

    /// <summary>Clears the overlay at once.</summary>
    public void Stop()
    {
        isPlaying = false;
        if (image != null) image.color = Color.clear;
    }

    private void Begin(Color color, float seconds, bool toColor)
    {
        _color = color;
        _duration = MathF.Max(0f, seconds);
        _elapsed = 0f;
        _toColor = toColor;
        isPlaying = true;
        Apply();
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        _elapsed += Time.deltaTime;
        Apply();
        if (_elapsed >= _duration) isPlaying = false;
    }

    private void Apply()
    {
        if (image == null) return;
        var t = _duration > 0f ? MathUtil.Clamp01(_elapsed / _duration) : 1f;
        var k = _toColor ? t : 1f - t;
        image.color = _color.WithAlpha(_color.a * k);
    }
}
