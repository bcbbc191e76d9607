namespace Brastow.Game;

/// <summary>Registers the game's scenes and templates with the engine.</summary>
public static class GameSetup
{
    public static void Install()
    {
        Brastow.Engine.SceneManager.Register("Logo", 0, () => { });
    }
}
