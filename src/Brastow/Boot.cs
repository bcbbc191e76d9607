using System.Reflection;
using Brastow.Engine;

namespace Brastow;

/// <summary>Start-up and shut-down shared by the window and the headless host.</summary>
public static class Boot
{
    public const string LaunchCountKey = "Brastow.Host.LaunchCount";

    /// <summary>Creates the data folder; false with a sentence for the player when it cannot be used.</summary>
    public static bool TryPrepareDataFolder(string dataDir, out string? problem)
    {
        try
        {
            // GetFullPath is inside the try because a malformed path throws ArgumentException,
            // which then becomes a message instead of ending the run.
            Directory.CreateDirectory(Path.GetFullPath(dataDir));
            problem = null;
            return true;
        }
        catch (Exception e) when (DurableFile.IsStorageFailure(e) || e is ArgumentException)
        {
            problem = $"Cannot use the data folder {dataDir}: {e.Message} Choose another with --data-dir.";
            return false;
        }
    }

    /// <summary>The version the build was made as (Directory.Build.props), with its commit when the build knew it.</summary>
    public static string Version { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var text = typeof(Boot).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        // The commit is shortened as git shows it.
        return plus >= 0 && text.Length > plus + 8 ? text[..(plus + 8)] : text;
    }

    /// <summary>
    /// The log sits in the platform's place for logs (XDG state home, the local application data, ~/Library/Logs)
    /// while the save is in its default place too; a data folder given on the command line keeps both together.
    /// </summary>
    private static string LogFolder(string dataDir)
    {
        var defaults = PlatformFolders.ForThisMachine();
        if (defaults.Logs is not { } logs || defaults.Data is not { } data || Path.GetFullPath(data) != dataDir) return dataDir;
        try
        {
            Directory.CreateDirectory(logs);
            return logs;
        }
        catch (Exception e) when (DurableFile.IsStorageFailure(e) || e is ArgumentException)
        {
            return dataDir;
        }
    }

    public static void Start(LaunchOptions options)
    {
        var dataDir = Path.GetFullPath(options.DataDir);
        Directory.CreateDirectory(dataDir);
        Application.persistentDataPath = dataDir;
        Application.isDebugBuild = options.Debug;
        Log.DebugEnabled = options.Debug;
        Log.AddSink(new ConsoleLogSink());
        var writes = options.WritesNothing == null;
        var logPath = Path.Combine(writes ? LogFolder(dataDir) : dataDir, "brastow.log");
        if (writes)
        {
            try { Log.AddSink(new FileLogSink(logPath)); }
            catch (Exception e) when (DurableFile.IsStorageFailure(e))
            {
                Log.Warning($"Cannot write the log file {logPath}: {e.Message} Logging to the console only.");
            }
        }
        Log.Info($"Brastow starting ({(options.Headless ? "headless" : "window")}), version {Version}; data folder {dataDir}{(writes ? ", log " + logPath : "")}");
        if (!writes) Log.Warning($"{options.WritesNothing} The game runs on the progress saved there, but nothing will be saved this run; the log goes to the console only.");
        var savePath = Path.Combine(dataDir, FilePreferenceStore.DefaultFileName);
        var store = new FilePreferenceStore(savePath, writes);
        Prefs.Store = store;
        Log.Info(store.Snapshot.Count > 0 ? $"Saved progress read from {savePath}: {store.Snapshot.Count} values."
            : writes ? $"No saved progress yet; it will be kept in {savePath}." : "No saved progress yet.");
        // The host's own bookkeeping key; it also shows in the log that the save file was read back.
        var launch = store.GetInt(LaunchCountKey) + 1;
        store.SetInt(LaunchCountKey, launch);
        Log.Info($"Launch number {launch} with this data folder.");
        // A run that writes nothing keeps its reminders and app events in memory, so they add no failures of their own.
        Brastow.StandIns.LocalNotifications.Service = new Brastow.StandIns.LocalNotificationService(writes ? dataDir : null);
        if (!writes) Brastow.StandIns.AppEvents.Service = new Brastow.StandIns.LocalAppEvents(new Brastow.StandIns.MemoryAppEventStore());
        ChooseSystemLanguage();
        Brastow.Game.Setup.GameSetup.Install();
        Brastow.Tools.ToolScenes.Register();
        if (options.Autoplay) AutoplayRun.Start(options);
        if (options.Level is { } level) SceneManager.LoadNow(Brastow.Game.Missions.DirectStart.Story(level));
        else if (options.Survival) SceneManager.LoadNow(Brastow.Game.Missions.DirectStart.Survival());
        else if (options.Campaign) SceneManager.LoadNow(Brastow.Game.Shell.SceneNames.MainMenu);
        else if (options.Scene is { } name && SceneManager.Exists(name)) SceneManager.LoadNow(name);
        else
        {
            if (options.Scene is { } unknown) Log.Error($"Scene '{unknown}' is not in the scene list; starting with the logo.");
            SceneManager.LoadFirstScene();
        }
    }

    /// <summary>
    /// The language a first start shows: the desktop's own setting on Windows and macOS, then the POSIX
    /// locale variables, when the game ships it.
    /// </summary>
    private static void ChooseSystemLanguage() => Brastow.Game.Shell.Languages.SystemChoice = SystemLanguage();

    /// <summary>The shipped language the machine asks for, or null.</summary>
    public static string? SystemLanguage()
    {
        var shipped = Brastow.Game.Shell.Languages.Codes;
        return Ostrel.SystemLanguage.FromNames(Brastow.Desktop.SystemLocale.DesktopNames(), shipped)
            ?? Ostrel.SystemLanguage.FromEnvironment(Environment.GetEnvironmentVariable, shipped);
    }

    /// <summary>
    /// The "already running" window's sentence in the language the running copy shows: the choice saved in the
    /// folder, else <paramref name="system"/> (the machine's, when shipped), else <paramref name="english"/>. The
    /// console keeps the English.
    /// </summary>
    public static string FolderInUseText(string dataDir, string english, string? system)
    {
        var saved = FilePreferenceStore.PeekString(Path.Combine(dataDir, FilePreferenceStore.DefaultFileName), Brastow.Game.Shell.SavedKeys.Language);
        var code = saved != null && Brastow.Game.Shell.Languages.Codes.Contains(saved) ? saved : system;
        if (code == null || !Ostrel.Texts.Preload(code) || !Ostrel.Texts.Has(InUseKey)) return english;
        return Ostrel.Texts.Format(InUseKey, Path.GetFullPath(dataDir));
    }

    private const string InUseKey = "message.folder_in_use";

    public static void Stop()
    {
        // Shutdown comes before the log reset, so anything it logs can still reach the sinks.
        FrameLoop.Shutdown();
        Log.Info("Brastow stopped.");
        Log.Reset();
    }
}
