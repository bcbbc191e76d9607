using Brastow.Engine;
using Brastow.StandIns;

namespace Ostrel;

/// <summary>
/// Reschedules the come-back reminders on every start, so they only fire after that long without
/// play. Runs on the main thread, on its first frame; its Start needs no window, so the window host runs it while
/// the window opens.
/// </summary>
[StartBeforeFirstFrame]
public class NotificationsManager : Component
{
    /// <summary>The reminders, in identifier order (the reminder at position i has identifier i, from 1).</summary>
    public Notification[] ReminderNotifications =
    [
        new("1days", "We miss you!", "Come play with us!", 24),
        new("3days", "We miss you!", "Come play with us!", 72),
        new("7days", "We really miss you!", "Come play with us!", 168),
    ];

    /// <summary>Seconds per reminder hour: an hour in release, five seconds in a debug run.</summary>
    public static int SecondsPerHour => Application.isDebugBuild ? 5 : 3600;

    protected override void Start()
    {
        var service = LocalNotifications.Service;
        service.Initialize(willHandleReceivedNotifications: false, startId: 0, incrementalId: false);
        using var batch = service.BatchChanges();
        for (var id = 1; id <= ReminderNotifications.Length; id++) service.CancelNotification(id);
        for (var i = 0; i < ReminderNotifications.Length; i++)
        {
            var reminder = ReminderNotifications[i];
            service.ScheduleNotification(reminder.Hours * SecondsPerHour, reminder.Title, reminder.Text, i + 1,
                userData: null, notificationProfile: null, badgeNumber: -1);
        }
    }
}
