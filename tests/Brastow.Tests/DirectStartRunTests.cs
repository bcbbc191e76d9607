/*
 * Checks the command line options that skip the menus, by running the launcher in-process and
 * comparing its exit code, its error text and the log it leaves in the data folder. Run resets the
 * process, captures standard error and adds the headless and data folder arguments; the damaged
 * arena test repeats those steps itself because it must change the level folder between the reset
 * and the launch. Successful starts are judged by log lines, refused ones by the message and,
 * where nothing may start, by the log file being absent.
 */
using Brastow.Engine;

namespace Brastow.Tests;

/// <summary>`--level N` and `--survival` open the gameplay scene straight away, as the menus would.</summary>
public sealed class DirectStartRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own path. The folder is
    /// only named here, not created.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-direct-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        ProcessState.Reset();
        // A refused start may never have made the folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private (int code, string error) Run(params string[] args)
    {
        ProcessState.Reset();
        var original = Console.Error;
        var error = new StringWriter();
        Console.SetError(error);
        // The tuple is evaluated left to right, so the error text is read after the launcher has
        // returned. Swapping the two would always give an empty string.
        try { return (Launcher.Run([.. args, "--headless", "--data-dir", _dir]), error.ToString()); }
        finally { Console.SetError(original); }
    }

    private string[] Log() => File.ReadAllLines(Path.Combine(_dir, "brastow.log"));

    [Fact]
    public void A_story_level_opens_the_gameplay_scene_on_that_level_as_chosen_on_the_grid()
    {
        // The one-second limit ends the run, and with no bot playing that is a normal exit with
        // code 0.
        var (code, _) = Run("--level", "2", "--seconds", "1");

        Assert.Equal(0, code);
        var log = Log();
        Assert.Contains(log, l => l.Contains("Direct start: story level 2.", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Scene loaded: Desert", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("Scene loaded: Logo", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal));
        // Only the key is looked for, which shows that a level choice was saved, not which level.
        Assert.Contains("\"CurrentLevel\"", File.ReadAllText(Path.Combine(_dir, FilePreferenceStore.DefaultFileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_survival_run_opens_the_gameplay_scene_in_survival()
    {
        var (code, _) = Run("--survival", "--seconds", "1");

        Assert.Equal(0, code);
        Assert.Contains(Log(), l => l.Contains("Direct start: survival.", StringComparison.Ordinal));
    }

    /// <summary>
    /// One value below the first level and one far above the last. The expected message stops
    /// before the upper limit, so adding levels does not break the test.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("99")]
    public void A_level_with_no_layout_is_a_clear_message_and_exit_2_before_anything_starts(string level)
    {
        var (code, error) = Run("--level", level);

        Assert.Equal(2, code);
        Assert.Contains($"There is no story level {level}: the levels go from 1 to", error, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_dir, "brastow.log")));
    }

    [Theory]
    [InlineData("--survival")]
    [InlineData("--autoplay")]
    public void A_damaged_survival_arena_is_a_clear_message_and_exit_2_before_anything_starts(string start)
    {
        var levels = Path.Combine(_dir, "levels");
        Directory.CreateDirectory(levels);
        // The real level files are copied so that the broken arena is the only difference from a
        // normal installation.
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, Brastow.Game.Missions.LevelLibrary.FolderName)))
            File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        // The text stops after a comma with the object still open, so parsing must fail.
        File.WriteAllText(Path.Combine(levels, "survival.json"), "{ \"name\": \"Arena\", ");
        // Kept apart from the levels but under the same parent, so Dispose removes both.
        var data = Path.Combine(_dir, "data");

        ProcessState.Reset();
        Brastow.Game.Missions.LevelLibrary.Folder = levels;
        var original = Console.Error;
        var error = new StringWriter();
        Console.SetError(error);
        int code;
        // Autoplay needs a mode of its own, so that case passes --survival as well and must meet
        // the same check.
        string[] args = start == "--survival" ? ["--survival"] : ["--autoplay", "--survival"];
        try { code = Launcher.Run([.. args, "--headless", "--data-dir", data]); }
        finally { Console.SetError(original); }

        Assert.Equal(2, code);
        Assert.Contains("Survival cannot be played: survival.json: is not valid JSON", error.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(data, "brastow.log")));
    }

    [Fact]
    public void Two_ways_to_start_at_once_are_refused()
    {
        var (code, error) = Run("--level", "1", "--survival");

        // Contradictory options give exit code 1, while a level or arena that cannot be played
        // gives 2.
        Assert.Equal(1, code);
        Assert.Contains("Choose one of --level, --survival and --scene.", error, StringComparison.Ordinal);
    }
}
