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
        for (var n = 90 + Environment.ProcessId % 100; n < 400; n++)
        {
            if (Taken(n)) continue;
            var psi = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // Ready once the server's socket exists and the display's lock names this server: two test classes
            // that pick the same number at once both see the socket, but only the winner's pid is in the lock.
            for (var i = 0; i < 200 && !p.HasExited; i++)
            {
                // The socket is bound a moment before the server listens on it: ready once a client gets in.
                if (File.Exists($"/tmp/.X11-unix/X{n}") && LockOwner(n) == p.Id && XTest.Answers($":{n}")) return new Xvfb(p, $":{n}");
                p.WaitForExit(50);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("No free X display number for Xvfb.");
    }

    // A display is taken while the server named in its lock runs (or a socket has no lock). A lock left by a killed
    // server is not: Xvfb clears such a lock itself, and skipping them ran out of numbers once enough piled up.
    private static bool Taken(int display) =>
        LockOwner(display) is { } pid ? Directory.Exists($"/proc/{pid}") : File.Exists($"/tmp/.X{display}-lock") || File.Exists($"/tmp/.X11-unix/X{display}");

    private static int? LockOwner(int display)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{display}-lock").Trim(), out var pid) ? pid : null; }
        catch (IOException) { return null; }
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
            if (!_process.WaitForExit(5000))
            {
                _process.Kill();
                _process.WaitForExit(5000);
                var n = Display.TrimStart(':');
                File.Delete($"/tmp/.X{n}-lock");
                File.Delete($"/tmp/.X11-unix/X{n}");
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
