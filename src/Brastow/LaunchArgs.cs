/*
 * Ties each command-line option to a setter that puts its value into a `LaunchOptions` record. A
 * setter returns a changed copy, so values build up as the record passes from row to row. The full
 * parser runs the setters of rows left off the line too, so each must cope with its type's default
 * value; the quick reading runs only those named. Checks that compare options with each other come
 * later, in `Launcher.Launch`.
 */
namespace Brastow;

/// <summary>
/// The options of the command line, each written once, in the order the help lists them. The full parser
/// (<see cref="Launcher.Parser"/>) builds its options from these rows; <see cref="QuickArgs"/> takes those with a
/// quick form. The values a run has when an option is left out are those of <see cref="LaunchOptions"/>.
/// </summary>
internal static class LaunchArgs
{
    /// <summary>
    /// The quick form accepts the flag only at the end of the line or before a word starting with
    /// "--"; `--headless true` goes to the full parser.
    /// </summary>
    public static readonly OptionRow<bool> Headless = new("--headless", "Run without a window at a fixed 60 frames a second.",
        (o, v) => o with { Headless = v }, QuickArgs.Flag);

    /// <summary>
    /// Range is not checked here: `Launch` refuses zero, negative and non-finite values. A headless
    /// run turns 2.5 into 150 frames.
    /// </summary>
    public static readonly OptionRow<double?> Seconds = new("--seconds", "Stop after this many seconds of play.",
        (o, v) => o with { Window = o.Window with { Seconds = v } }, QuickArgs.Decimal);

    /// <summary>
    /// Null means the option was left out, and must not overwrite the default folder already in the
    /// options.
    /// </summary>
    public static readonly OptionRow<string?> DataDir = new("--data-dir", "Folder for the save file and the log (default: the platform's data folder, e.g. ~/.local/share/brastow).",
        (o, v) => v == null ? o : o with { DataDir = v }, QuickArgs.Text);

    public static readonly OptionRow<bool> Debug = new("--debug", "Turn on debug behaviour (short thresholds, test texts, debug-only objects).",
        (o, v) => o with { Debug = v }, QuickArgs.Flag);

    /// <summary>
    /// Without `Default` the parser would hand over 0 for a missing option, and the setter would
    /// write it over the real width. `Launch` lowers values above 7680 to that limit.
    /// </summary>
    public static readonly OptionRow<int> Width = new("--width", "Window width in pixels.",
        (o, v) => o with { Window = o.Window with { Width = v } }, QuickArgs.Whole) { Default = o => o.Window.Width };

    public static readonly OptionRow<int> Height = new("--height", "Window height in pixels.",
        (o, v) => o with { Window = o.Window with { Height = v } }, QuickArgs.Whole) { Default = o => o.Window.Height };

    public static readonly OptionRow<bool> Fullscreen = new("--fullscreen", "Start in full screen.",
        (o, v) => o with { Window = o.Window with { Fullscreen = v } }, QuickArgs.Flag);

    public static readonly OptionRow<bool> Uncapped = new("--uncapped", "Do not cap the frame rate at the display rate.",
        (o, v) => o with { Window = o.Window with { Uncapped = v } }, QuickArgs.Flag);

    public static readonly OptionRow<string?> Screenshot = new("--screenshot", "Save the last frame to this PNG file, then exit (use with --seconds).",
        (o, v) => o with { Window = o.Window with { Screenshot = v } }, QuickArgs.Text);

    /// <summary>
    /// A missing option gives no two-word array and leaves the options alone. `0.5 shots` sets both
    /// fields; `0 shots` makes the setter return null, which prints `Refusal` and exits with 1.
    /// </summary>
    public static readonly OptionRow<string[]?> ScreenshotEvery = new("--screenshot-every", "Save a frame every N seconds into DIR: --screenshot-every N DIR.",
        (o, v) => v is not { Length: 2 } ? o
            : PositiveSeconds(v[0]) is { } every ? o with { Window = o.Window with { ScreenshotEvery = every, ScreenshotDir = v[1] } }
            : null)
    {
        Words = 2,
        Refusal = "--screenshot-every needs a positive number of seconds and a folder.",
    };

