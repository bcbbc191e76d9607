using Brastow.Engine;
using Brastow.Game.Shell;

namespace Brastow.Game.Menus;

/// <summary>What the clear, fail and pause menus share: play again through the loading panel, or back to the main menu.</summary>
public abstract class ResultMenu : Component
{
    /// <summary>The tag of the menu's own root, by which it finds and closes itself.</summary>
    protected abstract string OwnTag { get; }

    /// <summary>Plays the same level or survival run again through the loading panel.</summary>
    public void Restart()
    {
        var root = GameObject.FindWithTag(OwnTag);
        if (root != null) GameObject.Destroy(root);
        Templates.Instantiate(TemplatePaths.Loading);
    }

    /// <summary>Back to the main menu behind the loading screen.</summary>
    public void Menu()
    {
        Constants.sceneToLoad = PlayModes.Menus;
        SceneFlow.LoadBehindLoadingScreen(SceneNames.MainMenu);
    }
}
