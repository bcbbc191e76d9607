using System.Numerics;

namespace Brastow.Engine.UI;

/// <summary>A drop shadow behind the graphic on the same object, offset by <see cref="effectDistance"/> canvas units.</summary>
public class Shadow : Component
{
    public Color effectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in canvas units; positive y is downwards.</summary>
    public Vector2 effectDistance { get; set; } = new(1f, 1f);
}
