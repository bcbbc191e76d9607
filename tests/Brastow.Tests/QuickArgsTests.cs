/*
 * Compares two readers of the command line: QuickArgs.TryParse, which handles the usual lines, and
 * the full parser from Launcher.Parser, which handles everything. ByParser runs the full parser
 * with an action that only captures the options, so no game starts. One table pins the value each
 * option sets, one theory checks that both readers agree, and the last checks that the quick one
 * declines what it should leave alone.
 */
namespace Brastow.Tests;

/// <summary>
/// Each option sets its own value; the quick reading of the usual command lines gives what the full parser gives,
/// and leaves it the rest.
/// </summary>
public class QuickArgsTests
{
    private static (LaunchOptions Options, bool DataDirGiven) ByParser(string[] args)
    {
        (LaunchOptions, bool)? read = null;
        // The captured pair stays null if the parser exits without calling the action, which the
        // throw below turns into a clear failure.
        var code = Launcher.Parser((o, d) => { read = (o, d); return 0; }).Parse(args).Invoke();
        Assert.Equal(0, code);
        return read ?? throw new InvalidOperationException("The parser's action did not run.");
    }

    // Both readings share each option's setter, so their agreeing says nothing of where a value lands: this does.
    public static TheoryData<string, LaunchOptions> OneOptionEach => new()
    {
        { "--headless", new() { Headless = true } },
        { "--seconds|2.5", new() { Window = new() { Seconds = 2.5 } } },
        { "--data-dir|d", new() { DataDir = "d" } },
        { "--debug", new() { Debug = true } },
        { "--width|1920", new() { Window = new() { Width = 1920 } } },
        { "--height|1080", new() { Window = new() { Height = 1080 } } },
        { "--fullscreen", new() { Window = new() { Fullscreen = true } } },
        { "--uncapped", new() { Window = new() { Uncapped = true } } },
        { "--screenshot|shot.png", new() { Window = new() { Screenshot = "shot.png" } } },
        { "--screenshot-every|0.5|dir", new() { Window = new() { ScreenshotEvery = 0.5, ScreenshotDir = "dir" } } },
        { "--scene|MainMenu", new() { Scene = "MainMenu" } },
        { "--level|4", new() { Level = 4 } },
        { "--survival", new() { Survival = true } },
        { "--tour|t", new() { Tour = "t" } },
        { "--tour-levels|t", new() { TourLevels = "t" } },
        { "--autoplay", new() { Autoplay = true } },
        { "--waves|3", new() { Waves = 3 } },
        { "--seed|7", new() { Seed = 7 } },
        { "--campaign", new() { Campaign = true } },
        { "--profile|human", new() { Profile = "human" } },
    };

    [Theory]
    [MemberData(nameof(OneOptionEach))]
    public void EachOptionSetsItsOwnValue(string line, LaunchOptions expected)
    {
        var args = Words(line);
        Assert.Equal(expected, ByParser(args).Options);
        // The quick reader may decline a line, as it does for --tour, so its result is compared
        // only when it accepts.
        if (QuickArgs.TryParse(args, out var quick, out _)) Assert.Equal(expected, quick);
    }

    /// <summary>
    /// No arguments at all is a usual line too. Values such as width 99999 or level 0 are read
    /// without a range check, as the parser reads them.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--scene|MainMenu|--seconds|0.001|--data-dir|/tmp/x")]
    [InlineData("--headless|--seconds|4|--data-dir|d")]
    [InlineData("--width|1920|--height|1080|--screenshot|shot.png|--seconds|2.5")]
    [InlineData("--level|3|--debug|--uncapped")]
    [InlineData("--survival|--fullscreen|--headless")]
    [InlineData("--width|99999|--level|0|--seconds|0")]
    [InlineData("--scene|Nowhere|--data-dir|with space/and:colon")]
    public void UsualLinesReadAsTheParserReadsThem(string line)
    {
        var args = Words(line);
        Assert.True(QuickArgs.TryParse(args, out var quick, out var dataDirGiven));
        // The pair also compares whether --data-dir was given, which the options alone would not
        // show.
        Assert.Equal(ByParser(args), (quick, dataDirGiven));
    }

    /// <summary>
    /// A false result means "ask the parser", not "wrong": --tour with a folder is a valid line in
    /// the table above and is still declined. Others are real mistakes, such as 99999999999, which
    /// exceeds the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--version")]
    [InlineData("reminders")]
    [InlineData("--width=1280")]
    [InlineData("--headless|true")]
    [InlineData("--headless|stray")]
    [InlineData("--width|1280|--width|800")]
    [InlineData("--width")]
    [InlineData("--width|-5")]
    [InlineData("--width|12x")]
    [InlineData("--width|99999999999")]
    [InlineData("--seconds|1e3")]
    [InlineData("--seconds|.5")]
    [InlineData("--seconds|1,5")]
    [InlineData("--scene|")]
    [InlineData("--data-dir|@file")]
    [InlineData("--autoplay|--level|1")]
    [InlineData("--screenshot-every|1|dir")]
    [InlineData("--tour|dir")]
    [InlineData("--Headless")]
    [InlineData("--")]
    public void OtherLinesAreLeftToTheParser(string line) => Assert.False(QuickArgs.TryParse(Words(line), out _, out _));

    // The words of a command line, written with '|' between them.
    private static string[] Words(string line) => line.Length == 0 ? [] : line.Split('|');
}
