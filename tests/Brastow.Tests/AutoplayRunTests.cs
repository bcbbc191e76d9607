using Brastow.Engine;

namespace Brastow.Tests;

/// <summary>`--autoplay`: the bot plays real levels and a survival run through the game's own scene and managers.</summary>
public sealed class AutoplayRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-autoplay-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        ProcessState.Reset();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private (int code, Dictionary<string, string> result) Play(params string[] args)
    {
        var (code, output) = Cli.Invoke([.. args, "--headless", "--autoplay", "--data-dir", _dir]);
        var line = output.Split('\n').Single(l => l.StartsWith("autoplay ", StringComparison.Ordinal));
        var fields = System.Text.RegularExpressions.Regex.Matches(line, "(\\w+)=(\"[^\"]*\"|\\S+)")
            .ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value.Trim('"'));
        return (code, fields);
    }

    // The bot reads the game every frame as a player's input would; a query or a closure there would allocate
    // every frame and a long run would stop for collections (the headless host says so in the log).
    private void AssertNoFrameAllocated() =>
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(_dir, "brastow.log")), l => l.Contains("allocated memory", StringComparison.Ordinal));

    [Theory]
    [InlineData(1, "Fuel Depot")]
    [InlineData(8, "Dry Riverbed")]
    [InlineData(15, "Stronghold")]
    public void The_bot_clears_the_first_a_middle_and_the_last_level(int level, string name)
    {
        var (code, r) = Play("--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(code == 0, $"exit code {code}: {string.Join(" ", r.Select(p => p.Key + "=" + p.Value))}");
        Assert.Equal(("won", "cleared", name), (r["result"], r["reason"], r["name"]));
        Assert.True(int.Parse(r["shots"], System.Globalization.CultureInfo.InvariantCulture) > 0);
        Assert.InRange(float.Parse(r["hp"], System.Globalization.CultureInfo.InvariantCulture), 1f, 100f);
        // The clear menu opened behind the result and paid the level's bonus: the managers agree with the bot.
        Assert.Contains(File.ReadAllLines(Path.Combine(_dir, "brastow.log")), l => l.Contains($"(level {level} cleared)", StringComparison.Ordinal));
        AssertNoFrameAllocated();
    }

    // On this seed the bot once fired at a captor 40 m in front of the prisoners and a miss flew on into them.
    [Fact]
    public void The_bot_frees_the_hostages_of_the_canyon_without_a_round_going_their_way()
    {
        var (_, r) = Play("--level", "12", "--seed", "3");

        Assert.Equal(("won", "cleared"), (r["result"], r["reason"]));
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(_dir, "brastow.log")), l => l.Contains("A hostage was killed", StringComparison.Ordinal));
    }

    // Frames run on a fixed clock and all chance goes through one seeded generator, so a seed names one game:
    // a second run in the same process (its statics reset, a fresh save) must play it stroke for stroke.
    [Fact]
    public void Two_runs_with_one_seed_print_the_same_line()
    {
        string Line(string dir)
        {
            var (_, output) = Cli.Invoke("--level", "1", "--seed", "3", "--headless", "--autoplay", "--data-dir", dir);
            ProcessState.Reset();
            return output.Split('\n').Single(l => l.StartsWith("autoplay ", StringComparison.Ordinal));
        }

        var first = Line(Path.Combine(_dir, "a"));
        Assert.Equal(first, Line(Path.Combine(_dir, "b")));
    }

    [Fact]
    public void The_bot_survives_the_first_two_survival_waves()
    {
        var (code, r) = Play("--survival", "--waves", "2");

        Assert.True(code == 0, $"exit code {code}: {string.Join(" ", r.Select(p => p.Key + "=" + p.Value))}");
        Assert.Equal(("won", "survived", "2"), (r["result"], r["reason"], r["waves"]));
        AssertNoFrameAllocated();
    }

    [Fact]
    public void A_run_without_a_data_folder_plays_in_one_of_its_own_and_removes_it_at_the_end()
    {
        var own = Path.Combine(Path.GetTempPath(), "brastow-autoplay-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A second of play: the bot runs out of time (exit code 3), after the game made and used the folder.
        var (code, _) = Cli.Invoke("--level", "1", "--seconds", "1", "--headless", "--autoplay");

        Assert.Equal(3, code);
        // The folder sat straight in the temporary folder, so nothing of it is left, not even an empty parent.
        Assert.Equal(own, Application.persistentDataPath);
        Assert.Equal(Path.GetFullPath(Path.GetTempPath()).TrimEnd(Path.DirectorySeparatorChar), Path.GetDirectoryName(own));
        Assert.False(Directory.Exists(own));
    }

    [Theory]
    [InlineData(new[] { "--autoplay" }, "--autoplay needs --level N, --survival or --campaign.")]
    [InlineData(new[] { "--autoplay", "--survival", "--waves", "0" }, "--waves must be 1 or more.")]
    [InlineData(new[] { "--autoplay", "--campaign", "--level", "3" }, "--campaign plays every level itself")]
    [InlineData(new[] { "--autoplay", "--level", "1", "--profile", "pro" }, "--profile must be 'human' or 'sharp', not 'pro'.")]
    public void Autoplay_without_a_level_or_with_no_waves_is_refused(string[] args, string message)
    {
        ProcessState.Reset();
        var original = Console.Error;
        var error = new StringWriter();
        Console.SetError(error);
        try { Assert.Equal(1, Launcher.Run([.. args, "--headless", "--data-dir", _dir])); }
        finally { Console.SetError(original); }
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
    }
}
