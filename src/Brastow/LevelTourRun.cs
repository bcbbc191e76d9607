using Brastow.Engine;
using Brastow.Tools.Tours;

namespace Brastow;

/// <summary><c>brastow --tour-levels DIR</c>: a picture of every level from its player start, in a data folder of its own inside DIR.</summary>
internal static class LevelTourRun
{
    /// <summary>The run's options: straight into the gameplay scene on level 1, with a fresh data folder (the player's own save is never touched).</summary>
    public static LaunchOptions Prepare(LaunchOptions options, string dir)
    {
        var data = Path.Combine(Path.GetFullPath(dir), ".tour-data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        return options with { Level = 1, DataDir = data };
    }

    public static int Run(IFrameDriver driver, string dir)
    {
        Directory.CreateDirectory(dir);
        var shots = LevelTour.Run(driver, dir);
        Log.Info($"Level tour: {shots.Count} levels saved in {Path.GetFullPath(dir)}.");
        return 0;
    }
}
