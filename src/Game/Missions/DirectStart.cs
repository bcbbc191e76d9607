using Brastow.Engine;
using Brastow.Game.Shell;

namespace Brastow.Game.Missions;

/// <summary>
/// Starts play straight from the command line, as if the level or the survival run had been chosen in
/// the menus (no energy is charged). Main thread, before the first scene loads.
/// </summary>
public static class DirectStart
{
    /// <summary>
    /// Why story level <paramref name="number"/> cannot be started, or null when it can. Reads the level files
    /// afresh, so it can run before the log is set up and the game's own reading still logs what is wrong.
    /// </summary>
    public static string? WhyNotPlayable(int number) => LevelSet.Load(LevelLibrary.Folder).WhyNotPlayable(number);

    /// <summary>Why a survival run cannot be started (survival.json missing or damaged), or null when it can; read afresh like <see cref="WhyNotPlayable"/>.</summary>
    public static string? WhySurvivalNotPlayable() => LevelSet.Load(LevelLibrary.Folder).WhySurvivalNotPlayable();

    /// <summary>Sets up story level <paramref name="number"/> the way the level grid does; returns the scene to open.</summary>
    public static string Story(int number)
    {
        Constants.sceneToLoad = PlayModes.Story;
        Constants.selectedLevel = number;
        Prefs.SetInt(SavedKeys.CurrentLevel, number);
        Log.Info($"Direct start: story level {number.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
        return SceneNames.Desert;
    }

    /// <summary>Sets up a survival run the way the survival start does; returns the scene to open.</summary>
    public static string Survival()
    {
        Constants.sceneToLoad = PlayModes.Survival;
        Log.Info("Direct start: survival.");
        return SceneNames.Desert;
    }
}
