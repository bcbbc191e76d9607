using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Tools.Tours;

namespace Brastow;

/// <summary><c>brastow --tour DIR</c>: the screen tour from a fresh installation, in a data folder of its own inside DIR.</summary>
internal static class TourRun
{
    /// <summary>The run's options: the main-menu scene, and a fresh data folder (the player's own save is never touched).</summary>
    public static LaunchOptions Prepare(LaunchOptions options, string dir)
    {
        var data = Path.Combine(Path.GetFullPath(dir), ".tour-data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        return options with { Scene = "MainMenu", DataDir = data };
    }

    /// <summary>Runs the tour; 0 when every screen was reached and shot, 1 (with the reason in the log) when a click did not land.</summary>
    public static int Run(IFrameDriver driver, string dir)
    {
        Directory.CreateDirectory(dir);
        try
        {
            var shots = ScreenTour.Run(driver, dir);
            Log.Info(driver is HeadlessDriver ? $"Tour: {shots.Count} screens reached." : $"Tour: {shots.Count} screens saved in {Path.GetFullPath(dir)}.");
            return 0;
        }
        catch (UiTestException e)
        {
            Log.Error("Tour stopped: " + e.Message);
            return 1;
        }
    }
}
