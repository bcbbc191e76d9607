namespace Brastow.Game.Missions;

/// <summary>Registers the templates of the play screens: the result and pause menus.</summary>
public static class MissionScreens
{
    public static void Register()
    {
        LevelClearMenu.LevelClearMenuTemplate.Register();
        LevelFailMenu.LevelFailMenuTemplate.Register();
        GamePauseMenu.GamePauseMenuTemplate.Register();
    }
}
