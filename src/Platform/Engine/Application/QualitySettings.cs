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
/// the fog lets the eye reach compared with the scene's own fog, and texture sampling.
/// </summary>
public sealed record QualityPreset(string name, float renderScale, float viewDistance, TextureFiltering textureFiltering);

/// <summary>Graphics quality presets; the window reads the current one every frame. Main thread.</summary>
public static class QualitySettings
{
    /// <summary>Low, Medium and High, in index order.</summary>
    public static readonly IReadOnlyList<QualityPreset> presets =
    [
        // Index 0 is what a new player gets, so Low still looks like the game, only softer and less far.
        new("Low", 0.7f, 0.55f, TextureFiltering.Point),
        new("Medium", 0.85f, 0.8f, TextureFiltering.Bilinear),
        new("High", 1f, 1f, TextureFiltering.Trilinear),
    ];

    /// <summary>The presets' names in index order.</summary>
    public static readonly IReadOnlyList<string> names = presets.Select(p => p.name).ToArray();

    private static int _level;

    /// <summary>The index of the preset in force.</summary>
    public static int GetQualityLevel() => _level;

    /// <summary>The preset in force.</summary>
    public static QualityPreset current => presets[_level];

    /// <summary>Selects a preset; an index outside the list is clamped into it with a warning.</summary>
    public static void SetQualityLevel(int index)
    {
        var clamped = Math.Clamp(index, 0, names.Count - 1);
        if (clamped != index) Log.Warning($"Quality level {index} does not exist; using {names[clamped]}.");
        _level = clamped;
    }

    internal static void Reset() => _level = 0;
}
