using System.ComponentModel;
using System.Diagnostics;
using Brastow.Engine;

namespace Brastow.StandIns;

/// <summary>
/// Shows a reminder through notify-send when the desktop has it, else as a log line. The program is
/// started directly with the texts as separate arguments, never through a shell.
/// </summary>
public sealed class DesktopNotificationPresenter : INotificationPresenter
{
    private readonly string? _notifySend;

    /// <summary>Writes reminders to the log only.</summary>
    public static readonly DesktopNotificationPresenter LogOnly = new("");

    /// <param name="searchPath">Folders to look in for notify-send (default: the PATH variable).</param>
    public DesktopNotificationPresenter(string? searchPath = null)
    {
        _notifySend = FindProgram("notify-send", searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "");
    }

    /// <summary>The notify-send found on the search path, or null.</summary>
    public string? NotifySendPath => _notifySend;

    public void Show(string title, string text) => Start(title, text)?.Dispose();

    /// <summary>Logs the reminder and starts notify-send for it if there is one; returns that process (tests wait on it).</summary>
    public Process? Start(string title, string text)
    {
        Log.Info($"Reminder: {title} - {text}");
        if (_notifySend == null) return null;
        var psi = new ProcessStartInfo(_notifySend) { UseShellExecute = false };
        psi.ArgumentList.Add("--app-name=Brastow");
        // "--" ends the options, so a text starting with "-" is shown as it is.
        psi.ArgumentList.Add("--");
        psi.ArgumentList.Add(title);
        psi.ArgumentList.Add(text);
        try { return Process.Start(psi); }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not start {_notifySend}: {e.Message}");
            return null;
        }
    }

    private static string? FindProgram(string name, string searchPath)
    {
        foreach (var folder in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(folder)) continue;
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
