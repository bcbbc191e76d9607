using System.Globalization;
using Brastow.Engine;
using Brastow.Game.Missions;

namespace Brastow.Tools.Tours;

/// <summary>
/// Opens every story level and the survival arena in turn, as the menus would, and saves one picture of each
/// from the player's start: level-NN.png and survival.png. Main thread.
/// </summary>
public static class LevelTour
{
    /// <summary>Seconds of play before a level's picture, so the scene has settled and the HUD is up.</summary>
    public const double SettleSeconds = 0.5;

    /// <summary>Runs the tour; returns the names of the pictures taken, in order.</summary>
    public static IReadOnlyList<string> Run(IFrameDriver driver, string folder)
    {
        var shots = new List<string>();
        var levels = LevelLibrary.Current;
        for (var n = 1; n <= levels.Story.Count + 1; n++)
        {
            var survival = n > levels.Story.Count;
            if (!survival && levels.Level(n) == null)
            {
                Log.Warning($"Level tour: level {n.ToString(CultureInfo.InvariantCulture)} has no layout; skipped.");
                continue;
            }
            SceneManager.LoadScene(survival ? DirectStart.Survival() : DirectStart.Story(n));
            for (var i = 0; i < (int)Math.Ceiling(SettleSeconds * 60); i++) driver.Frame();
            var name = survival ? "survival.png" : Path.GetFileNameWithoutExtension(LevelSet.FileName(n)) + ".png";
            driver.Capture(Path.Combine(folder, name));
            shots.Add(name);
            Log.Info($"Level tour: {name} ({(survival ? levels.Survival?.layout.name : levels.Level(n)!.layout.name)}).");
        }
        return shots;
    }
}
