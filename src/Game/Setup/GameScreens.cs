/*
 * Ties the game's menus, panels and dialogs to template paths, so that later code such as
 * StartGame can open a screen by path through Templates.Instantiate; GameSetup.Install runs it
 * right after the scene list is registered.
 */
using Brastow.Game.Shell;

namespace Brastow.Game.Setup;

/// <summary>Every screen of the game, registered under its template path at start-up.</summary>
public static class GameScreens
{
    public static void RegisterAll()
    {
        LoadingPanel.Register();
        // The builder comes from the services library, so its path is bound here. The method
        // itself is passed, not its result, so no dialog is built at this point.
        GameTemplates.Register(TemplatePaths.RateDialog, Ostrel.RateDialogTemplate.Build);
        Menus.IntegrationDailyRewards.Register();
        Menus.MainMenuTemplate.Register();
        Menus.QuitMenuTemplate.Register();
        Menus.LevelSelectionTemplate.Register();
        Menus.InventoryTemplate.Register();
        Menus.GranadePanelTemplate.Register();
        Menus.MedikitPanelTemplate.Register();
        Menus.StoreMenuTemplate.Register();
        Menus.FullPackPanelTemplate.Register();
        Menus.SettingsMenuTemplate.Register();
        Menus.ControlsMenuTemplate.Register();
        Menus.MoreGamesTemplate.Register();
        Menus.OtherOptionsTemplate.Register();
        Menus.LevelClearMenuTemplate.Register();
        Menus.LevelFailMenuTemplate.Register();
        Menus.GamePauseMenuTemplate.Register();
    }
}
