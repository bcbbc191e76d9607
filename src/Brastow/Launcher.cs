using System.CommandLine;
using Brastow.Desktop;
using Brastow.Engine;

namespace Brastow;

/// <summary>Everything the command line can ask of a game run (the options that set it are listed in <see cref="LaunchArgs"/>).</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public string DataDir { get; init; } = Application.DefaultDataPath();
    public bool Debug { get; init; }

    /// <summary>The window's size, screenshots and seconds; a headless run reads its <see cref="DesktopOptions.Seconds"/> too.</summary>
    public DesktopOptions Window { get; init; } = new();

    public string? Scene { get; init; }
    public int? Level { get; init; }
    public bool Survival { get; init; }

    /// <summary>Walk through every menu screen by clicking its buttons and save one picture per screen into this folder.</summary>
    public string? Tour { get; init; }

    /// <summary>Open every level and the survival arena in turn and save one picture of each from its player start into this folder.</summary>
    public string? TourLevels { get; init; }

    /// <summary>The bot plays the level (or survival run) and the result is printed.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Survival waves the bot must live through in an autoplayed run.</summary>
    public int Waves { get; init; } = 1;

    /// <summary>Seed of the random numbers of an autoplayed run (the enemies' and the bot's).</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Why this run writes nothing into its data folder (the folder could not be locked); null when it may.</summary>
    public string? WritesNothing { get; init; }

    /// <summary>With --autoplay: a new player's campaign, levels 1 to 15 from a fresh save with the armory's purchases.</summary>
    public bool Campaign { get; init; }

    /// <summary>With --autoplay: the bot's profile by name ("human" or "sharp"); null for the run's default.</summary>
    public string? Profile { get; init; }
}

/// <summary>Parses the command line and starts the right host or tool.</summary>
public static class Launcher
{
    public static int Run(string[] args)
    {
        // The usual command lines skip building the parser: it is a tenth of the window's start.
        if (QuickArgs.TryParse(args, out var quick, out var quickDataDir)) return RunCaught(quick, quickDataDir);
        return Parser(Launch).Parse(args).Invoke();
    }

    /// <summary>The full command line, its action handing the options read (and whether --data-dir was given) to <paramref name="launch"/>.</summary>
    public static RootCommand Parser(Func<LaunchOptions, bool, int> launch)
    {
        var root = new RootCommand("Brastow - a first-person shooter: story missions, survival waves and a weapon shop.");
        // The version the game was built as, whoever started the process (a test host has a version of its own).
        foreach (var option in root.Options.OfType<System.CommandLine.VersionOption>()) option.Action = new PrintVersion();
        var built = LaunchArgs.All.Select(row => (Row: row, Option: row.Build())).ToArray();
        foreach (var (_, option) in built) root.Options.Add(option);
        var dataDir = (Option<string?>)built.Single(b => b.Row == LaunchArgs.DataDir).Option;

        root.SetAction(parse =>
        {
            var options = new LaunchOptions();
            foreach (var (row, option) in built)
            {
                if (row.Read(parse, option, options) is not { } read)
                {
                    Console.Error.WriteLine(row.Refusal);
                    return 1;
                }
                options = read;
            }
            return launch(options, parse.GetValue(dataDir) != null);
        });

        foreach (var tool in DataFolderCommands.Commands(dataDir)) root.Subcommands.Add(tool);
        return root;
    }

