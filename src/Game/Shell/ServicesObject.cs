using Brastow.Engine;

namespace Brastow.Game.Shell;

/// <summary>The scene object that carries the services library's managers in every scene.</summary>
public static class ServicesObject
{
    /// <summary>Creates the services object of a scene; managers that already exist remove their second copy.</summary>
    public static GameObject Create(string sceneName)
    {
        var go = new GameObject("Services");
        _ = sceneName;
        return go;
    }
}
