using System.Numerics;

namespace Brastow.Engine.UI;

/// <summary>A named picture. The renderer maps names to textures (or draws them procedurally).</summary>
public sealed class Sprite(string name, float width = 64f, float height = 64f)
{
    public string name { get; } = name;
    public float width { get; } = width;
    public float height { get; } = height;

    /// <summary>Nine-slice borders in texture pixels: left, top, right, bottom.</summary>
    public Vector4 border { get; init; }

    public override string ToString() => $"Sprite '{name}'";
}
