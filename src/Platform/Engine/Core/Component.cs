using System.Collections;

namespace Brastow.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>. All hooks run on the main thread.
/// </summary>
/// <remarks>
/// Hook order, fixed and tested:
/// <list type="number">
/// <item><c>Awake</c> (created) and <c>OnEnable</c> (enabled) run as soon as the component exists on an
/// object that is active in the hierarchy, or when that object first becomes active.</item>
/// <item><c>Start</c> (first frame) runs once, in the frame's first-frame phase, before the component's
/// first <c>Update</c>.</item>
/// <item>Each frame, before <c>Update</c>: zero or more fixed physics steps, each running
/// <c>IFixedUpdate.FixedUpdate</c> on started components, then the simulation, then
/// <c>ITriggerListener</c> exits and enters.</item>
/// <item>Each frame: <c>Update</c>, then due routines, then <c>LateUpdate</c>, then (drawing) <c>OnGUI</c>.</item>
/// <item><c>OnDisable</c> when the component or its object is switched off; every-frame calls stop.</item>
/// <item><c>OnDestroy</c> at the end of the frame in which Destroy was called (after <c>OnDisable</c>).</item>
/// <item><c>OnApplicationQuit</c> on every live component when the application quits, before the
/// final destroys.</item>
/// </list>
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    private bool _started;
    private bool _destroyQueued;
    private bool _destroyDone;

    internal bool Awoken;
    internal bool EnableCalled;
    internal int Order;

    internal bool Started
    {
        get => _started;
        set { _started = value; RefreshRunnable(); }
    }

    internal bool DestroyQueued
    {
        get => _destroyQueued;
        set { _destroyQueued = value; HierarchyChanges.Changed(); RefreshRunnable(); }
    }

    internal bool DestroyDone
    {
        get => _destroyDone;
        set { _destroyDone = value; HierarchyChanges.Changed(); RefreshRunnable(); }
    }

    /// <summary>
    /// Started, not being destroyed, enabled and active in the hierarchy: the every-frame hooks run. Kept up to
    /// date by every change to one of those, so the frame loop reads one flag instead of walking the parents.
    /// </summary>
    internal bool Runnable { get; private set; }

    internal void RefreshRunnable() =>
        Runnable = _started && !_destroyQueued && !_destroyDone && _enabled && gameObject is { } go && go.activeInHierarchy;

    /// <summary>True once the destroy of this component (or its object) has been carried out.</summary>
    public bool IsDestroyed => DestroyDone;

    /// <summary>A disabled component gets no every-frame calls.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            HierarchyChanges.Changed();
            RefreshRunnable();
            if (gameObject != null) ObjectRegistry.OnComponentEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !DestroyDone && gameObject.activeInHierarchy;

    // Hooks are overridden as `protected override`; the engine calls them through the invokers below.
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnGUI() => OnGUI();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnApplicationQuit() => OnApplicationQuit();

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component; it runs at once up to its first yield.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => Routines.StopOwnedBy(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public Routine Invoke(Action action, float seconds) => StartCoroutine(Delayed(action, new WaitForSeconds(seconds)));

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of real time.</summary>
    public Routine InvokeRealtime(Action action, float seconds) =>
        StartCoroutine(Delayed(action, new WaitForSecondsRealtime(seconds)));

    private static IEnumerator Delayed(Action action, object wait)
    {
        yield return wait;
        action();
    }

    public override string ToString() => $"{GetType().Name} on '{gameObject?.name}'";
}