    /// <summary>Checks what the options ask for together and runs the host or tool they name.</summary>
    private static int Launch(LaunchOptions options, bool dataDirGiven)
    {
        if (options.Autoplay)
        {
            if (options.Level == null && !options.Survival && !options.Campaign)
            {
                Console.Error.WriteLine("--autoplay needs --level N, --survival or --campaign.");
                return 1;
            }
            if (options.Campaign && (options.Level != null || options.Survival || options.Scene != null))
            {
                Console.Error.WriteLine("--campaign plays every level itself; leave out --level, --survival and --scene.");
                return 1;
            }
            if (options.Profile != null && Brastow.Tools.Autoplay.BotProfile.Named(options.Profile) == null)
            {
                Console.Error.WriteLine($"--profile must be 'human' or 'sharp', not '{options.Profile}'.");
                return 1;
            }
            if (options.Waves < 1)
            {
                Console.Error.WriteLine("--waves must be 1 or more.");
                return 1;
            }
            options = AutoplayRun.Prepare(options, dataDirGiven);
        }
        if (options.Tour != null && options.TourLevels != null)
        {
            Console.Error.WriteLine("Choose one of --tour and --tour-levels.");
            return 1;
        }
        if (options.Tour is { } tourDir) options = TourRun.Prepare(options, tourDir);
        if (options.TourLevels is { } levelsDir)
        {
            if (options.Level != null || options.Survival || options.Scene != null)
            {
                Console.Error.WriteLine("--tour-levels opens every level itself; leave out --level, --survival and --scene.");
                return 1;
            }
            options = LevelTourRun.Prepare(options, levelsDir);
        }
        if (options.Window.Seconds is { } secs && !(double.IsFinite(secs) && secs > 0))
        {
            Console.Error.WriteLine("--seconds must be a positive number.");
            return 1;
        }
        options = options with { Window = options.Window with { Width = ClampSize("--width", options.Window.Width, MaxWidth), Height = ClampSize("--height", options.Window.Height, MaxHeight) } };
        if ((options.Level != null ? 1 : 0) + (options.Survival ? 1 : 0) + (options.Scene != null ? 1 : 0) > 1)
        {
            Console.Error.WriteLine("Choose one of --level, --survival and --scene.");
            return 1;
        }
        if (options.Level is { } number && Brastow.Game.Missions.DirectStart.WhyNotPlayable(number) is { } why)
        {
            Console.Error.WriteLine(why);
            return 2;
        }
        // A damaged arena would start a run with no spawn points that never ends.
        if (options.Survival && Brastow.Game.Missions.DirectStart.WhySurvivalNotPlayable() is { } noArena)
        {
            Console.Error.WriteLine(noArena);
            return 2;
        }
        if (!Boot.TryPrepareDataFolder(options.DataDir, out var problem))
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        if (!options.Headless && !WindowLauncher.CanOpenWindow(out var noWindow))
        {
            Console.Error.WriteLine(noWindow);
            return 2;
        }
        var folder = DataFolderLock.Acquire(options.DataDir);
        using var folderLock = folder.Held;
        if (folder.InUse is { } inUse)
        {
            Console.Error.WriteLine(inUse);
            return options.Headless ? 1 : WindowLauncher.ShowMessage(options, Boot.FolderInUseText(options.DataDir, inUse, Boot.SystemLanguage()), 1);
        }
        if (folder.CannotLock is { } cannotLock) options = options with { WritesNothing = cannotLock };
        using var signals = new QuitSignals();
        var code = options.Headless ? RunHeadless(options) : WindowLauncher.Run(options);
        return options.Autoplay ? AutoplayRun.ExitCode(code) : code;
    }

    // What the parser's invocation does with an exception thrown by the run: the same message and exit code.
    private static int RunCaught(LaunchOptions options, bool dataDirGiven)
    {
        try { return Launch(options, dataDirGiven); }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            var colour = !Console.IsOutputRedirected;
            if (colour) Console.ForegroundColor = ConsoleColor.Red;
            Console.Error.Write("Unhandled exception: ");
            Console.Error.WriteLine(e.ToString());
            if (colour) Console.ResetColor();
            return 1;
        }
    }

    /// <summary>The largest window asked for on the command line; the window host also keeps it within the screen.</summary>
    public const int MaxWidth = 7680, MaxHeight = 4320;

    private static int ClampSize(string option, int value, int max)
    {
        if (value <= max) return value;
        Console.Error.WriteLine($"{option} {value} is larger than any screen; using {max}.");
        return max;
    }

    /// <summary>Plays without a window for the given seconds (or until the game quits) at 60 frames a second.</summary>
    public static int RunHeadless(LaunchOptions options)
    {
        Boot.Start(options);
        var host = new HeadlessHost();
        if (options.Tour is { } tour)
        {
            // Without a window the tour clicks through every screen the same way; there is nothing to save.
            var code = TourRun.Run(new HeadlessDriver(host), tour);
            Boot.Stop();
            return code;
        }
        var frames = options.Window.Seconds is { } s ? (int)Math.Ceiling(s * 60 - 1e-9) : int.MaxValue;
        for (var i = 0; i < frames && !Application.QuitIfRequested(); i++) host.Frame();
        Boot.Stop();
        return 0;
    }
}

/// <summary>Prints "brastow" and the build's version.</summary>
internal sealed class PrintVersion : System.CommandLine.Invocation.SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine("brastow " + Boot.Version);
        return 0;
    }
}
