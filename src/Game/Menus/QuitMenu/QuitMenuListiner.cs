using Brastow.Engine;

namespace Brastow.Game.Menus;

/// <summary>The exit confirmation: Yes quits through the application, No closes the panel.</summary>
public sealed class QuitMenuListiner : Component
{
    public void Yes() => Application.Quit();

    public void No() => GameObject.Destroy(gameObject);
}
