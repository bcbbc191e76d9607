/*
 * Tests how NotificationsManager schedules its reminders at each start of the game. One test
 * replaces the service with CallLog to check the exact calls; the others use StartGame, which
 * opens a real service on the same folder each time, so reminders pending from one start are found
 * by the next. Time comes from a manual clock, which lets days pass at once, and titles of
 * reminders that came due are collected in _shown.
 */
using Brastow.Engine;
using Brastow.StandIns;

namespace Ostrel.Tests.Support;

public sealed class NotificationsTests : SupportTestBase
{
    private static readonly DateTime Day0At10 = new(2026, 5, 4, 10, 0, 0, DateTimeKind.Utc);

    private readonly ManualClock _clock = new(Day0At10);
    private readonly List<string> _shown = new();

    private sealed class Recorder(List<string> into) : INotificationPresenter
    {
        public void Show(string title, string text) => into.Add(title);
    }

    /// <summary>Records the calls the manager makes, in order.</summary>
    private sealed class CallLog : ILocalNotificationService
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Calls are kept as text so that one list comparison checks order and arguments together.
        /// </summary>
        public void Initialize(bool willHandleReceivedNotifications, int startId, bool incrementalId) =>
            Calls.Add($"init {willHandleReceivedNotifications} {startId} {incrementalId}");
        public void CancelNotification(int id) => Calls.Add($"cancel {id}");
        public void ScheduleNotification(int triggerInSeconds, string title, string text, int id,
            IReadOnlyDictionary<string, string>? userData = null, string? notificationProfile = null, int badgeNumber = -1) =>
            Calls.Add($"schedule {id} {triggerInSeconds}s '{title}' '{text}' data={userData != null} profile={notificationProfile != null} badge={badgeNumber}");
    }

    public NotificationsTests() => Clock.Current = _clock;

    /// <summary>Starts the game again: a fresh service on the same data folder and a manager's first frame.</summary>
    private LocalNotificationService StartGame(Notification[]? reminders = null)
    {
        var service = new LocalNotificationService(Folder, new Recorder(_shown));
        LocalNotifications.Service = service;
        var manager = new GameObject("Services").AddComponent<NotificationsManager>();
        // Replaced before the first frame, because that is when the manager schedules.
        if (reminders != null) manager.ReminderNotifications = reminders;
        Host.Frame();
        // Removes the manager so that the next start does not meet an older one.
        GameObject.Destroy(manager.gameObject);
        Host.Frame();
        return service;
    }

    /// <summary>
    /// Release reminders come after 1, 3 and 7 days. A debug build shrinks each hour to 5 seconds,
    /// so 24 hours become 120 seconds, 72 become 360 and 168 become 840.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 86400, 259200, 604800 })]
    [InlineData(true, new[] { 120, 360, 840 })]
    public void The_first_frame_initialises_cancels_every_identifier_then_schedules_each_reminder(bool debug, int[] seconds)
    {
        Application.isDebugBuild = debug;
        var calls = new CallLog();
        LocalNotifications.Service = calls;

        new GameObject("Services").AddComponent<NotificationsManager>();
        Host.Frame();

        Assert.Equal(
        [
            "init False 0 False", "cancel 1", "cancel 2", "cancel 3",
            $"schedule 1 {seconds[0]}s 'We miss you!' 'Come play with us!' data=False profile=False badge=-1",
            $"schedule 2 {seconds[1]}s 'We miss you!' 'Come play with us!' data=False profile=False badge=-1",
            $"schedule 3 {seconds[2]}s 'We really miss you!' 'Come play with us!' data=False profile=False badge=-1",
        ], calls.Calls);
    }

    [Fact]
    public void Each_start_moves_the_reminders_to_count_from_that_moment()
    {
        Assert.Equal([Day0At10.AddDays(1), Day0At10.AddDays(3), Day0At10.AddDays(7)], StartGame().Pending.Select(r => r.DueUtc));

        // After two days and two hours the one-day reminder is overdue and is shown once. The
        // other two are still pending and are replaced by a new set counted from now.
        _clock.UtcNowValue = Day0At10.AddDays(2).AddHours(2);
        var day2At12 = _clock.UtcNowValue;

        Assert.Equal([day2At12.AddDays(1), day2At12.AddDays(3), day2At12.AddDays(7)], StartGame().Pending.Select(r => r.DueUtc));
        Assert.Equal(["We miss you!"], _shown);
    }

    [Fact]
    public void A_release_player_who_starts_the_game_every_day_never_sees_a_reminder()
    {
        for (var day = 0; day < 30; day++)
        {
            StartGame();
            // One minute short of the first reminder's 24 hours, so each start replaces it just
            // before it would be due.
            _clock.Advance(TimeSpan.FromHours(23) + TimeSpan.FromMinutes(59));
        }

        Assert.Empty(_shown);
    }

    [Fact]
    public void A_scene_with_two_reminders_leaves_a_third_one_of_an_earlier_version_pending()
    {
        StartGame();
        _clock.Advance(TimeSpan.FromHours(1));

        // Two reminders mean that only identifiers 1 and 2 are cancelled and set again, here 2 and
        // 4 hours ahead. Number 3 keeps the time from the first start.
        var pending = StartGame([new("a", "A", "a", 2), new("b", "B", "b", 4)]).Pending;

        Assert.Equal([(3, Day0At10.AddDays(7)), (1, _clock.UtcNow.AddHours(2)), (2, _clock.UtcNow.AddHours(4))],
            pending.Select(r => (r.Id, r.DueUtc)));
    }
}
