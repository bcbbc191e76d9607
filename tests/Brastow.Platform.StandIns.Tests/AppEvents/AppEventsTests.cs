/*
 * Checks how app events become JSON lines on disk, and how the service behaves when writing or the
 * calls themselves fail. LocalAppEvents turns each call into a record and hands it to a store: the
 * file store where the text matters, the memory store where only the records do. The constructor
 * resets the process and fixes the clock, so times can be compared exactly. Initialisation alone
 * needs frames, which the headless host runs.
 */
using System.Text.Json;
using Brastow.Engine;

namespace Brastow.StandIns.Tests.AppEvents;

public sealed class AppEventsTests : IDisposable
{
    private readonly CaptureLogSink _log = new();
    private readonly HeadlessHost _host = new();
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("brastow-appevents-");

    public AppEventsTests()
    {
        ProcessState.ResetForTest(_log);
        Clock.Current = new ManualClock(new DateTime(2024, 1, 30, 12, 0, 0, DateTimeKind.Utc));
    }

    public void Dispose()
    {
        ProcessState.Reset();
        _dir.Delete(recursive: true);
    }

    private string EventsFile => JsonLinesAppEventStore.PathIn(_dir.FullName);

    /// <summary>
    /// Clone gives an element that does not depend on its JsonDocument, so it can be returned on
    /// its own.
    /// </summary>
    private static JsonElement Parse(string line) => JsonDocument.Parse(line).RootElement.Clone();

    [Fact]
    public void Each_call_is_one_json_line_in_the_data_folder()
    {
        var sdk = new LocalAppEvents(new JsonLinesAppEventStore(_dir.FullName));

        sdk.ActivateApp();
        sdk.LogAppEvent("Show", 1f, new Dictionary<string, object?> { ["screenName"] = "Main Menu", ["coins"] = 12 });
        sdk.LogPurchase(4.99f, "USD", null);

        var lines = File.ReadAllLines(EventsFile);
        Assert.Equal(3, lines.Length);
        var activate = Parse(lines[0]);
        // The manual clock does not move by itself, so the full text can be compared, down to the
        // seven decimals and the Z for UTC.
        Assert.Equal("2024-01-30T12:00:00.0000000Z", activate.GetProperty("time").GetString());
        Assert.Equal("activate_app", activate.GetProperty("kind").GetString());
        // Missing values are written as null, not left out, so each property can be looked up on
        // each line.
        Assert.Equal(JsonValueKind.Null, activate.GetProperty("name").ValueKind);
        Assert.Equal(JsonValueKind.Null, activate.GetProperty("parameters").ValueKind);
        var show = Parse(lines[1]);
        Assert.Equal("app_event", show.GetProperty("kind").GetString());
        Assert.Equal("Show", show.GetProperty("name").GetString());
        Assert.Equal(1, show.GetProperty("value").GetDouble());
        Assert.Equal("Main Menu", show.GetProperty("parameters").GetProperty("screenName").GetString());
        Assert.Equal(12, show.GetProperty("parameters").GetProperty("coins").GetInt32());
        var purchase = Parse(lines[2]);
        Assert.Equal("purchase", purchase.GetProperty("kind").GetString());
        Assert.Equal("USD", purchase.GetProperty("name").GetString());
        // Read back as a float, the value equals the one passed in, so writing it loses no
        // precision.
        Assert.Equal(4.99f, purchase.GetProperty("value").GetSingle());
    }

