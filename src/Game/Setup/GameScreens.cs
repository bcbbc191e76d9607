using Brastow.Kits;

namespace Brastow.Game.Shell;

/// <summary>Every screen of the game, registered under its template path at start-up.</summary>
public static class GameScreens
{
    public static void RegisterAll()
    {
        LoadingPanel.Register();
        GameTemplates.Register(TemplatePaths.RateDialog, Ostrel.RateDialogTemplate.Build);
        Menus.IntegrationDailyRewards.Register();
        Menus.MainMenuTemplate.Register();
        Menus.QuitMenuTemplate.Register();
        Menus.LevelSelectionTemplate.Register();
        Economy.InventoryTemplate.Register();
        Economy.GranadePanelTemplate.Register();
        Economy.MedikitPanelTemplate.Register();
        Economy.StoreMenuTemplate.Register();
        Economy.FullPackPanelTemplate.Register();
        Menus.SettingsMenuTemplate.Register();
        Menus.ControlsMenuTemplate.Register();
        Menus.MoreGamesTemplate.Register();
        Menus.OtherOptionsTemplate.Register();
        Missions.MissionScreens.Register();
    }
}
