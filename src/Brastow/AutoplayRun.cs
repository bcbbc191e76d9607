using Brastow.Tools.Autoplay;

namespace Brastow;

/// <summary><c>brastow --autoplay</c>: the bot plays the chosen level or survival run and the result is printed as one line.</summary>
internal static class AutoplayRun
{
    /// <summary>Exit code of a run the bot lost (or ran out of time in).</summary>
    public const int LostExitCode = 3;

    private static AutoplayResult? _result;

    // The data folder the run made for itself, removed when it ends.
    private static string? _ownDataDir;

    /// <summary>
    /// The run's options: without --data-dir a fresh data folder of its own (removed at the end), so the player's
    /// save is never touched.
    /// </summary>
    public static LaunchOptions Prepare(LaunchOptions options, bool dataDirGiven)
    {
        // Straight in the temporary folder, so removing it leaves nothing behind (a shared parent stayed, empty).
        _ownDataDir = dataDirGiven
            ? null
            : Path.Combine(Path.GetTempPath(), "brastow-autoplay-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return _ownDataDir == null ? options : options with { DataDir = _ownDataDir };
    }

    private static bool? _campaignWon;

    /// <summary>Puts the bot in charge; called after the game is installed and before the first scene opens.</summary>
    public static void Start(LaunchOptions options)
    {
        _result = null;
        _campaignWon = null;
        if (options.Campaign)
        {
            var campaign = CampaignDirector.Create(options.Seed, BotProfile.Named(options.Profile) ?? BotProfile.Human);
            campaign.levelDone = l => Print(l.Line());
            campaign.finished = (levels, won) =>
            {
                _campaignWon = won;
                Print(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"campaign result={(won ? "finished" : "stopped")} levels={levels.Count(l => l.won)} attempts={levels.Sum(l => l.attempts)} cash={Brastow.Game.Economy.Wallet.Cash}"));
            };
            return;
        }
        AutoplayDirector.Create(options.Seed, options.Waves, r =>
        {
            _result = r;
            Print(r.Line());
        }, BotProfile.Named(options.Profile) ?? BotProfile.Sharp);
    }

    private static void Print(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    /// <summary>
    /// The exit code for the run: 0 won, <see cref="LostExitCode"/> lost, or the host's own code when it failed. The
    /// run's own data folder goes with it; a run with --data-dir keeps its folder for a look at the log.
    /// </summary>
    public static int ExitCode(int hostCode)
    {
        RemoveOwnDataDir();
        if (hostCode != 0) return hostCode;
        if (_campaignWon is { } won) return won ? 0 : LostExitCode;
        return _result is { won: true } ? 0 : LostExitCode;
    }

    private static void RemoveOwnDataDir()
    {
        if (_ownDataDir is not { } dir) return;
        _ownDataDir = null;
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not remove the run's data folder {dir}: {e.Message}");
        }
    }
}
