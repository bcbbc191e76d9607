namespace Brastow.StandIns.Tests.AppEvents;

public sealed class AppEventsTableTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("brastow-eventstable-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// Empty lines are dropped, so spacing between rows does not shift the positions the tests use.
    /// The number of events shown comes back through the out parameter.
    /// </summary>
    private string[] Print(int count, out int shown)
    {
        var output = new StringWriter();
        shown = AppEventsTable.Print(output, _dir.FullName, count);
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private void Write(params string[] lines)
    {
        var path = JsonLinesAppEventStore.PathIn(_dir.FullName);
        // The store's path lies in a subfolder, which has to exist before the file can be written.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllLines(path, lines);
    }

    /// <summary>
    /// The second makes each record's time distinct. A null name also leaves the parameters null,
    /// as for an app activation.
    /// </summary>
    private static string Line(int second, string kind, string? name) => JsonLinesAppEventStore.ToJsonLine(
        new AppEventRecord(new DateTime(2024, 1, 30, 12, 0, second, DateTimeKind.Utc), kind, name, 1f,
            name == null ? null : new Dictionary<string, object?> { ["origin"] = "Rate" }));

    [Fact]
    public void Shows_the_last_events_oldest_first_in_aligned_columns()
    {
        Write(Line(1, "activate_app", null), Line(2, "app_event", "Rate_Popup"), Line(3, "app_event", "Rated"));

        // Asks for two of three, so the record at second 1 is dropped and the ones at 2 and 3 stay
        // in file order.
        var lines = Print(2, out var shown);

        Assert.Equal(2, shown);
        Assert.StartsWith("Last 2 of 3 app events in ", lines[0]);
        Assert.StartsWith("TIME (UTC)", lines[1]);
        Assert.Contains("2024-01-30 12:00:02  app_event  Rate_Popup", lines[2]);
        Assert.Contains("Rated", lines[3]);
        Assert.EndsWith("{\"origin\":\"Rate\"}", lines[3]);
        var nameColumn = lines[1].IndexOf("NAME", StringComparison.Ordinal);
        // The header and both names start at the same offset, although the names differ in length.
        Assert.Equal(nameColumn, lines[2].IndexOf("Rate_Popup", StringComparison.Ordinal));
        Assert.Equal(nameColumn, lines[3].IndexOf("Rated", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_line_is_shown_as_unreadable_and_the_rest_still_print()
    {
        // The second line is cut JSON. The third is valid JSON but an array, not a record, and
        // must be handled the same way.
        Write(Line(1, "activate_app", null), "{\"time\": truncat", "[1,2]", Line(4, "purchase", "USD"));

        var lines = Print(10, out var shown);

        Assert.Equal(4, shown);
        // The number is the line's place in the file, counted from 1. It stands at index 3 because
        // the heading, the column names and the first event come before it.
        Assert.Contains("(unreadable)  line 2", lines[3]);
        Assert.Contains("(unreadable)  line 3", lines[4]);
        Assert.Contains("purchase", lines[5]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_events_it_says_so(bool emptyFile)
    {
        // Write without lines creates an empty file; in the other case neither the file nor its
        // folder exists.
        if (emptyFile) Write();

        var lines = Print(20, out var shown);

        Assert.Equal(0, shown);
        Assert.StartsWith("No app events recorded yet", Assert.Single(lines));
    }

    [Fact]
    public void A_huge_count_shows_every_event_the_file_holds()
    {
        Write(Line(1, "activate_app", null), Line(2, "app_event", "Rated"));

        // Far more than could be set aside in advance, so the count must act as an upper limit and
        // not as a buffer size.
        var lines = Print(2_000_000_000, out var shown);

        Assert.Equal(2, shown);
        Assert.StartsWith("Last 2 of 2 app events", lines[0]);
    }

    [Fact]
    public void A_count_below_one_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AppEventsTable.Print(TextWriter.Null, _dir.FullName, 0));
    }
}
