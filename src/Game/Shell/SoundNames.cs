namespace Brastow.Game.Shell;

/// <summary>Every sound name the game passes to the manager.</summary>
public static class SoundNames
{
    public const string MainMenu = "mainmenu";
    public const string ButtonClick = "buttonclick";
    public const string Back = "back";
    public const string HealthUp = "healthup";
    public const string ClickButton = "clickbutton";

    public static readonly IReadOnlyList<string> All = [MainMenu, ButtonClick, Back, HealthUp, ClickButton];
}
