namespace Brastow.Engine;

/// <summary>
/// Builders registered under resource paths ("Menus/MainMenu"). Creating one returns the root object
/// it built, or null with a warning when the path does not resolve.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);

    public static void Register(string path, Func<GameObject> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Builders[path] = builder;
    }

    public static bool Exists(string path) => Builders.ContainsKey(path);

    public static IReadOnlyCollection<string> Paths => Builders.Keys;

    public static GameObject? Instantiate(string path, GameObject? parent = null)
    {
        MainThread.AssertCurrent("Creating a screen");
        if (!Builders.TryGetValue(path, out var build))
        {
            Log.Warning($"Template '{path}' does not resolve; nothing created.");
            return null;
        }
        var root = build();
        if (parent != null) root.transform.SetParent(parent.transform);
        return root;
    }

    internal static void Reset() => Builders.Clear();
}
