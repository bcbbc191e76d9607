using System.Diagnostics;

namespace Brastow.Desktop.Tests;

/// <summary>A virtual X display for window tests, started on a free display number and stopped on dispose.</summary>
internal sealed class Xvfb : IDisposable
{
    private readonly Process _process;

    public string Display { get; }

    /// <summary>The Xvfb program on PATH, or null when it is not installed.</summary>
    public static string? Program { get; } = FindOnPath("Xvfb");

    public const string MissingMessage = "Xvfb is not installed (apt-get install xvfb, or run .ci/run); the window tests need a virtual display.";

    private Xvfb(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    public static Xvfb Start()
    {
        if (Program == null) throw new InvalidOperationException(MissingMessage);
        // -noreset: a server whose last client left resets and refuses connections for a moment, which made a
        // game that connects right after the readiness probe fail. Xvfb picks a free display number itself (it owns the lock-file protocol, so parallel test classes
        // cannot end up on one server) and writes the number to -displayfd once it accepts clients.
        var psi = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-noreset", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(60)) && int.TryParse(line.Result?.Trim(), out var n))
        {
            var display = $":{n}";
            for (var i = 0; i < 200 && !p.HasExited; i++)
            {
                if (XTest.Answers(display)) return new Xvfb(p, display);
                p.WaitForExit(50);
            }
        }
        if (!p.HasExited) p.Kill();
        p.Dispose();
        throw new InvalidOperationException("Xvfb did not start (no display number within a minute).");
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // SIGTERM lets the server remove its lock file and socket; a SIGKILL left them behind, and after a few
            // hundred runs every display number looked taken.
            SendSignal(_process.Id, 15);
            if (!_process.WaitForExit(10_000))
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        _process.Dispose();
    }
}

/// <summary>A fact that is skipped, with the reason, on a machine without Xvfb.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (Xvfb.Program == null) Skip = Xvfb.MissingMessage;
    }
}

/// <summary>A theory that is skipped, with the reason, on a machine without Xvfb.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (Xvfb.Program == null) Skip = Xvfb.MissingMessage;
    }
}
