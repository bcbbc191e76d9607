using System.Runtime.CompilerServices;
using Brastow.Engine;

namespace Brastow.StandIns;

/// <summary>
/// The social network's app-events service: what the analytics layer reports to it. Main thread.
/// </summary>
public interface IAppEventsService
{
    /// <summary>True once <see cref="Init"/> has completed in this process.</summary>
    bool IsInitialized { get; }

    /// <summary>
    /// Starts initialisation; it completes on a later frame, when <paramref name="onInitComplete"/> is
    /// called on the main thread. <paramref name="onVisibilityChanged"/> is told whether the game is shown
    /// when the service covers it (never, on the desktop).
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onVisibilityChanged);

    /// <summary>Records an app activation (a launch).</summary>
    void ActivateApp();

    /// <summary>Records a named event with an optional value to sum and optional parameters.</summary>
    void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters);

    /// <summary>Records a purchase of <paramref name="amount"/> in <paramref name="currency"/>.</summary>
    void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?>? parameters);
}

/// <summary>The app-events service the services library talks to; replaceable, so tests can inject their own.</summary>
public static class AppEvents
{
    private static IAppEventsService? _service;

    /// <summary>
    /// The service in use. Unless set, the local stand-in writing to analytics/events.jsonl in
    /// <see cref="Application.persistentDataPath"/> (read at each write). Main thread.
    /// </summary>
    public static IAppEventsService Service
    {
        get => _service ??= new LocalAppEvents(new JsonLinesAppEventStore(() => Application.persistentDataPath));
        set => _service = value;
    }

    [ModuleInitializer]
    internal static void RegisterReset() => ProcessState.Register(static () => _service = null);
}
