/*
 * Checks QuickArgs.TryParse against the full command-line parser. Lines it accepts must yield the
 * same options and the same data-folder flag as the parser, and lines outside its narrow forms
 * must return false. Test lines are written with '|' between words, so a value may contain spaces.
 */
namespace Brastow.Tests;

/// <summary>The quick reading of the usual command lines gives what the full parser gives, and leaves it the rest.</summary>
public class QuickArgsTests
{
    private static (LaunchOptions Options, bool DataDirGiven) ByParser(string[] args)
    {
        (LaunchOptions, bool)? read = null;
        // The action only stores what was parsed and returns 0, so no game starts.
        var code = Launcher.Parser((o, d) => { read = (o, d); return 0; }).Parse(args).Invoke();
        Assert.Equal(0, code);
        // Still null if the parser returned 0 without calling the action.
        return read ?? throw new InvalidOperationException("The parser's action did not run.");
    }

    /// <summary>
    /// Level 0 belongs here because both readers only read values; Launcher.Run refuses it later
    /// with exit code 2.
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
        Assert.Equal(ByParser(args), (quick, dataDirGiven));
    }

    /// <summary>
    /// False means "not decided here", not "invalid": --help is a proper request. "--scene|" splits
    /// into the option and an empty value.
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
