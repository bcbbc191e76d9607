using Brastow.Engine;

namespace Brastow.Game.Shell;

/// <summary>Loads the next scene once the logo has shown for <see cref="animationTime"/> seconds.</summary>
public sealed class LogoSceneManager : Component
{
    /// <summary>Scene to load after the logo; an empty name leaves the logo showing.</summary>
    public string sceneToLoad = "";
    public int animationTime = 3;

    protected override void Start()
    {
        Time.timeScale = 1f;
        Invoke(LoadScene, animationTime);
    }

    public void LoadScene()
    {
        if (sceneToLoad != "") SceneManager.LoadScene(sceneToLoad);
    }
}
