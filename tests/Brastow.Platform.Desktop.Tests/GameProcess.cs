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
        using var running = Start(args, env);
        return running.WaitForExit(timeoutMs);
    }

    /// <summary>Starts the game and returns at once; its output is collected while it runs.</summary>
    public static Running Start(IEnumerable<string> args, IDictionary<string, string?> env) => new(args, env);

    /// <summary>A game process that is still running: wait for its output, send it signals, collect its end.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _p;
        private readonly string _args;
        private readonly StringBuilder _stdout = new();
        private readonly StringBuilder _stderr = new();

        internal Running(IEnumerable<string> args, IDictionary<string, string?> env)
        {
            _args = string.Join(' ', args);
            _p = Process.Start(Info(args, env))!;
            _p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_stdout) _stdout.AppendLine(e.Data); };
            _p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_stderr) _stderr.AppendLine(e.Data); };
            _p.BeginOutputReadLine();
            _p.BeginErrorReadLine();
        }

        public int Id => _p.Id;

        public string StdErr
        {
            get { lock (_stderr) return _stderr.ToString(); }
        }

        /// <summary>Waits until standard error shows <paramref name="fragment"/>; throws when the process ends first.</summary>
        public void WaitForError(string fragment, int timeoutMs = 60_000)
        {
            var until = Environment.TickCount64 + timeoutMs;
            while (!StdErr.Contains(fragment, StringComparison.Ordinal))
            {
                if (_p.HasExited || Environment.TickCount64 > until)
                {
                    var end = _p.WaitForExit(5000) ? $"it ended with exit code {_p.ExitCode}" : "it is still running";
                    throw new TimeoutException($"brastow {_args} never wrote '{fragment}'; {end}.\n{StdErr}");
                }
                _p.WaitForExit(20);
            }
        }

        /// <summary>Sends a POSIX signal (15 SIGTERM, 2 SIGINT, 1 SIGHUP, 9 SIGKILL).</summary>
        public void Signal(int signal)
        {
            if (kill(_p.Id, signal) != 0) throw new InvalidOperationException($"kill({_p.Id}, {signal}) failed");
        }

        public Result WaitForExit(int timeoutMs = 120_000)
        {
            if (!_p.WaitForExit(timeoutMs))
            {
                _p.Kill(entireProcessTree: true);
                throw new TimeoutException($"brastow {_args} did not finish.\n{StdErr}");
            }
            _p.WaitForExit();
            lock (_stdout) lock (_stderr) return new Result(_p.ExitCode, _stdout.ToString(), _stderr.ToString());
        }

        public void Dispose()
        {
            if (!_p.HasExited) _p.Kill(entireProcessTree: true);
            _p.Dispose();
        }

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int sig);
    }

    private static ProcessStartInfo Info(IEnumerable<string> args, IDictionary<string, string?> env)
    {
        var psi = new ProcessStartInfo(Executable)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The game keeps start-up results in the user's cache folder; tests keep theirs in a scratch one.
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(Path.GetTempPath(), "brastow-test-cache-" + Environment.ProcessId);
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        return psi;
    }
}
