using Brastow.Engine;

namespace Brastow;

/// <summary>Start-up and shut-down shared by the window and the headless host.</summary>
public static class Boot
{
    public static void Start(LaunchOptions options)
    {
        var dataDir = Path.GetFullPath(options.DataDir);
        Directory.CreateDirectory(dataDir);
        Application.persistentDataPath = dataDir;
        Application.isDebugBuild = options.Debug;
        Log.AddSink(new ConsoleLogSink());
        Log.AddSink(new FileLogSink(Path.Combine(dataDir, "brastow.log")));
        Log.Info($"Brastow starting ({(options.Headless ? "headless" : "window")}); data folder {dataDir}");
        Prefs.Store = new FilePreferenceStore(Path.Combine(dataDir, FilePreferenceStore.DefaultFileName));
        Brastow.Game.GameSetup.Install();
        SceneManager.LoadFirstScene();
    }

    public static void Stop()
    {
        FrameLoop.Shutdown();
        Log.Info("Brastow stopped.");
        Log.Reset();
    }
}
