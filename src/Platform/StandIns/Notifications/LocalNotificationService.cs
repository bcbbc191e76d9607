using System.Globalization;
using System.Text.Json;
using Brastow.Engine;

namespace Brastow.StandIns;

/// <summary>
/// The desktop stand-in of the local-notification service. Pending reminders live in
/// notifications.json in the data folder with their due times; a reminder that fell due while the game
/// was closed is shown once, when the service is next initialised. Without a data folder the reminders
/// are kept in memory only (tests and tools). Dates come from <see cref="Clock"/>.
/// Main thread only. Storage failures are logged and never reach the caller.
/// </summary>
public sealed class LocalNotificationService : ILocalNotificationService
{
    public const string FileName = "notifications.json";


    private readonly INotificationPresenter _presenter;
    private List<PendingReminder>? _pending;
    private bool _writeFailed;
    private bool _keepFile;
    private int _batchDepth;
    private bool _batchChanged;

    public LocalNotificationService(string? dataFolder, INotificationPresenter? presenter = null)
    {
        DataFolder = dataFolder;
        _presenter = presenter ?? new DesktopNotificationPresenter();
    }

    /// <summary>The folder of notifications.json, or null to keep reminders in memory.</summary>
    public string? DataFolder { get; }

    private string FilePath => Path.Combine(DataFolder!, FileName);

    /// <summary>The reminders waiting to be shown, in scheduling order.</summary>
    public IReadOnlyList<PendingReminder> Pending => Loaded();

    // Identifiers are always the caller's: the game passes its own and asks for no numbering.
    public void Initialize(bool willHandleReceivedNotifications, int startId, bool incrementalId)
    {
        DeliverDue();
    }

    public IDisposable BatchChanges()
    {
        _batchDepth++;
        return new Batch(this);
    }

    private sealed class Batch(LocalNotificationService owner) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--owner._batchDepth > 0 || !owner._batchChanged) return;
            owner._batchChanged = false;
            owner.Write();
        }
    }

    public void CancelNotification(int id)
    {
        if (Loaded().RemoveAll(r => r.Id == id) > 0) Write();
    }

    public void ScheduleNotification(int triggerInSeconds, string title, string text, int id,
        IReadOnlyDictionary<string, string>? userData = null, string? notificationProfile = null, int badgeNumber = -1)
    {
        var pending = Loaded();
        pending.RemoveAll(r => r.Id == id);
        pending.Add(new PendingReminder
        {
            Id = id,
            Title = title,
            Text = text,
            DueUtc = Clock.UtcNow.AddSeconds(Math.Max(0, triggerInSeconds)),
            BadgeNumber = badgeNumber,
            Profile = notificationProfile,
            UserData = userData,
        });
        Write();
    }

    /// <summary>Shows every reminder that is due now, once, and forgets it.</summary>
    public void DeliverDue()
    {
        var now = Clock.UtcNow;
        var pending = Loaded();
        var due = pending.Where(r => r.DueUtc <= now).OrderBy(r => r.DueUtc).ToList();
        if (due.Count == 0) return;
        pending.RemoveAll(due.Contains);
        // Forget first: a reminder must not be shown twice even if showing it fails.
        Write();
        foreach (var r in due) _presenter.Show(r.Title, r.Text);
    }

    private List<PendingReminder> Loaded()
    {
        if (_pending != null) return _pending;
        if (DataFolder == null) return _pending = new List<PendingReminder>();
        var read = Read(FilePath);
        if (read.Unreadable != null)
        {
            // Perhaps whole but held by another program: neither set aside nor overwritten this run.
            _keepFile = true;
            Log.Warning($"Reminder file {FilePath} could not be read ({read.Unreadable}); it is left as it is and reminders are kept in memory this run.");
        }
        else if (read.Problem != null) MoveAside(read.Problem);
        return _pending = read.Reminders ?? new List<PendingReminder>();
    }

    // A damaged file that cannot be moved is not written over either: the next write would have lost it.
    private void MoveAside(string problem)
    {
        if (!DurableFile.SetAsideOrStop(FilePath, "Reminder file", problem, " and started with no reminders", "reminders are kept in memory this run")) _keepFile = true;
    }

    // Temporary file, flushed to disk, then renamed over the old one, so a crash leaves either file whole.
    private void Write()
    {
        if (DataFolder == null || _keepFile) return;
        if (_batchDepth > 0)
        {
            _batchChanged = true;
            return;
        }
        try
        {
            DurableFile.WriteAtomically(FilePath, JsonSerializer.SerializeToUtf8Bytes(new ReminderFile { Pending = _pending }, ReminderFileJson.Default.ReminderFile));
        }
        catch (Exception e) when (DurableFile.IsStorageFailure(e))
        {
            // A read-only or full disk fails every write alike: one warning a run says it all.
            if (_writeFailed) return;
            _writeFailed = true;
            Log.Warning($"Could not write reminders to {FilePath}: {e.Message} Reminders are kept in memory while writing fails.");
            return;
        }
        if (_writeFailed) Log.Info($"Reminders written to {FilePath} again.");
        _writeFailed = false;
    }

    private sealed record ReadResult(List<PendingReminder>? Reminders, string? Problem, string? Unreadable = null);

    /// <summary>Reads the file without changing anything; a missing file is an empty list.</summary>
    private static ReadResult Read(string path)
    {
        if (Directory.Exists(path)) return new ReadResult(null, "it is a folder, not a file");
        if (!File.Exists(path)) return new ReadResult(null, null);
        try
        {
            var file = JsonSerializer.Deserialize(File.ReadAllBytes(path), ReminderFileJson.Default.ReminderFile);
            if (file?.Format != ReminderFile.FormatName || file.Pending == null)
                return new ReadResult(null, "not a reminder file");
            if (file.Pending.Any(r => r is null || r.Title is null || r.Text is null))
                return new ReadResult(null, "an entry lacks its title or text");
            return new ReadResult(file.Pending, null);
        }
        catch (JsonException e) { return new ReadResult(null, "not valid JSON: " + e.Message); }
        catch (Exception e) when (DurableFile.IsStorageFailure(e)) { return new ReadResult(null, null, e.Message); }
    }

    /// <summary>Prints the pending reminders of a data folder as a table (for <c>brastow reminders</c>); 0 on success.</summary>
    public static int PrintPending(TextWriter output, string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        var read = Read(path);
        if (read.Problem != null || read.Unreadable != null)
        {
            output.WriteLine(read.Problem != null ? $"{path} is damaged ({read.Problem})." : $"{path} could not be read ({read.Unreadable}).");
            return 1;
        }
        var pending = read.Reminders ?? new List<PendingReminder>();
        if (pending.Count == 0)
        {
            output.WriteLine("No reminders pending.");
            return 0;
        }
        var now = Clock.UtcNow;
        output.WriteLine($"{"ID",4}  {"DUE (UTC)",-16}  {"IN",-10}  {"TITLE",-24}  TEXT");
        foreach (var r in pending.OrderBy(r => r.DueUtc).ThenBy(r => r.Id))
        {
            var due = r.DueUtc.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            output.WriteLine($"{r.Id,4}  {due,-16}  {Until(r.DueUtc - now),-10}  {r.Title,-24}  {r.Text}");
        }
        return 0;
    }

    private static string Until(TimeSpan left) =>
        left <= TimeSpan.Zero ? "due now"
        : left.TotalDays >= 1 ? $"{(int)left.TotalDays}d {left.Hours}h"
        : left.TotalHours >= 1 ? $"{left.Hours}h {left.Minutes}m"
        : $"{Math.Max(1, (int)Math.Ceiling(left.TotalMinutes))}m";
}
