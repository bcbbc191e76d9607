namespace Brastow.Engine;

/// <summary>
/// Built-in mesh shapes, at the sizes game code expects: a box of 1 unit, a sphere of diameter 1, a
/// cylinder and a capsule of diameter 1 and height 2 (centred on the origin, along Y), and a plane of
/// 10 × 10 units lying on X/Z and facing +Y.
/// </summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
}

/// <summary>
/// Draws a primitive shape with a material at its object's transform. Renderers on inactive or
/// disabled objects are not drawn. Main thread only.
/// </summary>
public sealed class MeshRenderer : Component
{
    private static readonly List<MeshRenderer> Live = new();

    public PrimitiveShape shape { get; set; } = PrimitiveShape.Box;

    /// <summary>The surface; null draws in plain white.</summary>
    public Material? material { get; set; }

    /// <summary>Every live renderer in creation order; read by the window host each frame.</summary>
    public static IReadOnlyList<MeshRenderer> All => Live;

    protected override void Awake() => Live.Add(this);

    protected override void OnDestroy() => Live.Remove(this);

    internal static void ResetAll() => Live.Clear();
}

/// <summary>Creates ready-made world objects.</summary>
public static class Primitive
{
    /// <summary>An object carrying a <see cref="MeshRenderer"/> of the shape; main thread only.</summary>
    public static GameObject Create(PrimitiveShape shape, string? name = null, GameObject? parent = null, Material? material = null)
    {
        var go = new GameObject(name ?? shape.ToString(), parent);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.material = material;
        return go;
    }
}
