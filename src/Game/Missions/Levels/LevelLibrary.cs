using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Brastow.Engine;

namespace Brastow.Game.Missions;

/// <summary>A level read from its file, ready to be built into the scene as often as it is played.</summary>
public sealed class LevelTemplate(LevelLayout layout)
{
    public LevelLayout layout { get; } = layout;

    /// <summary>Builds the level under a new root object. Main thread, while the gameplay scene runs.</summary>
    public GameObject Instantiate() => LevelBuilder.Build(layout);

    public override string ToString() => $"level '{layout.name}' ({layout.file})";
}

/// <summary>
/// Every level file of a folder: story levels "level-NN.json" by number (level 1 at index 0) and the
/// survival arena "survival.json". A file that cannot be used leaves its slot empty and adds an error that
/// names the file and the field; nothing here throws.
/// </summary>
public sealed partial class LevelSet
{
    public const string SurvivalFile = "survival.json";

    private LevelSet(LevelTemplate?[] story, LevelTemplate? survival, IReadOnlyList<string> errors)
    {
        Story = story;
        Survival = survival;
        Errors = errors;
    }

    /// <summary>Story levels by number minus one; an empty slot is a missing or broken file.</summary>
    public IReadOnlyList<LevelTemplate?> Story { get; }

    public LevelTemplate? Survival { get; }

    public IReadOnlyList<string> Errors { get; }

    /// <summary>The story level with this number (from 1), or null when it has no usable layout.</summary>
    public LevelTemplate? Level(int number) => number >= 1 && number <= Story.Count ? Story[number - 1] : null;

    /// <summary>Why <paramref name="number"/> cannot be played, or null when it can.</summary>
    public string? WhyNotPlayable(int number)
    {
        if (Level(number) != null) return null;
        if (number < 1 || number > Story.Count)
            return Story.Count == 0
                ? $"There is no story level {number.ToString(CultureInfo.InvariantCulture)}: no level files were found."
                : $"There is no story level {number.ToString(CultureInfo.InvariantCulture)}: the levels go from 1 to {Story.Count.ToString(CultureInfo.InvariantCulture)}.";
        var file = FileName(number);
        var error = Errors.FirstOrDefault(e => e.StartsWith(file, StringComparison.Ordinal));
        return $"Story level {number.ToString(CultureInfo.InvariantCulture)} cannot be played: {error ?? file + " is missing."}";
    }

    /// <summary>Why the survival arena cannot be played, or null when it can.</summary>
    public string? WhySurvivalNotPlayable()
    {
        if (Survival != null) return null;
        var error = Errors.FirstOrDefault(e => e.StartsWith(SurvivalFile, StringComparison.Ordinal));
        return $"Survival cannot be played: {error ?? SurvivalFile + " is missing."}";
    }

    /// <summary>The language key of story level <paramref name="number"/>'s name; the level file's "name" is its English and the fallback.</summary>
    public static string NameKey(int number) => "level.name." + number.ToString(CultureInfo.InvariantCulture);

    public static string FileName(int number) => $"level-{number.ToString("00", CultureInfo.InvariantCulture)}.json";

    [GeneratedRegex(@"^level-(\d{2,3})\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex StoryName();

    /// <summary>Reads every level file of the folder and logs one error line per file that cannot be used.</summary>
    public static LevelSet Load(string folder)
    {
        var errors = new List<string>();
        var story = new SortedDictionary<int, LevelTemplate?>();
        LevelTemplate? survival = null;
        string[] files;
        try { files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : []; }
        catch (Exception e) when (DurableFile.IsStorageFailure(e)) { files = []; errors.Add($"{folder}: cannot be listed ({e.Message})"); }
        if (files.Length == 0 && errors.Count == 0) errors.Add($"{folder}: no level files.");
        foreach (var path in files.Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            var match = StoryName().Match(name);
            if (!match.Success && name != SurvivalFile)
            {
                Log.Warning($"Levels: {name} is neither a story level (level-NN.json) nor {SurvivalFile}; skipped.");
                continue;
            }
            var number = match.Success ? int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
            if (match.Success && (number < 1 || story.ContainsKey(number)))
            {
                errors.Add($"{name}: level number {number.ToString(CultureInfo.InvariantCulture)} is not usable (below 1 or given twice).");
                continue;
            }
            LevelTemplate? template = null;
            try
            {
                var layout = LevelFile.Load(path);
                if (match.Success && layout.enemySpawners.Count == 0)
                    throw new LevelFileException(name, "enemyspawners", "a story level needs at least one enemy spawner, or it can never be cleared");
                template = new LevelTemplate(layout);
            }
            catch (LevelFileException e) { errors.Add(e.Message); }
            if (match.Success) story[number] = template;
            else survival = template;
        }
        var count = story.Count == 0 ? 0 : story.Keys.Max();
        var slots = new LevelTemplate?[count];
        for (var n = 1; n <= count; n++)
        {
            if (story.TryGetValue(n, out var t)) slots[n - 1] = t;
            else errors.Add($"{FileName(n)} is missing (the levels go up to {count.ToString(CultureInfo.InvariantCulture)}).");
        }
        foreach (var e in errors) Log.Error("Levels: " + e);
        return new LevelSet(slots, survival, errors);
    }
}

/// <summary>The game's level files, read once per process from the folder beside the program.</summary>
public static class LevelLibrary
{
    public const string FolderName = "levels";

    private static string? _folder;
    private static LevelSet? _set;

    [ModuleInitializer]
    internal static void RegisterReset() => ProcessState.Register(Reset);

    /// <summary>Where the level files are read from; tests point it at their own small levels.</summary>
    public static string Folder
    {
        get => _folder ?? Path.Combine(AppContext.BaseDirectory, FolderName);
        set
        {
            _folder = value;
            _set = null;
        }
    }

    /// <summary>The level files of <see cref="Folder"/>, read on first use.</summary>
    public static LevelSet Current => _set ??= LevelSet.Load(Folder);

    private static void Reset()
    {
        _folder = null;
        _set = null;
    }
}
