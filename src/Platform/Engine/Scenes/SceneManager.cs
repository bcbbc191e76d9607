namespace Brastow.Engine;

/// <summary>A scene built by code: a name, a list index and the builder that creates its objects.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action Build);

/// <summary>
/// Scenes by name and list index. A load takes effect at the end of the frame: every object not marked
/// to survive is destroyed, then the new scene's builder runs.
/// </summary>
public static class SceneManager
{
    private static readonly List<SceneDefinition> Scenes = new();
    private static SceneDefinition? _requested;

    public static string ActiveSceneName { get; private set; } = "";
    public static int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Name of the scene whose builder is running, so its objects belong to it.</summary>
    internal static string? LoadingSceneName { get; private set; }

    /// <summary>Raised after a scene's builder ran, with the scene's name.</summary>
    public static event Action<string>? sceneLoaded;

    /// <summary>Raised before the objects of the old scene are destroyed.</summary>
    public static event Action<string>? sceneUnloading;

    public static IReadOnlyList<SceneDefinition> Registered => Scenes;

    public static void Register(string name, int buildIndex, Action build)
    {
        if (Scenes.Any(s => s.Name == name || s.BuildIndex == buildIndex))
            throw new InvalidOperationException($"Scene '{name}' or index {buildIndex} is registered twice.");
        Scenes.Add(new SceneDefinition(name, buildIndex, build));
    }

    public static bool Exists(string name) => Scenes.Any(s => s.Name == name);

    /// <summary>Requests the scene; it loads at the end of the current frame. An unknown name logs an error.</summary>
    public static void LoadScene(string name)
    {
        MainThread.AssertCurrent("Loading a scene");
        var scene = Scenes.FirstOrDefault(s => s.Name == name);
        if (scene == null) { Log.Error($"Scene '{name}' is not in the scene list."); return; }
        _requested = scene;
    }

    public static void LoadScene(int buildIndex)
    {
        MainThread.AssertCurrent("Loading a scene");
        var scene = Scenes.FirstOrDefault(s => s.BuildIndex == buildIndex);
        if (scene == null) { Log.Error($"No scene at list index {buildIndex}."); return; }
        _requested = scene;
    }

    public static bool IsLoadPending => _requested != null;

    /// <summary>Carries out a requested load; called by the frame loop at the very end of a frame.</summary>
    internal static void ApplyPendingLoad()
    {
        var scene = _requested;
        if (scene == null) return;
        _requested = null;
        LoadNow(scene);
    }

    internal static void LoadNow(SceneDefinition scene)
    {
        sceneUnloading?.Invoke(ActiveSceneName);
        ObjectRegistry.UnloadSceneObjects();
        ActiveSceneName = scene.Name;
        ActiveSceneIndex = scene.BuildIndex;
        Time.MarkSceneLoaded();
        Log.Info($"Scene loaded: {scene.Name}");
        LoadingSceneName = scene.Name;
        try { scene.Build(); }
        finally { LoadingSceneName = null; }
        sceneLoaded?.Invoke(scene.Name);
    }

    /// <summary>Loads the named scene at once (not at the end of a frame); used by hosts at start-up.</summary>
    public static void LoadNow(string name)
    {
        var scene = Scenes.FirstOrDefault(s => s.Name == name)
            ?? throw new InvalidOperationException($"Scene '{name}' is not in the scene list.");
        LoadNow(scene);
    }

    /// <summary>Loads the first scene of the list (lowest index) at once; used by hosts at start-up.</summary>
    public static void LoadFirstScene()
    {
        var first = Scenes.OrderBy(s => s.BuildIndex).FirstOrDefault()
            ?? throw new InvalidOperationException("No scenes are registered.");
        LoadNow(first);
    }

    internal static void Reset()
    {
        Scenes.Clear();
        _requested = null;
        ActiveSceneName = "";
        ActiveSceneIndex = -1;
        LoadingSceneName = null;
        sceneLoaded = null;
        sceneUnloading = null;
    }
}
