using System.Diagnostics;

namespace Brastow.Engine;

/// <summary>Opens web links in the system's browser.</summary>
public interface IBrowser
{
    /// <summary>Hands <paramref name="uri"/> to the browser; false when none could be started.</summary>
    bool Open(Uri uri);
}

/// <summary>Starts the desktop's opener (xdg-open) directly, with the link as one argument and no shell.</summary>
public sealed class SystemBrowser : IBrowser
{
    public bool Open(Uri uri)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var started = Process.Start(psi);
            return started != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open a browser ({opener}): {e.Message}");
            return false;
        }
    }
}

/// <summary>Records opened links; for tests and headless runs. <see cref="Available"/> false plays a machine without a browser.</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<Uri> Opened { get; } = new();
    public bool Available { get; set; } = true;

    public bool Open(Uri uri)
    {
        if (Available) Opened.Add(uri);
        return Available;
    }
}

/// <summary>Process-level services: quitting, links, the debug flag and the folders the game uses.</summary>
public static class Application
{
    /// <summary>True when the game was started with --debug (not tied to the build configuration).</summary>
    public static bool isDebugBuild { get; set; }

    public static string platform { get; set; } = DefaultPlatform();

    /// <summary>The folder for the save file, the log and the services' files.</summary>
    public static string persistentDataPath { get; set; } = DefaultDataPath();

    /// <summary>Read-only game data shipped beside the binaries.</summary>
    public static string streamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    public static IBrowser Browser { get; set; } = new SystemBrowser();

    public static bool isQuitting { get; private set; }

    /// <summary>Raised once when a quit is requested; the host then ends the loop.</summary>
    public static event Action? quitRequested;

    public static void Quit()
    {
        if (isQuitting) return;
        isQuitting = true;
        Log.Info("Application quit requested.");
        quitRequested?.Invoke();
    }

    private static int _quitAsked;

    /// <summary>
    /// Any thread (a signal handler): asks for the quit that <see cref="Quit"/> makes; the main thread carries it
    /// out at the start of the next frame, or when the host next calls <see cref="QuitIfRequested"/>.
    /// </summary>
    public static void RequestQuit() => Interlocked.Exchange(ref _quitAsked, 1);

    /// <summary>Main thread: carries out a quit asked from another thread; true once the application is quitting.</summary>
    public static bool QuitIfRequested()
    {
        if (Interlocked.Exchange(ref _quitAsked, 0) == 1) Quit();
        return isQuitting;
    }

    /// <summary>
    /// Opens an http or https link in the browser; anything else is refused with a warning. False when the
    /// link was refused or no browser could be started.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{url}': only http and https links are opened.");
            return false;
        }
        return Browser.Open(uri);
    }

    /// <summary>
    /// The platform's place for the save (<see cref="PlatformFolders"/>): XDG data home on Linux, %APPDATA% on
    /// Windows, Application Support on macOS; the working folder's "brastow-data" when no home is known.
    /// </summary>
    public static string DefaultDataPath() => PlatformFolders.ForThisMachine().Data ?? Path.GetFullPath("brastow-data");

    private static string DefaultPlatform() => OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : "Desktop";

    internal static void Reset()
    {
        isDebugBuild = false;
        platform = DefaultPlatform();
        persistentDataPath = DefaultDataPath();
        streamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        Browser = new SystemBrowser();
        isQuitting = false;
        quitRequested = null;
        _quitAsked = 0;
    }
}
