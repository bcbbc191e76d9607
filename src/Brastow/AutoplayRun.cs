using Brastow.Game.Missions.Autoplay;

namespace Brastow;

/// <summary><c>brastow --autoplay</c>: the bot plays the chosen level or survival run and the result is printed as one line.</summary>
internal static class AutoplayRun
{
    /// <summary>Exit code of a run the bot lost (or ran out of time in).</summary>
    public const int LostExitCode = 3;

    private static AutoplayResult? _result;

    /// <summary>
    /// The run's options: without --data-dir a fresh data folder of its own, so the player's save is never touched.
    /// </summary>
    public static LaunchOptions Prepare(LaunchOptions options, bool dataDirGiven) =>
        dataDirGiven ? options : options with
        {
            DataDir = Path.Combine(Path.GetTempPath(), "brastow-autoplay", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        };

    /// <summary>Puts the bot in charge; called after the game is installed and before the gameplay scene opens.</summary>
    public static void Start(LaunchOptions options)
    {
        _result = null;
        AutoplayDirector.Create(options.Seed, options.Waves, r =>
        {
            _result = r;
            Console.Out.WriteLine(r.Line());
            Console.Out.Flush();
        });
    }

    /// <summary>The exit code for the run: 0 won, <see cref="LostExitCode"/> lost, or the host's own code when it failed.</summary>
    public static int ExitCode(int hostCode) => hostCode != 0 ? hostCode : _result is { won: true } ? 0 : LostExitCode;
}
