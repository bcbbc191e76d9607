namespace Brastow.Game.Shell;

/// <summary>The scenes of the scene list. The gameplay scene must stand at index 1: the loading panel reaches it by index.</summary>
public static class SceneNames
{
    public const string Logo = "Logo";
    public const string MainMenu = "MainMenu";
    public const string Desert = "Desert";

    public const int LogoIndex = 0;
    public const int DesertIndex = 1;
    public const int MainMenuIndex = 2;
}
