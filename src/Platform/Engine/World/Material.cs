using System.Numerics;

namespace Brastow.Engine;

/// <summary>
/// Surface patterns made in code by the window host (no image files). Sand, concrete and metal repeat
/// in world space, so a stretched box keeps its grain; a crate fits each face of its mesh. The sprites
/// (flash, smoke, mark) fit their mesh once and are see-through round their shape: give their material
/// an alpha below 1 so they are drawn with the see-through meshes.
/// </summary>
public enum TextureKind
{
    None = 0,
    Sand,
    Concrete,
    Crate,
    Metal,
    /// <summary>A star of light, white, for muzzle flashes, sparks and blasts.</summary>
    Flash,
    /// <summary>A soft round cloud, white, tinted for dust, smoke and blood.</summary>
    Smoke,
    /// <summary>A bullet hole: a dark core in a torn rim.</summary>
    Mark,
}

/// <summary>How a mesh's surface looks: a tint, an optional procedural texture and its tiling. Main thread only.</summary>
public sealed class Material
{
    public Material() { }

    public Material(Color color, TextureKind texture = TextureKind.None)
    {
        this.color = color;
        this.texture = texture;
    }

    public string name { get; set; } = "Material";

    /// <summary>Multiplies the texture (or is the colour, with no texture). Alpha below 1 draws see-through.</summary>
    public Color color { get; set; } = Color.white;

    public TextureKind texture { get; set; }

    /// <summary>Repeats of the texture per world unit (world-space kinds) or per face (crates).</summary>
    public Vector2 textureScale { get; set; } = Vector2.One;

    /// <summary>Drawn at full colour without light or fog (muzzle flashes, markers).</summary>
    public bool unlit { get; set; }

    /// <summary>
    /// How strongly the scene's <see cref="RenderSettings.rimLight"/> picks this surface out, 0 (the world) to 1
    /// (figures): at night a soldier then stands out from the wall behind him.
    /// </summary>
    public float rim { get; set; }
}