    /// <summary>
    /// The number counts the lines up to and including the first new event: the damaged line and
    /// "Rated" make 2, an empty file gives 1. The second event adds the 1 in the check below.
    /// </summary>
    [Theory]
    [InlineData("{\"time\": \"2024-01-30T11:59", 2)] // a record cut by a crash: kept as one damaged line
    [InlineData("", 1)]
    public void A_record_after_a_cut_last_line_starts_a_line_of_its_own(string tail, int expectedLines)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(EventsFile)!);
        // The text is written without a line break at its end, as after an interrupted write.
        File.WriteAllText(EventsFile, tail);
        var sdk = new LocalAppEvents(new JsonLinesAppEventStore(_dir.FullName));

        // The first write has to end the cut line before adding its own, or both would become one
        // unreadable line. The second event then needs only its normal line.
        sdk.LogAppEvent("Rated", null, null);
        sdk.LogAppEvent("Show", null, null);

        // Blank lines are ignored, so an extra line break would not fail the test.
        var lines = File.ReadAllLines(EventsFile).Where(l => l.Length > 0).ToArray();
        Assert.Equal(expectedLines + 1, lines.Length);
        Assert.Equal("Rated", Parse(lines[^2]).GetProperty("name").GetString());
        Assert.Equal("Show", Parse(lines[^1]).GetProperty("name").GetString());
        // The damaged text is kept unchanged and is not removed or repaired.
        if (tail.Length > 0) Assert.Equal(tail, lines[0]);
    }

    [Fact]
    public void Values_json_cannot_hold_are_kept_as_text()
    {
        // JSON numbers have no NaN or infinity, so these must become strings instead of making the
        // write throw.
        var line = JsonLinesAppEventStore.ToJsonLine(new AppEventRecord(
            DateTime.UnixEpoch, "app_event", "odd\nname \"quoted\"", float.NaN,
            new Dictionary<string, object?> { ["inf"] = double.PositiveInfinity, ["when"] = new DateTime(2024, 2, 2), ["none"] = null }));

        var e = Parse(line);
        // The line break in the name has to be escaped, since a raw one would split the record
        // over two lines. The parsed name still contains it.
        Assert.DoesNotContain('\n', line);
        Assert.Equal("odd\nname \"quoted\"", e.GetProperty("name").GetString());
        Assert.Equal("NaN", e.GetProperty("value").GetString());
        Assert.Equal("Infinity", e.GetProperty("parameters").GetProperty("inf").GetString());
        Assert.Equal(JsonValueKind.String, e.GetProperty("parameters").GetProperty("when").ValueKind);
        Assert.Equal(JsonValueKind.Null, e.GetProperty("parameters").GetProperty("none").ValueKind);
    }

    [Fact]
    public void A_write_failure_is_logged_once_and_never_reaches_the_caller()
    {
        // A file where the analytics folder should be makes every write fail.
        File.WriteAllText(Path.Combine(_dir.FullName, "analytics"), "in the way");
        var sdk = new LocalAppEvents(new JsonLinesAppEventStore(_dir.FullName));

        // Three calls, three failed writes and no exception, but only one warning in the log.
        sdk.ActivateApp();
        sdk.LogAppEvent("Login", 1f, null);
        sdk.LogPurchase(0f, "", null);

        var warning = Assert.Single(_log.Messages(LogLevel.Warning));
        Assert.StartsWith("App events: cannot write ", warning);
        Assert.Contains("events.jsonl", warning);
    }

    [Fact]
    public void The_default_service_writes_where_the_data_folder_is_at_the_time_of_the_call()
    {
        // The service is fetched before the data folder is changed. The event still lands in the
        // new folder, so the path is worked out at the call and not when the service is created.
        var sdk = Brastow.StandIns.AppEvents.Service;
        Application.persistentDataPath = _dir.FullName;

        sdk.ActivateApp();

        Assert.Single(File.ReadAllLines(EventsFile));
    }

    [Fact]
    public void The_process_reset_forgets_an_injected_service()
    {
        var injected = new LocalAppEvents(new MemoryAppEventStore());
        Brastow.StandIns.AppEvents.Service = injected;
        Assert.Same(injected, Brastow.StandIns.AppEvents.Service);

        ProcessState.Reset();

        // After the reset the property gives some other service, so one test's service cannot leak
        // into the next.
        Assert.NotSame(injected, Brastow.StandIns.AppEvents.Service);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Initialisation_completes_on_a_later_frame_and_survives_a_scene_load(int frames)
    {
        SceneManager.Register("A", 0, () => { });
        SceneManager.Register("B", 1, () => { });
        SceneManager.LoadFirstScene();
        var store = new MemoryAppEventStore();
        var sdk = new LocalAppEvents(store, new AppEventsOptions { InitFrames = frames });
        var completions = 0;

        sdk.Init(() => completions++, _ => { });
        // Asked for after Init, so the scene change happens while the initialisation is still
        // waiting for its frames.
        SceneManager.LoadScene("B");
        Assert.False(sdk.IsInitialized);
        // For 1 this runs no frame at all, for 3 it runs two. Completion belongs to the frame
        // after these, never to the Init call itself.
        _host.RunFrames(frames - 1);
        Assert.Equal(0, completions);
        _host.RunFrames(1);

        Assert.True(sdk.IsInitialized);
        Assert.Equal(1, completions);
        // More frames must not call the callback again.
        _host.RunFrames(5);
        Assert.Equal(1, completions);
        // One record for the whole initialisation, however many frames it took.
        Assert.Equal(["initialise"], store.Records.Select(r => r.Kind));
    }

    [Fact]
    public void A_failing_service_throws_from_every_call()
    {
        var sdk = new LocalAppEvents(new MemoryAppEventStore(), new AppEventsOptions { FailCalls = true });
        Assert.Throws<AppEventsException>(sdk.ActivateApp);
        Assert.Throws<AppEventsException>(() => sdk.LogAppEvent("x", 1f, null));
        Assert.Throws<AppEventsException>(() => sdk.LogPurchase(1f, "EUR", null));
        // Init throws at once too, rather than using its failure callback.
        Assert.Throws<AppEventsException>(() => sdk.Init(() => { }, _ => { }));
    }

    [Fact]
    public void The_memory_store_keeps_parameters_as_they_were_at_the_call()
    {
        var store = new MemoryAppEventStore();
        var parameters = new Dictionary<string, object?> { ["origin"] = "Rate" };
        new LocalAppEvents(store).LogAppEvent("Rated", 1f, parameters);
        // Changing the caller's dictionary must not reach the record, so the parameters have to be
        // copied during the call.
        parameters["origin"] = "changed later";

        Assert.Equal("Rate", store.Records[0].Parameters!["origin"]);
    }
}
