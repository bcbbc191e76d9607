using System.Diagnostics;
using System.Text;

namespace Brastow.Desktop.Tests;

/// <summary>Runs the built game executable (copied beside the tests) with a given environment and collects its output.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "brastow");

    /// <param name="env">Variables to set; a null value removes the variable.</param>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?> env, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo(Executable)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"brastow {string.Join(' ', args)} did not finish.");
        }
        p.WaitForExit();
        lock (stdout) lock (stderr) return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }
}
