/*
 * Exercises the file-backed reminder service: scheduling, batching, restarts, damaged, locked or
 * unwritable files, and the text listing. A restart is played by building another service on the
 * same folder, so whatever the new one knows must have come from the file. Time moves only through
 * the manual clock, which has to be installed after the reset in the constructor. Shown reminders
 * land in one list shared by the services of a test, so a reminder shown by two of them would
 * appear twice.
 */
using Brastow.Engine;

namespace Brastow.StandIns.Tests.Notifications;

public sealed class ReminderServiceTests : IDisposable
{
    private static readonly DateTime Day0 = new(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc);

    private readonly string _folder = Directory.CreateTempSubdirectory("brastow-reminders-").FullName;
    private readonly ManualClock _clock = new(Day0);
    private readonly CaptureLogSink _log = new();
    private readonly List<(string Title, string Text)> _shown = new();

    private sealed class Recorder(List<(string, string)> into) : INotificationPresenter
    {
        public void Show(string title, string text) => into.Add((title, text));
    }

    public ReminderServiceTests()
    {
        ProcessState.Reset();
        Clock.Current = _clock;
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        ProcessState.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A fresh service on the same folder, as after a restart of the game.</summary>
    private LocalNotificationService Start() => new(_folder, new Recorder(_shown));

    private string FilePath => Path.Combine(_folder, LocalNotificationService.FileName);

    [Fact]
    public void Scheduled_reminders_are_kept_with_their_due_times_across_restarts_and_cancelled_by_id()
    {
        var service = Start();
        service.Initialize(false, 0, false);
        service.ScheduleNotification(3600, "One", "first", 1);
        service.ScheduleNotification(7200, "Two", "second", 2);
        // Scheduling id 1 again replaces the first entry and puts the new one at the end, hence
        // the order 2, 1 below, with a due time 60 seconds after Day0 instead of an hour.
        service.ScheduleNotification(60, "One again", "replaces", 1);

        var next = Start();
        Assert.Equal([(2, Day0.AddHours(2), "Two"), (1, Day0.AddMinutes(1), "One again")],
            next.Pending.Select(r => (r.Id, r.DueUtc, r.Title)));

        next.CancelNotification(2);
        // No reminder has id 9; cancelling an unknown id must leave the list as it is.
        next.CancelNotification(9);
        Assert.Equal([1], Start().Pending.Select(r => r.Id));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Changes_in_a_batch_reach_the_file_together_when_the_batch_ends()
    {
        var service = Start();
        service.Initialize(false, 0, false);
        service.ScheduleNotification(3600, "Old", "kept until replaced", 1);
        // Kept to compare with the file inside the batch: Pending shows the changes at once, but
        // the file keeps its old text until the batch is disposed.
        var before = File.ReadAllText(FilePath);

        using (service.BatchChanges())
        {
            service.CancelNotification(1);
            service.ScheduleNotification(60, "One", "first", 1);
            service.ScheduleNotification(120, "Two", "second", 2);
            Assert.Equal(before, File.ReadAllText(FilePath));
            Assert.Equal([1, 2], service.Pending.Select(r => r.Id));
        }

        Assert.Equal([(1, "One"), (2, "Two")], Start().Pending.Select(r => (r.Id, r.Title)));
    }

    [Fact]
    public void A_reminder_that_fell_due_while_the_game_was_closed_is_shown_once_at_the_next_start()
    {
        var first = Start();
        first.Initialize(false, 0, false);
        first.ScheduleNotification(24 * 3600, "We miss you!", "Come play with us!", 1);
        first.ScheduleNotification(72 * 3600, "Later", "not yet", 2);

        // At 25 hours the 24-hour reminder is an hour overdue and the 72-hour one still has 47
        // hours to go.
        _clock.Advance(TimeSpan.FromHours(25));
        Start().Initialize(false, 0, false);
        Assert.Equal([("We miss you!", "Come play with us!")], _shown);

        // A further start shows nothing new, because showing the reminder also removed it from the
        // file; only id 2 is left there.
        Start().Initialize(false, 0, false);
        Assert.Single(_shown);
        Assert.Equal([2], Start().Pending.Select(r => r.Id));
    }

    /// <summary>
    /// The cases are text that does not parse, an object without the expected fields, a foreign
    /// format name, and a right header around a null entry. Parsing alone is therefore not enough
    /// to accept a file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{}")]
    [InlineData("""{ "format": "something-else", "version": 1, "pending": [] }""")]
    [InlineData("""{ "format": "brastow-reminders", "version": 1, "pending": [ null ] }""")]
    public void A_damaged_file_is_moved_aside_reported_and_replaced_by_an_empty_list(string content)
    {
        File.WriteAllText(FilePath, content);
        var service = Start();

        service.Initialize(false, 0, false);
        service.ScheduleNotification(10, "T", "x", 1);

        Assert.True(_log.Contains("is damaged", LogLevel.Warning));
        var aside = Assert.Single(Directory.GetFiles(_folder, "notifications.json.damaged-*"));
        // The user's content survives unchanged under the new name, so nothing is lost when the
        // fresh list takes over the old one.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal([1], Start().Pending.Select(r => r.Id));
    }

    [Fact]
    public void Until_a_host_installs_the_file_backed_service_reminders_stay_in_memory()
    {
        // Points the data path at the watched folder, so that a service writing there by default
        // would be caught by the empty-folder check.
        Application.persistentDataPath = _folder;
        var service = LocalNotifications.Service;

        service.Initialize(false, 0, false);
        service.ScheduleNotification(0, "Now", "in memory", 1);
        service.Initialize(false, 0, false);

        Assert.Empty(Directory.GetFileSystemEntries(_folder));
        Assert.Contains("Reminder: Now - in memory", _log.Messages(LogLevel.Info));
        // The service is held in process-wide state: a reset drops it, and the next access creates
        // another with no memory of these reminders.
        ProcessState.Reset();
        Assert.NotSame(service, LocalNotifications.Service);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_warned_about_once_and_never_reaches_the_caller()
    {
        // A plain file where a parent folder is needed makes creating the data folder fail
        // whatever rights the test runs with.
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var service = new LocalNotificationService(Path.Combine(blocker, "data"), new Recorder(_shown));

        service.Initialize(false, 0, false);
        // A start cancels and schedules each of three reminders: six failed writes.
        for (var id = 1; id <= 3; id++) service.CancelNotification(id);
        for (var id = 1; id <= 3; id++) service.ScheduleNotification(10, "T", "x", id);
        service.CancelNotification(1);

        Assert.Single(_log.Messages(LogLevel.Warning), m => m.Contains("Could not write reminders", StringComparison.Ordinal));
        Assert.Empty(_log.Messages(LogLevel.Error));
        // Failed writes do not undo changes in memory: 1, 2 and 3 were scheduled, then 1 was
        // cancelled.
        Assert.Equal([2, 3], service.Pending.Select(r => r.Id));
    }

    [Fact]
    public void A_file_held_by_another_program_is_neither_set_aside_nor_overwritten()
    {
        var first = Start();
        first.ScheduleNotification(3600, "Back", "x", 1);
        var healthy = File.ReadAllText(FilePath);

        var second = Start();
        // FileShare.None makes other opens of the file fail while its content stays healthy. The
        // service was built before this, so it is the use inside the block that meets the lock.
        using (new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            second.Initialize(false, 0, false);
            second.CancelNotification(1);
            second.ScheduleNotification(60, "Soon", "y", 2);
        }

        Assert.Equal([FileName], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
        // Having failed to read the file, the service must not write it either: its own list holds
        // only id 2, and saving that would wipe out reminder 1.
        Assert.Equal(healthy, File.ReadAllText(FilePath));
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("could not be read", StringComparison.Ordinal));
        Assert.Equal([2], second.Pending.Select(r => r.Id));
    }

    private const string FileName = LocalNotificationService.FileName;

    [Fact]
    public void The_listing_shows_pending_reminders_by_due_time()
    {
        var service = Start();
        service.ScheduleNotification(72 * 3600, "We miss you!", "Come play with us!", 2);
        service.ScheduleNotification(24 * 3600, "We miss you!", "Come play with us!", 1);
        service.ScheduleNotification(90, "Soon", "in a moment", 3);
        // Half an hour on, id 3 (due after 90 seconds) is overdue, id 1 has 23h 30m left, and id 2
        // has 71.5 hours, printed as 2d 23h with the half hour dropped.
        _clock.Advance(TimeSpan.FromMinutes(30));
        var output = new StringWriter();

        Assert.Equal(0, LocalNotificationService.PrintPending(output, _folder));

        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("  ID  DUE (UTC)", lines[0]);
        Assert.Matches(@"^\s+3\s+2026-03-02 10:01\s+due now\s+Soon\s+in a moment$", lines[1]);
        Assert.Matches(@"^\s+1\s+2026-03-03 10:00\s+23h 30m\s+We miss you!\s+Come play with us!$", lines[2]);
        Assert.Matches(@"^\s+2\s+2026-03-05 10:00\s+2d 23h\s+", lines[3]);
    }

    /// <summary>
    /// A null content means no file is created, which counts as an empty list with exit code 0; a
    /// damaged file gives 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "No reminders pending.")]
    [InlineData("[1, 2", 1, "is damaged")]
    public void The_listing_of_an_empty_or_damaged_folder_says_so_and_changes_nothing(string? content, int exitCode, string said)
    {
        if (content != null) File.WriteAllText(FilePath, content);
        var output = new StringWriter();

        Assert.Equal(exitCode, LocalNotificationService.PrintPending(output, _folder));

        Assert.Contains(said, output.ToString());
        // Listing only reads: unlike Initialize, it neither creates a file nor moves a damaged one
        // aside.
        Assert.Equal(content != null, File.Exists(FilePath));
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
    }
}
