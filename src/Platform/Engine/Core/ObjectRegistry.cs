/*
 * Keeps static lists of the live objects and components and turns changes to them into hook calls.
 * A new component joins the list of each per-frame hook its type overrides, and once its object is
 * active it gets Awake, OnEnable and a place in the queue for Start. RunStarts has to come before
 * RunUpdates and RunLateUpdates in a frame, because a component is not Runnable until Started is
 * set. Destroy only marks and queues; FlushDestroys runs the closing hooks and then compacts the
 * lists. Hooks can call back in here at nearly every step, so flags are set before hooks run and
 * queues are read by index.
 */
using System.Reflection;

namespace Brastow.Engine;

/// <summary>
/// The registry of live objects and the dispatcher of component hooks. Main thread only.
/// Objects and components are kept in creation order, which every lookup follows.
/// </summary>
internal static class ObjectRegistry
{
    private static readonly List<GameObject> Objects = new();
    private static readonly List<Component> AllComponents = new();
    private static readonly List<Component> PendingStart = new();
    private static readonly List<Component> Updaters = new();
    private static readonly List<Component> LateUpdaters = new();
    private static readonly List<Component> GuiDrawers = new();
    private static readonly List<GameObject> DestroyQueue = new();
    private static readonly List<Component> ComponentDestroyQueue = new();
    private static readonly List<(double due, GameObject obj)> DelayedDestroys = new();
    private static readonly Dictionary<Type, Hooks> HookCache = new();
    private static long _serial;
    private static int _componentOrder;
    /// <summary>
    /// Set whenever something reaches DestroyDone, so that a flush which removed nothing skips the
    /// scan of the lists in Compact.
    /// </summary>
    private static bool _removedAny;

    [Flags]
    private enum Hooks { None = 0, Update = 1, LateUpdate = 2, OnGUI = 4 }

    public static int ObjectCount => Objects.Count;

    internal static IReadOnlyList<GameObject> AllObjects => Objects;

    public static void Register(GameObject obj)
    {
        obj.Serial = ++_serial;
        // An object created while a scene is loading belongs to that scene, not to the one still
        // active.
        obj.SceneName = SceneManager.LoadingSceneName ?? SceneManager.ActiveSceneName;
        obj.Registered = true;
        Objects.Add(obj);
    }

    /// <summary>
    /// Works out by reflection, once per type, which per-frame hooks are overridden. A type that
    /// overrides Update and OnGUI gets 1 | 4 = 5 and is never visited by the LateUpdate loop.
    /// </summary>
    private static Hooks HooksOf(Type type)
    {
        if (HookCache.TryGetValue(type, out var hooks)) return hooks;
        hooks = Hooks.None;
        if (Overrides(type, "Update")) hooks |= Hooks.Update;
        if (Overrides(type, "LateUpdate")) hooks |= Hooks.LateUpdate;
        if (Overrides(type, "OnGUI")) hooks |= Hooks.OnGUI;
        HookCache[type] = hooks;
        return hooks;
    }

