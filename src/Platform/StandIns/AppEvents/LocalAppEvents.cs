using Brastow.Engine;

namespace Brastow.StandIns;

/// <summary>How the local app-events stand-in behaves; tests make it slow or failing.</summary>
public sealed record AppEventsOptions
{
    /// <summary>Frames between <see cref="IAppEventsService.Init"/> and its completion (at least 1).</summary>
    public int InitFrames { get; init; } = 1;

    /// <summary>When set, every call throws <see cref="AppEventsException"/>, as a broken service would.</summary>
    public bool FailCalls { get; init; }
}

/// <summary>An error reported by the app-events service.</summary>
public sealed class AppEventsException(string message) : Exception(message);

/// <summary>
/// The desktop stand-in of the social network's app-events service: every call becomes one record in
/// an <see cref="IAppEventStore"/> (by default a JSON-lines file in the data folder). Main thread.
/// </summary>
public sealed class LocalAppEvents(IAppEventStore store, AppEventsOptions? options = null) : IAppEventsService
{
    private readonly AppEventsOptions _options = options ?? new AppEventsOptions();

    public const string InitKind = "initialise";
    public const string ActivateKind = "activate_app";
    public const string EventKind = "app_event";
    public const string PurchaseKind = "purchase";

    public IAppEventStore Store => store;

    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onVisibilityChanged)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        Record(InitKind, null, null, null);
        var go = new GameObject("AppEvents init");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent(new InitCompletion(Time.frameCount + Math.Max(1, _options.InitFrames), () =>
        {
            IsInitialized = true;
            Log.Info("App events: initialised.");
            onInitComplete();
        }));
    }

    public void ActivateApp() => Record(ActivateKind, null, null, null);

    public void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters) =>
        Record(EventKind, eventName, valueToSum, parameters);

    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?>? parameters) =>
        Record(PurchaseKind, currency, amount, parameters);

    private void Record(string kind, string? name, float? value, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (_options.FailCalls) throw new AppEventsException($"App events: {kind} failed.");
        store.Append(new AppEventRecord(Clock.UtcNow, kind, name, value, parameters));
    }

    /// <summary>Completes an initialisation on its frame, then goes away.</summary>
    private sealed class InitCompletion(long dueFrame, Action complete) : Component
    {
        private bool _done;

        protected override void Update()
        {
            if (_done || Time.frameCount < dueFrame) return;
            _done = true;
            GameObject.Destroy(gameObject);
            complete();
        }
    }
}
