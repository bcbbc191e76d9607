namespace Ostrel;

/// <summary>The life of a future: pending, producing on a worker, then finally succeeded or failed.</summary>
public enum FutureState
{
    Pending = 0,
    Processing = 1,
    Success = 2,
    Error = 3,
}

/// <summary>Called on the main thread with the completed future.</summary>
public delegate void FutureCallback<T>(IFuture<T> future);

/// <summary>A read-only view of a <see cref="Future{T}"/>.</summary>
public interface IFuture<T>
{
    /// <summary>The current state. Any thread.</summary>
    FutureState state { get; }

    /// <summary>The result; throws unless the state is <see cref="FutureState.Success"/>. Any thread.</summary>
    T value { get; }

    /// <summary>The failure; throws unless the state is <see cref="FutureState.Error"/>. Any thread.</summary>
    Exception error { get; }

    /// <summary>Calls back on success (at once when already succeeded, on the main thread). Register on the main thread.</summary>
    IFuture<T> OnSuccess(FutureCallback<T> callback);

    /// <summary>Calls back on failure (at once when already failed, on the main thread). Register on the main thread.</summary>
    IFuture<T> OnError(FutureCallback<T> callback);

    /// <summary>Calls back on either outcome. Register on the main thread.</summary>
    IFuture<T> OnComplete(FutureCallback<T> callback);
}

/// <summary>
/// A single-assignment result: completed once with a value or an error, from any thread, and its
/// callbacks always run on the main thread through the <see cref="Dispatcher"/>. <see cref="Process"/>
/// produces the value on a thread-pool worker.
/// </summary>
/// <remarks>
/// The callback lists are touched only on the main thread: registration is meant for it, and completion
/// from another thread hands the flush to the dispatcher.
/// </remarks>
public sealed class Future<T> : IFuture<T>
{
    private int _state = (int)FutureState.Pending;
    private T _value = default!;
    private Exception? _error;
    private readonly List<FutureCallback<T>> _successCallbacks = new();
    private readonly List<FutureCallback<T>> _errorCallbacks = new();
    // Serialises the leave-Pending transitions, so two threads completing at once cannot both win.
    private readonly object _transition = new();

    public FutureState state
    {
        get => (FutureState)Interlocked.CompareExchange(ref _state, 0, 0);
        private set => Interlocked.Exchange(ref _state, (int)value);
    }

    public T value => state == FutureState.Success
        ? _value
        : throw new InvalidOperationException("value is not available unless state is Success.");

    public Exception error => state == FutureState.Error
        ? _error!
        : throw new InvalidOperationException("error is not available unless state is Error.");

    public IFuture<T> OnSuccess(FutureCallback<T> callback) => Register(callback, FutureState.Success, _successCallbacks);

    public IFuture<T> OnError(FutureCallback<T> callback) => Register(callback, FutureState.Error, _errorCallbacks);

    public IFuture<T> OnComplete(FutureCallback<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        switch (state)
        {
            case FutureState.Success or FutureState.Error: CallNowOrQueue(callback); break;
            default:
                AddOnce(_successCallbacks, callback);
                AddOnce(_errorCallbacks, callback);
                break;
        }
        return this;
    }

    /// <summary>
    /// Completes with <paramref name="value"/>. On the main thread the success callbacks run before this
    /// returns; from another thread they run on the dispatcher's next pass. Throws unless pending.
    /// </summary>
    public void Assign(T value)
    {
        lock (_transition)
        {
            if (state != FutureState.Pending)
                throw new InvalidOperationException("Cannot assign a value to a future that isn't in the Pending state.");
            SetValue(value);
        }
        Dispatcher.InvokeAsync(FlushSuccessCallbacks);
    }

    /// <summary>Completes with <paramref name="error"/>; the error callbacks run as for <see cref="Assign"/>. Throws unless pending.</summary>
    public void Fail(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        lock (_transition)
        {
            if (state != FutureState.Pending)
                throw new InvalidOperationException("Cannot fail future that isn't in the Pending state.");
            SetError(error);
        }
        Dispatcher.InvokeAsync(FlushErrorCallbacks);
    }

    /// <summary>
    /// Runs <paramref name="func"/> on a thread-pool worker and completes with its result, or fails with
    /// the exception it throws. Throws unless pending; while processing, the future refuses
    /// <see cref="Assign"/> and <see cref="Fail"/>.
    /// </summary>
    public IFuture<T> Process(Func<T> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        lock (_transition)
        {
            if (state != FutureState.Pending)
                throw new InvalidOperationException("Cannot process a future that isn't in the Pending state.");
            state = FutureState.Processing;
        }
        ThreadPool.QueueUserWorkItem(_ =>
        {
            T result;
            try { result = func(); }
            catch (Exception e)
            {
                SetError(e);
                Dispatcher.InvokeAsync(FlushErrorCallbacks);
                return;
            }
            SetValue(result);
            Dispatcher.InvokeAsync(FlushSuccessCallbacks);
        });
        return this;
    }

    // The state is written last, so whoever sees it final also sees the value or error.
    private void SetValue(T value)
    {
        _value = value;
        _error = null;
        state = FutureState.Success;
    }

    private void SetError(Exception error)
    {
        _value = default!;
        _error = error;
        state = FutureState.Error;
    }

    private void FlushSuccessCallbacks() => Flush(_successCallbacks, _errorCallbacks);

    private void FlushErrorCallbacks() => Flush(_errorCallbacks, _successCallbacks);

    // A throwing callback stops the flush and leaves both lists as they are.
    private void Flush(List<FutureCallback<T>> called, List<FutureCallback<T>> dropped)
    {
        foreach (var callback in called.ToArray()) callback(this);
        called.Clear();
        dropped.Clear();
    }

    private IFuture<T> Register(FutureCallback<T> callback, FutureState outcome, List<FutureCallback<T>> waiting)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var now = state;
        if (now == outcome) CallNowOrQueue(callback);
        else if (now is FutureState.Pending or FutureState.Processing) AddOnce(waiting, callback);
        return this;
    }

    private void CallNowOrQueue(FutureCallback<T> callback) => Dispatcher.InvokeAsync(() => callback(this));

    private static void AddOnce(List<FutureCallback<T>> list, FutureCallback<T> callback)
    {
        if (!list.Contains(callback)) list.Add(callback);
    }
}
