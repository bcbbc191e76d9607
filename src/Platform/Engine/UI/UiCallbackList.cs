namespace Brastow.Engine.UI;

/// <summary>
/// An ordered list of callbacks (a widget's click or change list). Listeners run in the order they were
/// added; a listener added or removed while the list runs takes effect from the next call. Main thread only.
/// </summary>
public abstract class UiCallbackList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(TDelegate listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes every entry equal to <paramref name="listener"/> (same target and method).</summary>
    public void RemoveListener(TDelegate listener) => _listeners.RemoveAll(l => l.Equals(listener));

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>The listeners as they stand now; an exception in one stops the rest and reaches the caller.</summary>
    protected TDelegate[] Snapshot() => _listeners.Count == 0 ? [] : _listeners.ToArray();
}

/// <summary>A list of callbacks without arguments (a button's click list).</summary>
public class UiEvent : UiCallbackList<Action>
{
    public void Invoke()
    {
        foreach (var listener in Snapshot()) listener();
    }
}

/// <summary>A list of callbacks taking the widget's new value.</summary>
public class UiEvent<T> : UiCallbackList<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Snapshot()) listener(value);
    }
}
