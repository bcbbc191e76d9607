namespace Brastow.Engine;

/// <summary>
/// What the object model tells the layers above it, without naming them: a counter bumped by every change of
/// the hierarchy that can alter what is drawn or laid out (activity, parents, sibling order, components added,
/// enabled or destroyed), and two hooks the layers set once at load. The UI's layout reads the counter; the
/// UI's root list and the physics step's list of fixed updaters take the hooks.
/// </summary>
internal static class HierarchyChanges
{
    internal static int Version { get; private set; }

    /// <summary>Called after a transform's parent changed (also for a new UI root and a silent detach).</summary>
    internal static Action<Transform>? ParentChanged;

    /// <summary>Called when a component joins the registry, before its first hooks run.</summary>
    internal static Action<Component>? ComponentAdded;

    internal static void Changed() => Version++;

    /// <summary>Stores <paramref name="value"/> and bumps <see cref="Version"/> when it differs.</summary>
    internal static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    internal static void OnParentChanged(Transform t)
    {
        Version++;
        ParentChanged?.Invoke(t);
    }

    internal static void Reset() => Version = 0;
}
