namespace Brastow.Engine;

/// <summary>
/// A node of the scene graph: name, tag, active flag, a transform (or rectangle transform for UI),
/// children and components. Main thread only.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private bool _destroyDone;
    private string _tag = Untagged;

    internal long Serial;
    private bool _destroyQueued;

    // Both change what the UI draws, so they tell its layout.
    internal bool DestroyQueued
    {
        get => _destroyQueued;
        set => HierarchyChanges.Set(ref _destroyQueued, value);
    }

    internal bool DestroyDone
    {
        get => _destroyDone;
        set
        {
            _destroyDone = value;
            HierarchyChanges.Changed();
            RefreshComponents();
        }
    }
    internal bool Registered;
    internal bool SurvivesSceneLoads;

    public string name { get; set; }

    public string tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public Transform transform { get; }

    /// <summary>Name of the scene the object belongs to ("DontDestroyOnLoad" once marked to survive).</summary>
    public string scene => SurvivesSceneLoads || Root.SurvivesSceneLoads ? "DontDestroyOnLoad" : SceneName;
    internal string SceneName = "";

    public bool IsDestroyed => DestroyDone;

    /// <summary>Creates an active world object in the loaded scene, optionally under a parent.</summary>
    public GameObject(string name = "GameObject", GameObject? parent = null) : this(name, parent, static go => new Transform(go)) { }

    /// <summary>An object whose transform is made by the layer that owns its kind (the UI's rectangle transform).</summary>
    internal GameObject(string name, GameObject? parent, Func<GameObject, Transform> makeTransform)
    {
        MainThread.AssertCurrent("Creating an object");
        this.name = name;
        transform = makeTransform(this);
        ObjectRegistry.Register(this);
        if (parent != null) transform.SetParent(parent.transform);
        else if (transform.IsUiTransform) HierarchyChanges.OnParentChanged(transform);
    }

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool activeInHierarchy => _activeInHierarchy && !_destroyDone;

    /// <summary>Works the hierarchy flag out again after this object's own flag or its parent changed, and below.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var value = _activeSelf && (transform.parent is not { } p || p.gameObject._activeInHierarchy);
        if (value == _activeInHierarchy) return;
        _activeInHierarchy = value;
        RefreshComponents();
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].gameObject.RefreshActiveInHierarchy();
    }

    private void RefreshComponents()
    {
        for (var i = 0; i < _components.Count; i++) _components[i].RefreshRunnable();
    }

    public GameObject Root => transform.root.gameObject;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        MainThread.AssertCurrent("Activating an object");
        if (_activeSelf == value || DestroyDone) return;
        var before = activeInHierarchy;
        _activeSelf = value;
        HierarchyChanges.Changed();
        RefreshActiveInHierarchy();
        var after = activeInHierarchy;
        if (before != after) ObjectRegistry.OnHierarchyActiveChanged(this, after);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches an already constructed component (useful for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        MainThread.AssertCurrent("Adding a component");
        if (component.gameObject != null) throw new InvalidOperationException($"{component} is already attached.");
        if (DestroyDone) throw new InvalidOperationException($"Object '{name}' is destroyed.");
        component.gameObject = this;
        _components.Add(component);
        HierarchyChanges.Changed();
        ObjectRegistry.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        HierarchyChanges.Changed();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.DestroyDone) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.DestroyDone) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.DestroyDone) list.Add(t);
        foreach (var child in transform.Children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public bool CompareTag(string other) => string.Equals(_tag, other, StringComparison.Ordinal);

    /// <summary>
    /// Finds an active object by name, or by a path of names separated by '/' ("Canvas/MainMenu/Play");
    /// a path that starts with '/' must begin at a root object.
    /// </summary>
    public static GameObject? Find(string nameOrPath) => ObjectRegistry.Find(nameOrPath);

    /// <summary>Every active object with the name (a plain name, not a path), in creation order.</summary>
    public static GameObject[] FindAll(string name) => ObjectRegistry.FindAllNamed(name);

    /// <summary>The first active object with the tag, in creation order.</summary>
    public static GameObject? FindWithTag(string tag) => ObjectRegistry.FindWithTag(tag);

    /// <summary>Every active object with the tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => ObjectRegistry.FindAllWithTag(tag);

    /// <summary>The first active and enabled component of the type among the loaded objects.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => ObjectRegistry.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => ObjectRegistry.FindObjectsOfType<T>(includeInactive);

    /// <summary>Destroys the object (with its children) at the end of the frame, or after a delay in game time.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        MainThread.AssertCurrent("Destroying an object");
        ObjectRegistry.Destroy(obj, delay);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        MainThread.AssertCurrent("Destroying a component");
        ObjectRegistry.Destroy(component);
    }

    /// <summary>Marks the object's root to survive scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.Root.SurvivesSceneLoads = true;

    /// <summary>The path of names from the root ("Canvas/MainMenu/Play").</summary>
    public string Path => transform.parent == null ? name : transform.parent.gameObject.Path + "/" + name;

    public override string ToString() => $"GameObject '{name}'";
}

public static class GameObjectExtensions
{
    /// <summary>True when the reference is set and not destroyed (the engine's notion of "exists").</summary>
    public static bool IsAlive(this GameObject? obj) => obj is { IsDestroyed: false, DestroyQueued: false };

    public static bool IsAlive(this Component? c) => c is { IsDestroyed: false, DestroyQueued: false } && c.gameObject.IsAlive();
}
