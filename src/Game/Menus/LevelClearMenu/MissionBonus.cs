using Brastow.Engine;

namespace Brastow.Game.Menus;

/// <summary>The bonus a cleared story level pays, from the missions panel's table.</summary>
internal static class MissionBonus
{
    /// <summary>
    /// The bonus of level <paramref name="level"/> (from 1). The panel's own table is used when a panel was made
    /// this run (it outlives its screen); a level started from the command line reads the same table directly.
    /// A level beyond the table pays nothing.
    /// </summary>
    public static int For(int level)
    {
        IReadOnlyList<int> table = MissionsPanelScript.Instance?.missionBonusCash ?? (IReadOnlyList<int>)BriefingTexts.MissionBonusCash;
        if (level >= 1 && level <= table.Count) return table[level - 1];
        Log.Warning($"LevelClearMenu: level {level.ToString(System.Globalization.CultureInfo.InvariantCulture)} has no bonus in the table; nothing is paid.");
        return 0;
    }
}
