using Brastow.Engine;
using Brastow.Kits;

namespace Brastow.Game.Shell;

/// <summary>Scene changes that go through the loading-screen scene loader of the loaded scene.</summary>
public static class SceneFlow
{
    /// <summary>Loads <paramref name="sceneName"/> behind the loading screen; without a loader in the scene, directly (with a warning).</summary>
    public static void LoadBehindLoadingScreen(string sceneName)
    {
        if (GameObject.FindObjectOfType<LoadingScreenLoader>() is { } loader)
        {
            loader.LoadScene(sceneName);
            return;
        }
        Log.Warning($"No loading-screen loader in this scene; '{sceneName}' loads directly.");
        SceneManager.LoadScene(sceneName);
    }
}
