namespace Brastow.Desktop.Tests;

/// <summary>The game as a process: how it stops on signals, what a second copy does, how it refuses a display it cannot reach.</summary>
public sealed class ProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-process-" + Guid.NewGuid().ToString("N"));

    private string Data => Path.Combine(_dir, "data");

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["XDG_DATA_HOME"] = null };

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    private GameProcess.Running StartHeadless()
    {
        var game = GameProcess.Start(["--headless", "--data-dir", Data], NoDisplay);
        game.WaitForError("Scene loaded: MainMenu");
        return game;
    }

    private string[] LogLines() => File.ReadAllLines(Path.Combine(Data, "brastow.log"));

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    [InlineData(2, "SIGINT")]
    public void A_signal_quits_through_the_game_s_own_quit_with_exit_code_zero(int signal, string name)
    {
        // A shell that starts jobs with Ctrl+C ignored passes that on; the game honours it, so there is nothing to see.
        if (signal == 2 && IgnoresInterrupt()) return;
        using var game = StartHeadless();

        game.Signal(signal);
        var run = game.WaitForExit(30_000);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}");
        var log = LogLines();
        int Index(string fragment) => Array.FindIndex(log, l => l.Contains(fragment, StringComparison.Ordinal));
        Assert.True(Index(name + " received: quitting") >= 0, string.Join('\n', log[^5..]));
        Assert.True(Index(name + " received") < Index("Application quit requested."));
        Assert.True(Index("Application quit requested.") < Index("Brastow stopped."));
        Assert.Contains("\"RateManager::gameTime\"", File.ReadAllText(Path.Combine(Data, "prefs.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_signal_while_quitting_ends_the_process_at_once()
    {
        using var game = StartHeadless();

        game.Signal(15);
        game.Signal(1);
        var run = game.WaitForExit(30_000);

        // The two signals may be handled in either order: the first one seen starts the quit, and the other, landing
        // inside the quit (which writes the save), ends the process by its default action; were the quit quicker
        // still, the run ended cleanly before it came.
        var firstSeen = run.StdErr.Contains("SIGHUP received: quitting", StringComparison.Ordinal) ? "SIGHUP" : "SIGTERM";
        var endedBy = firstSeen == "SIGHUP" ? 15 : 1;
        Assert.True(run.ExitCode == 128 + endedBy || (run.ExitCode == 0 && run.StdErr.Contains("Brastow stopped.", StringComparison.Ordinal)),
            $"exit code {run.ExitCode}\n{run.StdErr}");
        Assert.Contains(firstSeen + " received: quitting", run.StdErr, StringComparison.Ordinal);
    }

    [XvfbFact]
    public void In_the_window_a_signal_quits_the_same_way()
    {
        using var x = Xvfb.Start();
        using var game = GameProcess.Start(["--data-dir", Data, "--scene", "MainMenu"], new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["WAYLAND_DISPLAY"] = null });
        game.WaitForError("Settings applied");

        game.Signal(15);
        var run = game.WaitForExit(30_000);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StdErr}");
        Assert.Contains("SIGTERM received: quitting", run.StdErr, StringComparison.Ordinal);
        Assert.Contains("Brastow stopped.", run.StdErr, StringComparison.Ordinal);
    }

    private static bool IgnoresInterrupt()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & 0b10) != 0;
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_which_folder_is_in_use_and_exits_1_without_touching_it()
    {
        using var first = StartHeadless();

        var second = GameProcess.Run(["--headless", "--seconds", "1", "--data-dir", Data], NoDisplay, 30_000);

        Assert.Equal(1, second.ExitCode);
        Assert.Contains("already running with the data folder " + Path.GetFullPath(Data), second.StdErr, StringComparison.Ordinal);
        // Info lines reach the log file within its flush interval; wait for the first copy's line rather than race it.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!LogLines().Any(l => l.Contains("Brastow starting", StringComparison.Ordinal)) && DateTime.UtcNow < deadline)
            Thread.Sleep(50);
        Assert.Single(LogLines(), l => l.Contains("Brastow starting", StringComparison.Ordinal));

        first.Signal(15);
        Assert.Equal(0, first.WaitForExit(30_000).ExitCode);
        // The lock goes with the process: the next start takes the folder.
        Assert.Equal(0, GameProcess.Run(["--headless", "--seconds", "1", "--data-dir", Data], NoDisplay, 30_000).ExitCode);
    }

    [XvfbFact]
    public void A_second_copy_in_a_window_shows_the_folder_in_use_and_exits_1()
    {
        using var x = Xvfb.Start();
        using var first = StartHeadless();
        var shot = Path.Combine(_dir, "in-use.png");

        var second = GameProcess.Run(["--data-dir", Data, "--seconds", "0.5", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["WAYLAND_DISPLAY"] = null }, 30_000);

        Assert.Equal(1, second.ExitCode);
        Assert.Contains("already running with the data folder", second.StdErr, StringComparison.Ordinal);
        var png = Png.Read(shot);
        Assert.Equal(720, png.Width);
        Assert.True(png.Fraction((r, g, b) => r > 200 && g > 200 && b > 200) > 0.005, "the message window shows no text");
    }

    [Theory]
    [InlineData(":1999", null)]
    [InlineData(null, "wayland-1999")]
    [InlineData(null, null)]
    public void A_display_that_cannot_be_reached_is_refused_with_exit_2_and_a_message_naming_headless(string? display, string? wayland)
    {
        var run = GameProcess.Run(["--data-dir", Data, "--seconds", "1"],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland }, 30_000);

        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}\n{run.StdErr}");
        Assert.Contains("--headless", run.StdErr, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(Data, "prefs.json")));
    }
}