    /// <summary>
    /// The lookup returns the most derived parameterless method, so a declaring type other than
    /// Component means that some class in between overrides the hook.
    /// </summary>
    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)
            ?.DeclaringType != typeof(Component);

    public static void OnComponentAdded(Component c)
    {
        c.Order = ++_componentOrder;
        AllComponents.Add(c);
        var hooks = HooksOf(c.GetType());
        if ((hooks & Hooks.Update) != 0) Updaters.Add(c);
        if ((hooks & Hooks.LateUpdate) != 0) LateUpdaters.Add(c);
        if ((hooks & Hooks.OnGUI) != 0) GuiDrawers.Add(c);
        // Comes before Activate, so the listener knows the component by the time its Awake runs.
        HierarchyChanges.ComponentAdded?.Invoke(c);
        // On an inactive object nothing more happens now; OnHierarchyActiveChanged activates the
        // component when the object is switched on.
        if (c.gameObject.activeInHierarchy) Activate(c);
    }

    private static void Activate(Component c)
    {
        if (c.DestroyDone) return;
        if (!c.Awoken)
        {
            // Set before the call, so that an Awake which toggles its own object or component
            // cannot cause a second Awake.
            c.Awoken = true;
            Call(c, static x => x.InvokeAwake(), "Awake");
            // Awake may have switched its own object off; OnEnable then waits for the next
            // activation.
            if (c.DestroyDone || !c.gameObject.activeInHierarchy) return;
        }
        // A disabled component has had its Awake but stops here. EnableCalled pairs each OnEnable
        // with one OnDisable: if Awake turns enabled off and on again, the nested call has already
        // run OnEnable and this one skips it.
        if (c.enabled && !c.EnableCalled)
        {
            c.EnableCalled = true;
            Call(c, static x => x.InvokeOnEnable(), "OnEnable");
            // Enabling, disabling and enabling again before the first frame queues the component
            // twice; the Started check in the start loops drops the second entry.
            if (!c.Started) PendingStart.Add(c);
        }
    }

    private static void Deactivate(Component c)
    {
        // A component that never got OnEnable gets no OnDisable either.
        if (!c.EnableCalled) return;
        c.EnableCalled = false;
        Call(c, static x => x.InvokeOnDisable(), "OnDisable");
    }

    /// <summary>
    /// Switching off only the component does not stop its routines here, whereas switching off its
    /// object does, in OnHierarchyActiveChanged.
    /// </summary>
    public static void OnComponentEnabledChanged(Component c)
    {
        if (c.DestroyDone || !c.gameObject.activeInHierarchy) return;
        if (c.enabled) Activate(c);
        else Deactivate(c);
    }

    public static void OnHierarchyActiveChanged(GameObject root, bool active)
    {
        // The subtree is copied first, because the hooks below may add components or move children
        // during the loop.
        var affected = new List<Component>();
        Collect(root, affected);
        foreach (var c in affected)
        {
            // A child that is switched off itself stays inactive under an active parent, and an
            // earlier hook in this loop may have switched something off again.
            if (active) { if (c.gameObject.activeInHierarchy) Activate(c); }
            else
            {
                Deactivate(c);
                Routines.StopOwnedBy(c);
            }
        }
    }

    private static void Collect(GameObject obj, List<Component> into)
    {
        into.AddRange(obj.Components);
        foreach (var child in obj.transform.Children) Collect(child.gameObject, into);
    }

    // ---- frame phases ----

    public static void RunStarts()
    {
        // Count is read again on each pass, so a component that a Start adds and activates gets
        // its own Start in the same phase.
        for (var i = 0; i < PendingStart.Count; i++)
        {
            var c = PendingStart[i];
            if (c.Started || c.DestroyQueued || !c.isActiveAndEnabled) continue;
            // Set before the call, so the component counts as started and receives Update even if
            // its Start throws.
            c.Started = true;
            Call(c, static x => x.InvokeStart(), "Start");
        }
        // Skipped entries are dropped too. One that was disabled or inactive had EnableCalled
        // cleared, so Activate queues it again when it comes back.
        PendingStart.Clear();
    }

    /// <summary>Runs, in order, the pending Starts of components marked <see cref="StartBeforeFirstFrameAttribute"/>; the others wait for their frame.</summary>
    public static void RunEarlyStarts()
    {
        for (var i = 0; i < PendingStart.Count; i++)
        {
            var c = PendingStart[i];
            if (c.Started || c.DestroyQueued || !c.isActiveAndEnabled) continue;
            // The attribute must be on the exact type; a subclass of a marked type waits for its
            // frame. The list is not cleared here, and RunStarts later passes over what has
            // already started.
            if (!c.GetType().IsDefined(typeof(StartBeforeFirstFrameAttribute), inherit: false)) continue;
            c.Started = true;
            Call(c, static x => x.InvokeStart(), "Start");
        }
    }

    public static void RunUpdates() => RunList<UpdateHook>(Updaters);
    public static void RunLateUpdates() => RunList<LateUpdateHook>(LateUpdaters);
    public static void RunGui() => RunList<GuiHook>(GuiDrawers);

    /// <summary>
    /// Passing the hook as a struct type argument lets the runtime compile RunList separately for
    /// each hook, with a direct call instead of a delegate.
    /// </summary>
    private interface IFrameHook
    {
        static abstract string Name { get; }
        static abstract void Invoke(Component c);
    }

    private struct UpdateHook : IFrameHook
    {
        public static string Name => "Update";
        public static void Invoke(Component c) => c.InvokeUpdate();
    }

    private struct LateUpdateHook : IFrameHook
    {
        public static string Name => "LateUpdate";
        public static void Invoke(Component c) => c.InvokeLateUpdate();
    }

    private struct GuiHook : IFrameHook
    {
        public static string Name => "OnGUI";
        public static void Invoke(Component c) => c.InvokeOnGUI();
    }

    private static void RunList<THook>(List<Component> list) where THook : struct, IFrameHook
    {
        // Components added while iterating are not started yet, so they are skipped this frame.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Tested just before each call, so a component disabled or queued for destruction by
            // an earlier one in this pass is already skipped.
            if (!c.Runnable) continue;
            try { THook.Invoke(c); }
            catch (Exception e) { FrameLoop.ReportHookException(c, THook.Name, e); }
        }
    }

    /// <summary>
    /// Catches per hook and reports with the component and hook name, so one failing hook does not
    /// by itself cut short the caller's loop.
    /// </summary>
    private static void Call(Component c, Action<Component> hook, string hookName)
    {
        try { hook(c); }
        catch (Exception e) { FrameLoop.ReportHookException(c, hookName, e); }
    }

    // ---- destroy ----

    public static void Destroy(GameObject? obj, float delay)
    {
        if (obj == null || obj.DestroyDone || obj.DestroyQueued) return;
        // A delayed object is not marked and keeps running until due. With Time.time at 10 and a
        // delay of 2.5, it goes in the first flush at 12.5 or later. Zero or a negative delay
        // queues it now.
        if (delay > 0f)
        {
            DelayedDestroys.Add((Time.time + delay, obj));
            return;
        }
        obj.DestroyQueued = true;
        MarkQueued(obj);
        DestroyQueue.Add(obj);
    }

    /// <summary>
    /// Stops every-frame calls in the whole subtree at once, though OnDisable and OnDestroy wait
    /// for the flush. Children are marked but not queued, since DestroyNow reaches them through
    /// their parent.
    /// </summary>
    private static void MarkQueued(GameObject obj)
    {
        foreach (var c in obj.Components) c.DestroyQueued = true;
        foreach (var child in obj.transform.Children)
        {
            child.gameObject.DestroyQueued = true;
            MarkQueued(child.gameObject);
        }
    }

    public static void Destroy(Component? c)
    {
        if (c == null || c.DestroyDone || c.DestroyQueued) return;
        c.DestroyQueued = true;
        ComponentDestroyQueue.Add(c);
    }

    /// <summary>
    /// Delayed destroys are not counted, even when they are due.
    /// </summary>
    public static bool HasPendingDestroys => DestroyQueue.Count > 0 || ComponentDestroyQueue.Count > 0;

    public static void FlushDestroys()
    {
        if (DelayedDestroys.Count > 0)
        {
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (var i = DelayedDestroys.Count - 1; i >= 0; i--)
            {
                if (DelayedDestroys[i].due > Time.time) continue;
                var obj = DelayedDestroys[i].obj;
                DelayedDestroys.RemoveAt(i);
                Destroy(obj, 0f);
            }
        }
        // OnDisable and OnDestroy may queue further destroys, so both queues are drained until
        // neither has anything left.
        while (DestroyQueue.Count > 0 || ComponentDestroyQueue.Count > 0)
        {
            while (ComponentDestroyQueue.Count > 0)
            {
                var c = ComponentDestroyQueue[0];
                ComponentDestroyQueue.RemoveAt(0);
                if (c.DestroyDone) continue;
                Deactivate(c);
                FinishComponent(c);
                // Detached only after its hooks, so OnDestroy can still reach the object and its
                // other components.
                c.gameObject.RemoveComponent(c);
            }
            while (DestroyQueue.Count > 0)
            {
                var obj = DestroyQueue[0];
                DestroyQueue.RemoveAt(0);
                DestroyNow(obj);
            }
        }
        if (_removedAny) Compact();
    }

    private static void DestroyNow(GameObject obj)
    {
        if (obj.DestroyDone) return;
        var components = new List<Component>();
        Collect(obj, components);
        // Every OnDisable in the subtree runs before the first OnDestroy, so no component is
        // disabled after a neighbour has been torn down.
        foreach (var c in components) Deactivate(c);
        foreach (var c in components) FinishComponent(c);
        MarkDone(obj);
        obj.transform.SetParentSilently(null);
    }

    private static void FinishComponent(Component c)
    {
        if (c.DestroyDone) return;
        Routines.StopOwnedBy(c);
        // A component whose object was never active had no Awake, so it gets no OnDestroy.
        // DestroyDone is set afterwards, so lookups still find the component during the hook.
        if (c.Awoken) Call(c, static x => x.InvokeOnDestroy(), "OnDestroy");
        c.DestroyQueued = true;
        c.DestroyDone = true;
        _removedAny = true;
    }

    private static void MarkDone(GameObject obj)
    {
        obj.DestroyQueued = true;
        obj.DestroyDone = true;
        _removedAny = true;
        foreach (var child in obj.transform.Children) MarkDone(child.gameObject);
    }

    /// <summary>
    /// RemoveAll keeps the remaining entries in order, which the lookups and frame loops depend on.
    /// PendingStart is left alone because RunStarts skips destroyed components and clears it.
    /// </summary>
    private static void Compact()
    {
        _removedAny = false;
        Objects.RemoveAll(static o => o.DestroyDone);
        AllComponents.RemoveAll(static c => c.DestroyDone);
        Updaters.RemoveAll(static c => c.DestroyDone);
        LateUpdaters.RemoveAll(static c => c.DestroyDone);
        GuiDrawers.RemoveAll(static c => c.DestroyDone);
    }

    /// <summary>Destroys every root object that is not marked to survive scene loads, at once.</summary>
    public static void UnloadSceneObjects()
    {
        foreach (var obj in Objects.ToArray())
            if (obj.transform.parent == null && !obj.SurvivesSceneLoads) Destroy(obj, 0f);
        // Pending delays are kept only for objects under a surviving root.
        DelayedDestroys.RemoveAll(static d => !d.obj.Root.SurvivesSceneLoads);
        FlushDestroys();
    }

    public static void Quit()
    {
        // Disabled components are told too, provided they were awoken. The copy lets a hook create
        // or attach things without breaking the loop.
        foreach (var c in AllComponents.ToArray())
            if (c.Awoken && !c.DestroyDone) Call(c, static x => x.InvokeOnApplicationQuit(), "OnApplicationQuit");
        // Unlike a scene unload, this also takes the roots marked to survive.
        foreach (var obj in Objects.ToArray())
            if (obj.transform.parent == null) Destroy(obj, 0f);
        FlushDestroys();
    }

    // ---- lookups ----

    public static GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (!nameOrPath.Contains('/'))
        {
            foreach (var o in Objects)
                if (!o.DestroyDone && o.name == nameOrPath && o.activeInHierarchy) return o;
            return null;
        }
        // Without a leading '/', the first name may match an object at any depth. Empty parts are
        // dropped, so "/Canvas//Play" reads as Canvas, then Play.
        var rootedOnly = nameOrPath[0] == '/';
        var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var o in Objects)
        {
            if (o.DestroyDone || o.name != parts[0] || !o.activeInHierarchy) continue;
            if (rootedOnly && o.transform.parent != null) continue;
            // A match on the first name that leads nowhere is not final: with two objects called
            // "Canvas", the second is tried when the first has no matching child.
            var found = Descend(o, parts, 1);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? Descend(GameObject at, string[] parts, int index)
    {
        // All names are used up. For "Canvas/MainMenu/Play", index 1 looks for MainMenu, 2 for
        // Play, and 3 returns the object reached.
        if (index == parts.Length) return at;
        foreach (var child in at.transform.Children)
        {
            var go = child.gameObject;
            if (go.name != parts[index] || !go.activeInHierarchy || go.DestroyDone) continue;
            var found = Descend(go, parts, index + 1);
            if (found != null) return found;
        }
        return null;
    }

    public static GameObject[] FindAllNamed(string name)
    {
        var list = new List<GameObject>();
        foreach (var o in Objects)
            if (!o.DestroyDone && o.name == name && o.activeInHierarchy) list.Add(o);
        return list.ToArray();
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var o in Objects)
            if (!o.DestroyDone && o.CompareTag(tag) && o.activeInHierarchy) return o;
        return null;
    }

    public static GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in Objects)
            if (!o.DestroyDone && o.CompareTag(tag) && o.activeInHierarchy) list.Add(o);
        return list.ToArray();
    }

    /// <summary>
    /// The test is on DestroyDone, so a component queued for destruction is still found until the
    /// flush. With includeInactive, disabled components count as well.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var c in AllComponents)
            if (c is T t && !c.DestroyDone && (includeInactive || c.isActiveAndEnabled)) return t;
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var c in AllComponents)
            if (c is T t && !c.DestroyDone && (includeInactive || c.isActiveAndEnabled)) list.Add(t);
        return list;
    }

    /// <summary>
    /// Drops everything without running any hook; Quit is the path that calls them.
    /// HierarchyChanges only has its counter set back, and its two callbacks stay in place.
    /// </summary>
    public static void Reset()
    {
        HookCache.Clear();
        Objects.Clear();
        AllComponents.Clear();
        PendingStart.Clear();
        Updaters.Clear();
        LateUpdaters.Clear();
        GuiDrawers.Clear();
        DestroyQueue.Clear();
        ComponentDestroyQueue.Clear();
        DelayedDestroys.Clear();
        _serial = 0;
        _componentOrder = 0;
        _removedAny = false;
        HierarchyChanges.Reset();
    }
}
