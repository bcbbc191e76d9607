namespace Brastow.Engine;

public enum LightType { Directional }

/// <summary>
/// A light shining along its object's <see cref="Transform.forward"/>. The window host lights the
/// world with the first active directional light (the sun); with none, only ambient light. Main thread only.
/// </summary>
public sealed class Light : Component
{
    private static readonly List<Light> Live = new();

    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = new(1f, 0.96f, 0.88f);
    public float intensity { get; set; } = 1f;

    public static IReadOnlyList<Light> All => Live;

    /// <summary>The first active, enabled directional light, or null.</summary>
    public static Light? sun
    {
        get
        {
            foreach (var l in Live)
                if (l.type == LightType.Directional && l.isActiveAndEnabled) return l;
            return null;
        }
    }

    protected override void Awake() => Live.Add(this);

    protected override void OnDestroy() => Live.Remove(this);

    internal static void ResetAll() => Live.Clear();
}
