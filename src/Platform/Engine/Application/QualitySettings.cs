using Brastow.Engine.UI;

namespace Brastow.Engine;

/// <summary>How textures are sampled when drawn smaller or larger than they are.</summary>
public enum TextureFiltering
{
    /// <summary>The nearest texel: blocky up close.</summary>
    Point,

    /// <summary>A blend of the four nearest texels.</summary>
    Bilinear,

    /// <summary>Bilinear between mipmap levels: smooth at every distance.</summary>
    Trilinear,
}

/// <summary>
/// One graphics preset: the share of the window's pixels the world is drawn at (then scaled up), how far
/// the fog lets the eye reach compared with the scene's own fog, texture sampling, the sun's shadow map
/// (its side in texels, 0 for none, and the metres it reaches round the viewer), how many point lights
/// shine at once, and the post steps (bloom on bright lights, a light vignette).
/// </summary>
public sealed record QualityPreset(string name, float renderScale, float viewDistance, TextureFiltering textureFiltering,
    int shadowMapSize = 0, float shadowReach = 0f, bool softShadows = false, int pointLights = 4, bool bloom = false, bool vignette = false);

/// <summary>
/// Graphics quality presets; the window reads the current one every frame. Preset 0, "Auto", draws what
/// <see cref="AutoQuality"/> measured for the window (Low until it knows). Main thread.
/// </summary>
public static class QualitySettings
{
    public const int Auto = 0;
    public const int Low = 1;
    public const int Medium = 2;
    public const int High = 3;

    /// <summary>Auto, Low, Medium and High, in index order (Auto's own values are never drawn).</summary>
    public static readonly IReadOnlyList<QualityPreset> presets =
    [
        new("Auto", 1f, 1f, TextureFiltering.Trilinear),
        // Low still looks like the game on a slow machine, only softer, flatter and less far.
        new("Low", 0.7f, 0.55f, TextureFiltering.Point),
        new("Medium", 0.85f, 0.8f, TextureFiltering.Bilinear, shadowMapSize: 1024, shadowReach: 30f, pointLights: 6, vignette: true),
        new("High", 1f, 1f, TextureFiltering.Trilinear, shadowMapSize: 2048, shadowReach: 40f, softShadows: true, pointLights: 8, bloom: true, vignette: true),
    ];

    /// <summary>The presets' names in index order.</summary>
    public static readonly IReadOnlyList<string> names = presets.Select(p => p.name).ToArray();

    private static int _level;

    /// <summary>The index of the preset chosen (0 for Auto).</summary>
    public static int GetQualityLevel() => _level;

    /// <summary>The preset drawn: the chosen one, or for Auto the one it measured.</summary>
    public static QualityPreset current => presets[_level == Auto ? AutoQuality.Resolve(CanvasRoot.ScreenSize) : _level];

    /// <summary>Selects a preset; an index outside the list is clamped into it with a warning.</summary>
    public static void SetQualityLevel(int index)
    {
        var clamped = Math.Clamp(index, 0, names.Count - 1);
        if (clamped != index) Log.Warning($"Quality level {index} does not exist; using {names[clamped]}.");
        _level = clamped;
    }

    /// <summary>Marks a saved preset index as counted with Auto at 0 (the engine's own key).</summary>
    public const string SchemeKey = "Brastow.Quality.WithAuto";

    /// <summary>
    /// Moves a preset index saved under <paramref name="key"/> before Auto came first (0 Low, 1 Medium, 2 High)
    /// to today's numbers, once: a chosen Medium or High stays Medium or High; the old default, Low, becomes
    /// Auto. Main thread.
    /// </summary>
    public static void UpgradeSavedIndex(string key)
    {
        if (Prefs.HasKey(SchemeKey)) return;
        if (Prefs.HasKey(key))
        {
            var old = Prefs.GetInt(key, 0);
            var now = old is 1 or 2 ? old + 1 : Auto;
            if (now != old)
            {
                Prefs.SetInt(key, now);
                Log.Info($"Quality preset {old} of the earlier numbering is now {names[now]}.");
            }
        }
        Prefs.SetInt(SchemeKey, 1);
    }

    internal static void Reset() => _level = 0;
}
