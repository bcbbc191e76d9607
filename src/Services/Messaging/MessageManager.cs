using Brastow.Engine;

namespace Ostrel;

/// <summary>
/// The process-wide, string-keyed message bus. Observers register per message ID and are called at
/// once, on the poster's thread, before the post returns.
/// </summary>
/// <remarks>
/// Registration happens on the main thread, while the ad service posts from its own thread. The table
/// is therefore read and written under a lock; observers are called outside it, so an observer may
/// post or register in turn and an observer's exception reaches the poster unchanged.
/// </remarks>
public sealed class MessageManager
{
    private static MessageManager _main = new();

    private readonly Dictionary<string, MessageObserver?> _observers = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    private MessageManager() { }

    /// <summary>The shared bus. Any thread.</summary>
    public static MessageManager main => Volatile.Read(ref _main);

    /// <summary>
    /// A copy of the table: one combined observer per message ID. An entry, once made, stays; its value is
    /// null when every observer has been removed.
    /// </summary>
    public IReadOnlyDictionary<string, MessageObserver?> observers
    {
        get { lock (_gate) return new Dictionary<string, MessageObserver?>(_observers, StringComparer.Ordinal); }
    }

    /// <summary>Appends the observer to those of the ID; adding it twice makes it run twice. Main thread.</summary>
    public void AddObserver(string messageID, MessageObserver messageObserver)
    {
        ArgumentNullException.ThrowIfNull(messageID);
        lock (_gate)
        {
            _observers[messageID] = _observers.TryGetValue(messageID, out var entry)
                ? entry + messageObserver
                : messageObserver;
        }
    }

    /// <summary>
    /// Removes the last occurrence of the observer (a freshly made callback binding the same method to the
    /// same object will do). Unknown IDs and observers are ignored. Main thread.
    /// </summary>
    public void RemoveObserver(string messageID, MessageObserver messageObserver)
    {
        ArgumentNullException.ThrowIfNull(messageID);
        lock (_gate)
        {
            if (_observers.TryGetValue(messageID, out var entry))
                _observers[messageID] = entry - messageObserver;
        }
    }

    /// <summary>
    /// Posts a message built from the arguments; a null or empty ID is ignored without a log line.
    /// Any thread; observers run on the calling thread.
    /// </summary>
    public void PostNotification(string? messageID, object? messageSender, Dictionary<string, object?>? messageData)
    {
        if (string.IsNullOrEmpty(messageID)) return;
        PostNotification(new Message
        {
            ID = messageID,
            data = messageData,
            sender = new WeakReference<object>(messageSender!),
        });
    }

    /// <summary>
    /// Calls the observers of the message's ID in registration order. An observer's exception is not
    /// caught: it reaches the caller and the observers after it are skipped. Any thread.
    /// </summary>
    public void PostNotification(Message message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // One line per message: debug level, so play does not pay for it.
        Log.Debug("MessageManager:Posting Notification [" + message.ID + "]");
        MessageObserver? entry;
        lock (_gate) _observers.TryGetValue(message.ID ?? "", out entry);
        if (entry == null) return;
        Log.Debug("MessageManager:Notification posted!");
        entry(message);
    }

    internal static void Reset() => Volatile.Write(ref _main, new MessageManager());
}
