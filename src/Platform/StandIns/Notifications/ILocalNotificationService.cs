namespace Brastow.StandIns;

/// <summary>
/// The platform's local-notification service: reminders shown once after a delay, also while the game
/// is not running. Main thread only.
/// </summary>
public interface ILocalNotificationService
{
    /// <summary>Gets the service ready to cancel and schedule; call once at start-up.</summary>
    void Initialize(bool willHandleReceivedNotifications, int startId, bool incrementalId);

    /// <summary>Removes the pending notification with that identifier; nothing happens when none is pending.</summary>
    void CancelNotification(int id);

    /// <summary>Schedules a notification <paramref name="triggerInSeconds"/> from now, replacing a pending one with the same identifier.</summary>
    void ScheduleNotification(int triggerInSeconds, string title, string text, int id,
        IReadOnlyDictionary<string, string>? userData = null, string? notificationProfile = null, int badgeNumber = -1);

    /// <summary>
    /// Holds the changes made until the returned scope is disposed and keeps them in one go, so a start that
    /// cancels and schedules a dozen reminders writes its file once rather than once per call.
    /// </summary>
    IDisposable BatchChanges() => NoBatch.Instance;
}

internal sealed class NoBatch : IDisposable
{
    public static readonly NoBatch Instance = new();
    public void Dispose() { }
}

/// <summary>Shows a notification that has fallen due.</summary>
public interface INotificationPresenter
{
    void Show(string title, string text);
}

/// <summary>
/// The notification service the game uses: one that keeps reminders in memory and only logs them,
/// until a host installs the file-backed stand-in for its data folder (as the preference store does).
/// </summary>
public static class LocalNotifications
{
    private static ILocalNotificationService? _service;

    public static ILocalNotificationService Service
    {
        get => _service ??= new LocalNotificationService(null, DesktopNotificationPresenter.LogOnly);
        set => _service = value;
    }

    internal static void Reset() => _service = null;
}
