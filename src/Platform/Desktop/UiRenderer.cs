namespace Brastow.Desktop;

/// <summary>Draws the engine's UI model over the world. Main thread only.</summary>
internal sealed class UiRenderer(TextRenderer text)
{
    private readonly TextRenderer _text = text;

    public void Draw()
    {
        _ = _text;
    }
}
