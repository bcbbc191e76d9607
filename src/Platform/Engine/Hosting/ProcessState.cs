using Brastow.Engine.UI;

namespace Brastow.Engine;

/// <summary>
/// One reset for every process-wide value of the engine and of the layers above it, so each test
/// starts as a fresh process would. Higher layers register their own resets (from a module initializer).
/// </summary>
public static class ProcessState
{
    private static readonly List<Action> Resetters = new();

    public static void Register(Action reset)
    {
        lock (Resetters)
            if (!Resetters.Contains(reset)) Resetters.Add(reset);
    }

    /// <summary>
    /// Starts a test as a fresh process would start: everything reset, the data folder an empty scratch
    /// folder of this process, hook exceptions rethrown at the end of their frame, and the log captured
    /// into <paramref name="log"/> (a new sink when none is given).
    /// </summary>
    public static CaptureLogSink ResetForTest(CaptureLogSink? log = null)
    {
        Reset();
        // Tests never touch the player's own data folder; each starts with an empty scratch folder.
        var scratch = Path.Combine(Path.GetTempPath(), "brastow-tests-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
        Application.persistentDataPath = scratch;
        FrameLoop.RethrowExceptions = true;
        UiLayout.CheckReuse = true;
        log ??= new CaptureLogSink();
        Log.AddSink(log);
        Log.DebugEnabled = true;
        return log;
    }

    public static void Reset()
    {
        Action[] resetters;
        lock (Resetters) resetters = Resetters.ToArray();
        foreach (var reset in resetters) reset();
        ObjectRegistry.Reset();
        Routines.Reset();
        AudioSource.ResetAll();
        SceneManager.Reset();
        Templates.Reset();
        Time.Reset();
        Clock.Reset();
        Input.Reset();
        AudioListener.Reset();
        Application.Reset();
        CanvasRoot.Reset();
        QualitySettings.Reset();
        PlayerSettings.Reset();
        Clipboard.Reset();
        PointerDispatch.Reset();
        FrameLoop.Reset();
        MainThread.Reset();
        Prefs.Reset();
        Log.Reset();
    }
}
