/*
 * Runs the command line in-process against one data folder and checks what analytics leaves
 * behind. Launches write a log and a file of events, which the tests read from disk after each
 * run; the events command then reads the same folder. The main test depends on its order, since
 * the second launch must find what the first one saved.
 */
using Brastow.Engine;

namespace Brastow.Tests;

/// <summary>Analytics in a headless run: the retention pass, the app activation, and the events listing.</summary>
public sealed class AnalyticsRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-analytics-" + Guid.NewGuid().ToString("N"));

    private static (int Code, string Output) Invoke(params string[] args) => Cli.Invoke(args);

    private string[] Events() => File.ReadAllLines(Path.Combine(_dir, "analytics", "events.jsonl"));

    [Fact]
    public void Each_launch_activates_the_app_once_and_the_retention_pass_runs_after_ten_seconds()
    {
        // Past the retention delay, and through the logo into the main menu, whose services copy stays silent.
        Assert.Equal(0, Invoke("--headless", "--seconds", "11", "--data-dir", _dir).Code);

        var log = File.ReadAllText(Path.Combine(_dir, "brastow.log"));
        Assert.Contains("Scene loaded: MainMenu", log);
        Assert.Contains("Zeph: Retention Event First Start = 0", log);
        Assert.Matches(@"Zeph: Retention Event Set for = \d{4}-\d\d-\d\d", log);
        Assert.Single(Events(), l => l.Contains("\"kind\":\"activate_app\"", StringComparison.Ordinal));

        // Same folder, so this counts as a later launch: First Start goes from 0 to 1 and a second
        // activation joins the first.
        Assert.Equal(0, Invoke("--headless", "--seconds", "11", "--data-dir", _dir).Code);
        Assert.Contains("Zeph: Retention Event First Start = 1", File.ReadAllText(Path.Combine(_dir, "brastow.log")));
        Assert.Equal(2, Events().Count(l => l.Contains("\"kind\":\"activate_app\"", StringComparison.Ordinal)));

        var (code, listing) = Invoke("events", "--data-dir", _dir, "--count", "1");
        Assert.Equal(0, code);
        // The header still gives the full total although the count limits the listing to one
        // event.
        Assert.StartsWith($"Last 1 of {Events().Length} app events", listing);
        Assert.Contains("activate_app", listing);
    }

    [Fact]
    public void The_events_listing_refuses_a_count_below_one()
    {
        Assert.Equal(1, Invoke("events", "--data-dir", _dir, "-n", "0").Code);
    }

    public void Dispose()
    {
        ProcessState.Reset();
        // A refused command may never have made the folder, so its absence is fine.
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}
