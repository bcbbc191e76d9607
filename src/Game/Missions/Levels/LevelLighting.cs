using System.Numerics;
using Brastow.Engine;

namespace Brastow.Game.Missions;

/// <summary>
/// The light of a level: the sky, fog, ambient light and sun of its <see cref="LevelSky"/> (the scene's
/// surroundings set the desert day), the level's own sun where its file gives one, and its lamps, fires and
/// headlights. Sets the render settings when the level is built and the sun once it shines.
/// </summary>
public sealed class LevelLighting : Component
{
    private readonly record struct Look(Color skyTop, Color horizon, float fogStart, float fogEnd, Color ambient, float rim, LevelSun sun);

    /// <summary>The desert day's sun, as the scene's surroundings set it.</summary>
    private static readonly LevelSun DaySun = new(46f, 208f, new Color(1f, 0.92f, 0.78f), 1f);

    private static Look? For(LevelSky sky) => sky switch
    {
        LevelSky.Dawn => new Look(new(0.36f, 0.44f, 0.66f), new(0.96f, 0.72f, 0.58f), 40f, 220f, new(0.50f, 0.45f, 0.48f), 0.3f,
            new LevelSun(16f, 300f, new(1f, 0.74f, 0.56f), 0.95f)),
        LevelSky.Dusk => new Look(new(0.22f, 0.22f, 0.42f), new(0.94f, 0.56f, 0.34f), 35f, 200f, new(0.46f, 0.38f, 0.38f), 0.4f,
            new LevelSun(14f, 110f, new(1f, 0.62f, 0.38f), 1f)),
        // A dark sky and close fog, a moon that casts shadows, dim blue sky light; figures keep an edge of it, so
        // a soldier reads against the wall behind him, and the level's lamps and fires light the rest.
        LevelSky.Night => new Look(new(0.012f, 0.018f, 0.05f), new(0.07f, 0.09f, 0.16f), 22f, 120f, new(0.17f, 0.19f, 0.28f), 2.0f,
            new LevelSun(38f, 195f, new(0.55f, 0.65f, 0.95f), 0.42f)),
        LevelSky.Dust => new Look(new(0.70f, 0.58f, 0.42f), new(0.80f, 0.66f, 0.48f), 14f, 130f, new(0.58f, 0.50f, 0.40f), 0.2f,
            new LevelSun(55f, 220f, new(1f, 0.85f, 0.65f), 0.75f)),
        _ => null,
    };

    /// <summary>The sun a level of this sky gets when its file gives none (or leaves out some of its fields).</summary>
    public static LevelSun DefaultSun(LevelSky sky) => For(sky)?.sun ?? DaySun;

    /// <summary>A lamp's colour, reach and strength when its file leaves them out.</summary>
    public static (Color color, float range, float intensity) DefaultLamp(LampKind kind) => kind switch
    {
        LampKind.Fire => (new Color(1f, 0.55f, 0.22f), 11f, 1.9f),
        LampKind.Headlight => (new Color(0.95f, 0.95f, 1f), 16f, 1.5f),
        _ => (new Color(1f, 0.80f, 0.50f), 14f, 1.7f),
    };

    /// <summary>The rotation of a sun standing at <paramref name="sun"/>'s elevation and azimuth (it shines along its forward).</summary>
    public static Quaternion SunRotation(LevelSun sun) => MathUtil.FromEulerDegrees(new Vector3(-sun.elevation, sun.azimuth + 180f, 0f));

    public LevelSky sky;

    /// <summary>The level's own sun, or null for its sky's.</summary>
    public LevelSun? sun;

    private bool _sunSet;
    private readonly List<(Light light, Transform flame, float phase, float intensity)> _fires = new();

    /// <summary>Applies the sky's render settings at once (the scene's day stays for <see cref="LevelSky.Day"/>). Main thread.</summary>
    public static void Apply(LevelSky sky)
    {
        var look = For(sky);
        RenderSettings.rimLight = look?.rim ?? 0f;
        if (look is not { } l) return;
        RenderSettings.SetFoggySky(l.skyTop, l.horizon, l.fogStart, l.fogEnd, l.ambient);
    }

    /// <summary>Builds the level's lamps, fires and headlights under <paramref name="root"/>. Main thread, while the level is built.</summary>
    public void BuildLamps(GameObject root, IReadOnlyList<LevelLamp> lamps)
    {
        if (lamps.Count == 0) return;
        var parent = new GameObject("Lamps", root);
        foreach (var lamp in lamps)
        {
            var go = new GameObject(lamp.kind.ToString(), parent);
            go.transform.position = lamp.position;
            var light = go.AddComponent<Light>();
            light.type = LightType.Point;
            light.color = lamp.color;
            light.range = lamp.range;
            light.intensity = lamp.intensity;
            // The glow itself: drawn at full colour, with no light or fog of its own.
            var glow = new Material(Color.Lerp(lamp.color, Color.white, 0.35f)) { name = "LampGlow", unlit = true };
            switch (lamp.kind)
            {
                case LampKind.Post:
                    var post = Primitive.Create(PrimitiveShape.Cylinder, "Post", go, new Material(new Color(0.22f, 0.22f, 0.24f), TextureKind.Metal));
                    post.transform.localPosition = new Vector3(0f, -lamp.position.Y / 2f - 0.05f, 0f);
                    post.transform.localScale = new Vector3(0.12f, Math.Max(0.05f, lamp.position.Y / 2f - 0.05f), 0.12f);
                    Bulb(go, glow, new Vector3(0.3f, 0.18f, 0.3f));
                    break;
                case LampKind.Fire:
                    var flame = Bulb(go, glow, new Vector3(0.5f, 0.6f, 0.5f));
                    _fires.Add((light, flame.transform, lamp.position.X * 1.7f + lamp.position.Z, lamp.intensity));
                    break;
                case LampKind.Headlight:
                    Bulb(go, glow, new Vector3(0.22f, 0.16f, 0.06f));
                    break;
                default:
                    Bulb(go, glow, new Vector3(0.22f, 0.22f, 0.22f));
                    break;
            }
        }
    }

    private static GameObject Bulb(GameObject parent, Material glow, Vector3 size)
    {
        var bulb = Primitive.Create(PrimitiveShape.Sphere, "Glow", parent, glow);
        bulb.transform.localScale = size;
        return bulb;
    }

    // A level is what Auto quality measures the machine by.
    protected override void Start() => AutoQuality.RequestMeasure();

    protected override void Update()
    {
        // The sun belongs to the surroundings, which may be shown after the level is built: set it once it shines.
        if (!_sunSet && Light.sun is { } light && (sun ?? For(sky)?.sun) is { } s)
        {
            light.color = s.color;
            light.intensity = s.intensity;
            light.transform.rotation = SunRotation(s);
            _sunSet = true;
        }
        for (var i = 0; i < _fires.Count; i++)
        {
            // Two slow waves and a quick one: a flame that breathes rather than blinks.
            var (l, flame, phase, intensity) = _fires[i];
            var t = Time.time + phase;
            var flicker = 0.82f + 0.1f * MathF.Sin(t * 7.3f) + 0.06f * MathF.Sin(t * 13.1f + 1.3f) + 0.04f * MathF.Sin(t * 23.7f);
            l.intensity = intensity * flicker;
            flame.localScale = new Vector3(0.5f, 0.5f + 0.2f * flicker, 0.5f);
        }
    }
}