    /// <summary>
    /// `Launch` allows one of scene, level and survival. `--tour` fills in the scene itself, so it
    /// clashes with the other two.
    /// </summary>
    public static readonly OptionRow<string?> Scene = new("--scene", "Start in this scene instead of the logo (e.g. MainMenu, or a showcase scene).",
        (o, v) => o with { Scene = v }, QuickArgs.Text);

    /// <summary>
    /// Nullable, so that a missing option differs from any number; `Launch` exits with 2 if the
    /// level is not playable.
    /// </summary>
    public static readonly OptionRow<int?> Level = new("--level", "Start story level N straight away, as if chosen on the level grid.",
        (o, v) => o with { Level = v }, QuickArgs.WholeOrNone);

    public static readonly OptionRow<bool> Survival = new("--survival", "Start a survival run straight away.",
        (o, v) => o with { Survival = v }, QuickArgs.Flag);

    /// <summary>
    /// Having no quick form, this option sends the whole line to the full parser.
    /// </summary>
    public static readonly OptionRow<string?> Tour = new("--tour", "Walk through every menu screen from a fresh installation and save DIR/NN-<screen>.png for each.",
        (o, v) => o with { Tour = v });

    public static readonly OptionRow<string?> TourLevels = new("--tour-levels", "Open every level and the survival arena in turn and save DIR/level-NN.png and DIR/survival.png from each player start.",
        (o, v) => o with { TourLevels = v });

    public static readonly OptionRow<bool> Autoplay = new("--autoplay", "Let the bot play the level of --level (or the survival run of --survival) and print the result.",
        (o, v) => o with { Autoplay = v });

    /// <summary>
    /// The minimum of 1 is enforced in `Launch`, and only with `--autoplay`.
    /// </summary>
    public static readonly OptionRow<int> Waves = new("--waves", "With --autoplay --survival: the waves the bot must survive.",
        (o, v) => o with { Waves = v }) { Default = o => o.Waves };

    public static readonly OptionRow<ulong> Seed = new("--seed", "With --autoplay: the seed of the run's random numbers.",
        (o, v) => o with { Seed = v }) { Default = o => o.Seed };

    public static readonly OptionRow<bool> Campaign = new("--campaign", "With --autoplay: play levels 1 to 15 from a fresh save, buying in the armory as a careful new player, replaying a lost level.",
        (o, v) => o with { Campaign = v });

    /// <summary>
    /// Null leaves the choice to the run; `Launch` checks a given name under `--autoplay`.
    /// </summary>
    public static readonly OptionRow<string?> Profile = new("--profile", "With --autoplay: the bot's skill, 'human' (a mid-skill player who knows only what he sees or hears; the campaign's default) or 'sharp' (the level and survival runs' default).",
        (o, v) => o with { Profile = v });

    /// <summary>
    /// Must stay below the rows: static fields initialise in textual order, so a row declared later
    /// would be null here. `Launcher.Parser` also expects `DataDir` exactly once.
    /// </summary>
    public static readonly OptionRow[] All =
    [
        Headless, Seconds, DataDir, Debug, Width, Height, Fullscreen, Uncapped, Screenshot, ScreenshotEvery,
        Scene, Level, Survival, Tour, TourLevels, Autoplay, Waves, Seed, Campaign, Profile,
    ];

    /// <summary>
    /// Invariant culture makes "0.5" read alike everywhere. "Infinity" can parse, hence the finite
    /// check.
    /// </summary>
    private static double? PositiveSeconds(string word) =>
        double.TryParse(word, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var n) && double.IsFinite(n) && n > 0
            ? n : null;
}
