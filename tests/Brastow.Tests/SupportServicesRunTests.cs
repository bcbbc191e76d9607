/*
 * Checks the support services end to end through the command line: a one-second headless run fills
 * a data folder, and a separate reminders command then reads what was left there. Both commands
 * must get the same folder, since it is all that the test passes from one to the other.
 */
using Brastow.Engine;

namespace Brastow.Tests;

/// <summary>The support services in a headless run, and the reminders listing that reads their file.</summary>
public sealed class SupportServicesRunTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test instance its own folder, so the new-folder test cannot see
    /// files from the headless run.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-support-" + Guid.NewGuid().ToString("N"));

    private static (int Code, string Output) Invoke(params string[] args) => Cli.Invoke(args);

    [Fact]
    public void A_headless_run_loads_the_language_file_stores_the_checksum_and_leaves_three_reminders_to_list()
    {
        Assert.Equal(0, Invoke("--headless", "--seconds", "1", "--data-dir", _dir).Code);

        var log = File.ReadAllText(Path.Combine(_dir, "brastow.log"));
        Assert.Matches(@"INFO  Data loaded, dictionary contains: \d+ entries", log);
        Assert.Contains("\"CHECKSUM" + Ostrel.SecurityManager.DefaultGuardKey + "\"", File.ReadAllText(Path.Combine(_dir, "prefs.json")));

        var (code, listing) = Invoke("reminders", "--data-dir", _dir);
        Assert.Equal(0, code);
        // Three reminders and one further non-empty line make four.
        Assert.Equal(4, listing.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Contains("We really miss you!", listing);
    }

    [Fact]
    public void The_reminders_listing_of_a_new_folder_says_that_nothing_is_pending()
    {
        var (code, listing) = Invoke("reminders", "--data-dir", _dir);

        Assert.Equal(0, code);
        Assert.Equal("No reminders pending.", listing.Trim());
    }

    public void Dispose()
    {
        ProcessState.Reset();
        // The folder may not exist, because a listing alone need not create it.
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}
