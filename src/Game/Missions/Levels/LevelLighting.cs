using System.Numerics;
using Brastow.Engine;

namespace Brastow.Game.Missions.Levels;

/// <summary>
/// The sky, fog, ambient light and sun of a level's <see cref="LevelSky"/>. The scene's surroundings set the
/// desert day; a level with another sky changes the render settings when it is built and the sun once it is lit.
/// </summary>
public sealed class LevelLighting : Component
{
    private readonly record struct Look(Color skyTop, Color horizon, float fogStart, float fogEnd, Color ambient, Color sun, float sunIntensity, Vector3 sunAngles);

    private static Look? For(LevelSky sky) => sky switch
    {
        LevelSky.Dawn => new Look(new(0.36f, 0.44f, 0.66f), new(0.96f, 0.72f, 0.58f), 40f, 220f, new(0.50f, 0.45f, 0.48f),
            new(1f, 0.74f, 0.56f), 0.9f, new(-16f, 120f, 0f)),
        LevelSky.Dusk => new Look(new(0.22f, 0.22f, 0.42f), new(0.94f, 0.56f, 0.34f), 35f, 200f, new(0.46f, 0.38f, 0.38f),
            new(1f, 0.62f, 0.38f), 0.95f, new(-14f, -70f, 0f)),
        // Dark enough to read as night, light enough that a soldier in the open is still seen at combat range.
        LevelSky.Night => new Look(new(0.02f, 0.03f, 0.08f), new(0.10f, 0.12f, 0.19f), 18f, 110f, new(0.36f, 0.38f, 0.50f),
            new(0.50f, 0.58f, 0.80f), 0.45f, new(-38f, 15f, 0f)),
        LevelSky.Dust => new Look(new(0.70f, 0.58f, 0.42f), new(0.80f, 0.66f, 0.48f), 14f, 130f, new(0.58f, 0.50f, 0.40f),
            new(1f, 0.85f, 0.65f), 0.7f, new(-55f, 40f, 0f)),
        _ => null,
    };

    public LevelSky sky;
    private bool _sunSet;

    /// <summary>Applies the sky's render settings at once (the scene's day stays for <see cref="LevelSky.Day"/>). Main thread.</summary>
    public static void Apply(LevelSky sky)
    {
        if (For(sky) is not { } look) return;
        RenderSettings.SetFoggySky(look.skyTop, look.horizon, look.fogStart, look.fogEnd, look.ambient);
    }

    // A level is what Auto quality measures the machine by.
    protected override void Start() => AutoQuality.RequestMeasure();

    // The sun belongs to the surroundings, which may be shown after the level is built: set it once it shines.
    protected override void Update()
    {
        if (_sunSet || For(sky) is not { } look || Light.sun is not { } sun) return;
        sun.color = look.sun;
        sun.intensity = look.sunIntensity;
        sun.transform.rotation = MathUtil.FromEulerDegrees(look.sunAngles);
        _sunSet = true;
    }
}
