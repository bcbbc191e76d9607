namespace Brastow.Engine;

/// <summary>Graphics quality presets; the window host reads the level to choose fog, anti-aliasing and detail.</summary>
public static class QualitySettings
{
    public static readonly IReadOnlyList<string> names = ["Low", "Medium", "High"];

    private static int _level;

    public static int GetQualityLevel() => _level;

    /// <summary>Selects a preset; an index outside the list is clamped into it with a warning.</summary>
    public static void SetQualityLevel(int index)
    {
        var clamped = Math.Clamp(index, 0, names.Count - 1);
        if (clamped != index) Log.Warning($"Quality level {index} does not exist; using {names[clamped]}.");
        _level = clamped;
    }

    internal static void Reset() => _level = 0;
}
