namespace Brastow.Engine;

/// <summary>A directional light is the sun; point lights shine from their position over <see cref="Light.range"/> (muzzle flashes, blasts).</summary>
public enum LightType { Directional, Point }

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

    /// <summary>Distance at which a point light's reach falls to nothing.</summary>
    public float range { get; set; } = 8f;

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

    /// <summary>Up to <paramref name="into"/>'s length active point lights nearest to <paramref name="from"/>; returns how many.</summary>
    public static int NearestPointLights(System.Numerics.Vector3 from, Span<Light> into)
    {
        var n = 0;
        foreach (var l in Live)
        {
            if (l.type != LightType.Point || !l.isActiveAndEnabled || l.intensity <= 0f) continue;
            var d = System.Numerics.Vector3.DistanceSquared(l.transform.position, from);
            if (n < into.Length) { into[n++] = l; continue; }
            var far = 0;
            for (var i = 1; i < n; i++)
                if (System.Numerics.Vector3.DistanceSquared(into[i].transform.position, from) > System.Numerics.Vector3.DistanceSquared(into[far].transform.position, from)) far = i;
            if (System.Numerics.Vector3.DistanceSquared(into[far].transform.position, from) > d) into[far] = l;
        }
        return n;
    }

    protected override void Awake() => Live.Add(this);

    protected override void OnDestroy() => Live.Remove(this);

    internal static void ResetAll() => Live.Clear();
}
