/*
 * Runs the whole program through Launcher.Run in the test's own process and judges it by its exit
 * code, its log and the files it leaves. Each test has a temporary data folder, and
 * ProcessState.Reset clears the static state before a run, so two runs on one folder act like two
 * launches that share only the files on disk. The tests cover the normal start, the tour, a
 * damaged save, a folder that cannot be locked and bad arguments.
 */
using Brastow.Engine;

namespace Brastow.Tests;

/// <summary>The program's headless mode, run in-process as a fresh process would run it.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-run-" + Guid.NewGuid().ToString("N"));

    private string[] Run(double seconds)
    {
        // Without the reset a second run would inherit the statics of the first, and reading the
        // save back would prove nothing.
        ProcessState.Reset();
        var code = Launcher.Run(["--headless", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dir]);
        Assert.Equal(0, code);
        return File.ReadAllLines(Path.Combine(_dir, "brastow.log"));
    }

    [Fact]
    public void The_tour_clicks_through_every_screen_in_a_data_folder_of_its_own()
    {
        ProcessState.Reset();
        var tour = Path.Combine(_dir, "tour");
        Assert.Equal(0, Launcher.Run(["--headless", "--tour", tour, "--data-dir", Path.Combine(_dir, "player")]));
        // The player folder itself may exist; what must not appear in it is a save, since the tour
        // keeps its data under .tour-data.
        Assert.False(Directory.Exists(Path.Combine(_dir, "player")) && File.Exists(Path.Combine(_dir, "player", "prefs.json")));
        var log = File.ReadAllLines(Path.Combine(tour, ".tour-data", "brastow.log"));
        Assert.Contains(log, l => l.Contains("screens reached", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal));
    }

    [Fact]
    public void Starts_in_the_logo_reaches_the_main_menu_and_reads_its_save_on_the_next_run()
    {
        var log = Run(8);
        int Index(string fragment) => Array.FindIndex(log, l => l.Contains(fragment, StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line, which would pass any "comes before" check.
        // Proving the first line present makes the chain below prove the others present too.
        Assert.True(Index("Scene loaded: Logo") >= 0);
        Assert.True(Index("Scene loaded: Logo") < Index("Scene loaded: MainMenu"));
        Assert.True(Index("Scene loaded: MainMenu") < Index("StartGame: menu music started."));
        Assert.True(Index("StartGame: menu music started.") < Index("Settings applied"));
        Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal));

        var second = Run(1);
        Assert.Contains(second, l => l.Contains("Saved progress read from", StringComparison.Ordinal));
        Assert.Contains(second, l => l.Contains("Launch number 2", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("garbage")]
    public void A_damaged_save_is_reported_and_set_aside_and_the_game_still_starts(string damage)
    {
        Run(1);
        Run(1); // now a backup exists too
        var save = Path.Combine(_dir, "prefs.json");
        var text = File.ReadAllText(save);
        // "cut" keeps the first half of the text, so 101 characters become 50 and the JSON ends
        // midway; the other case is no JSON at all.
        File.WriteAllText(save, damage == "cut" ? text[..(text.Length / 2)] : "\u0001\u0002 not a save file");

        var log = Run(4);
        Assert.Contains(log, l => l.Contains("WARN", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Scene loaded: MainMenu", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
    }

    [Fact]
    public void A_folder_that_cannot_take_the_lock_still_plays_says_once_that_nothing_is_saved_and_writes_nothing()
    {
        // This ordinary run leaves a save and a log behind, so the locked-out run has a launch
        // count to read (hence "Launch number 2") and files it could wrongly change.
        Run(1);
        // A lock that cannot be made (here a folder in its place; a read-only mount or another user's folder alike).
        var lockPath = Path.Combine(_dir, "brastow.lock");
        File.Delete(lockPath);
        Directory.CreateDirectory(lockPath);
        // Taken after the lock became a folder. GetFiles lists files only, so that folder is in
        // neither the earlier nor the later list.
        var before = Directory.GetFiles(_dir, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);

        ProcessState.Reset();
        var original = Console.Error;
        var errors = new StringWriter();
        // The log lines are read from standard error here, because this run must leave the
        // folder's files untouched. Console.Error belongs to the whole process, so it is put back
        // even when the run throws.
        Console.SetError(errors);
        int code;
        try { code = Launcher.Run(["--headless", "--seconds", "4", "--data-dir", _dir]); }
        finally { Console.SetError(original); }

        Assert.Equal(0, code);
        var lines = errors.ToString().Split('\n');
        Assert.Single(lines, l => l.Contains("nothing will be saved this run", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("already running", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Launch number 2", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Scene loaded: MainMenu", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(" WARN ", StringComparison.Ordinal) && !l.Contains("nothing will be saved", StringComparison.Ordinal));
        var after = Directory.GetFiles(_dir, "*", SearchOption.AllDirectories);
        // The names are compared first, so the lookup by path below cannot miss a key.
        Assert.Equal(before.Keys.Order(), after.Order());
        Assert.All(after, f => Assert.Equal(before[f], File.ReadAllBytes(f)));
    }

    /// <summary>
    /// NaN and Infinity are valid doubles, and 1e309 lies beyond the largest one (about 1.8e308),
    /// so a check of the syntax alone would let them through.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "1e309")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--screenshot-every", "zero")]
    [InlineData("--screenshot-every", "NaN")]
    [InlineData("--data-dir", "/proc/brastow-cannot-be-here")]
    public void Bad_arguments_exit_non_zero(string option, string value)
    {
        ProcessState.Reset();
        // --screenshot-every takes two values, so the folder is its second; --data-dir is itself
        // under test and must not be given twice.
        var args = option switch
        {
            "--screenshot-every" => new[] { "--headless", option, value, _dir },
            "--data-dir" => new[] { "--headless", option, value },
            _ => new[] { "--headless", option, value, "--data-dir", _dir },
        };
        Assert.NotEqual(0, Launcher.Run(args));
    }

    public void Dispose()
    {
        ProcessState.Reset();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}
