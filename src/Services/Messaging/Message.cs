using Brastow.Engine;

namespace Ostrel;

/// <summary>
/// One notification on the bus. Built by the poster, on the poster's thread, and handed to the
/// observers of its ID on that same thread.
/// </summary>
public sealed class Message
{
    /// <summary>The ID under which the message was posted.</summary>
    public string ID { get; set; } = "";

    /// <summary>The payload, or null. Keys are per message ID; values are strings, boxed numbers or callbacks.</summary>
    public Dictionary<string, object?>? data { get; set; }

    /// <summary>The object that posted the message, held weakly so a message never keeps it alive.</summary>
    public WeakReference<object> sender { get; set; } = new(null!);

    /// <summary>
    /// The sender if it still exists: null when none was given, when it has been collected, or when it
    /// is a scene object or component that has been destroyed.
    /// </summary>
    public object? Sender
    {
        get
        {
            if (!sender.TryGetTarget(out var target)) return null;
            return target switch
            {
                GameObject go => go.IsAlive() ? go : null,
                Component c => c.IsAlive() ? c : null,
                _ => target,
            };
        }
    }

    public override string ToString() => $"Message [{ID}]";
}

/// <summary>
/// An observer of bus messages. A multicast callback: combining appends, removing takes out the last
/// occurrence, and two callbacks are equal when they bind the same method to the same object.
/// Runs on the thread of the post.
/// </summary>
public delegate void MessageObserver(Message message);
