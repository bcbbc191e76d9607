using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Game.Shell;

/// <summary>The loading panel: as soon as it exists it loads the gameplay scene by list index.</summary>
public sealed class Loading : Component
{
    protected override void Start() => LoadLevel();

    public void LoadLevel() => SceneManager.LoadScene(SceneNames.DesertIndex);
}

/// <summary>The loading panel's template: a full-screen cover whose component loads the gameplay scene.</summary>
public static class LoadingPanel
{
    /// <summary>Registers the template under "Menus/Loading". Main thread, at start-up.</summary>
    public static void Register() => GameTemplates.Register(TemplatePaths.Loading, Build);

    public static GameObject Build()
    {
        var root = GameObject.CreateUI("Loading");
        root.rectTransform!.Stretch();
        root.AddComponent<Loading>();
        return root;
    }
}
