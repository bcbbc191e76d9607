using System.Globalization;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>
/// The briefing tables of the selection screen: orders per level, per mode tile and per chapter (in the language
/// files, keys "briefing.level.N", "briefing.mode.N", "briefing.chapter.N"), and the bonus per level.
/// </summary>
public static class BriefingTexts
{
    /// <summary>Bonus cash by level (entry i for level i + 1); the level-cleared menu pays the same amount.</summary>
    public static readonly IReadOnlyList<int> MissionBonusCash =
        [500, 600, 700, 800, 900, 700, 900, 1100, 1300, 1500, 1000, 1200, 1400, 1600, 1800];

    public const int LevelCount = 20;
    public const int ModeCount = 3;
    public const int ChapterCount = 4;

    /// <summary>Level briefings in the loaded language, entry i for level i + 1. Only the levels on the grid show theirs.</summary>
    public static IReadOnlyList<string> Levels => Table("level", LevelCount);

    /// <summary>Mode tiles: entry 0 the story missions, entry 1 survival, entry 2 a third tile.</summary>
    public static IReadOnlyList<string> Modes => Table("mode", ModeCount);

    /// <summary>Chapters: entry i for chapter i + 1.</summary>
    public static IReadOnlyList<string> Chapters => Table("chapter", ChapterCount);

    private static string[] Table(string kind, int count) =>
        [.. Enumerable.Range(1, count).Select(i => Texts.Get("briefing." + kind + "." + i.ToString(CultureInfo.InvariantCulture)))];
}
