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

/// <summary>Resource paths of the UI templates every screen is created from.</summary>
public static class TemplatePaths
{
    public const string MainMenu = "Menus/MainMenu";
    public const string DailyRewards = "Menus/DailyRewardsLandscapeCustom";
    public const string Inventory = "Menus/Inventory";
    public const string LevelSelectionMenu = "Menus/LevelSelectionMenu";
    public const string StoreMenu = "Menus/StoreMenu";
    public const string QuitMenu = "Menus/QuitMenu";
    public const string SettingsMenu = "Menus/SettingsMenu";
    public const string MoreGamesMenu = "Menus/MoreGamesMenu";
    public const string Loading = "Menus/Loading";
    public const string LevelClearMenu = "Menus/LevelClearMenu";
    public const string LevelFailMenu = "Menus/LevelFailMenu";
    public const string GamePauseMenu = "Menus/GamePauseMenu";
    public const string GranadePanel = "Menus/GranadePanel";
    public const string MedikitPanel = "Menus/MedikitPanel";
    public const string OtherOptions = "Menus/OtherOptions";
    public const string FullPackPanel = "Menus/FullPackPanel";

    /// <summary>The same full-pack screen under the lower-case spelling the pause menu uses.</summary>
    public const string FullpackPanel = "Menus/FullpackPanel";

    public const string VahicleSelectionSky = "Menu/VahicleSelectionSky";

    /// <summary>The services library's rate prompt.</summary>
    public const string RateDialog = Ostrel.RateDialogTemplate.Path;

    public static readonly IReadOnlyList<string> All =
    [
        MainMenu, DailyRewards, Inventory, LevelSelectionMenu, StoreMenu, QuitMenu, SettingsMenu, MoreGamesMenu,
        Loading, LevelClearMenu, LevelFailMenu, GamePauseMenu, GranadePanel, MedikitPanel, OtherOptions,
        FullPackPanel, FullpackPanel, VahicleSelectionSky, RateDialog,
    ];
}

/// <summary>Tags by which screens and level objects find each other.</summary>
public static class Tags
{
    public const string MainMenu = "MainMenu";
    public const string QuitMenu = "QuitMenu";
    public const string InventoryMenu = "InventoryMenu";
    public const string ModeMenu = "ModeMenu";
    public const string StoryMenu = "StoryMenu";
    public const string LevelSelection = "LevelSelection";
    public const string StoreMenu = "StoreMenu";
    public const string FullPackPanel = "FullPackPanel";
    public const string SettingsMenu = "SettingsMenu";
    public const string OtherOptionsPanel = "OtherOptionsPanel";
    public const string PausedMenu = "PausedMenu";
    public const string GranadeMenu = "GranadeMenu";
    public const string MedikitMenu = "MedikitMenu";
    public const string ClearMenu = "ClearMenu";
    public const string FailedMenu = "FailedMenu";
    public const string HudMenu = "HudMenu";
    public const string GameManager = "GameManager";
    public const string Player = "Player";
    public const string PlayerSpawner = "playerspawner";
    public const string EnemySpawner = "enemyspawner";
    public const string Gun = "gun";
    public const string MainCamera = "MainCamera";
    public const string Flesh = "Flesh";

    public static readonly IReadOnlyList<string> All =
    [
        MainMenu, QuitMenu, InventoryMenu, ModeMenu, StoryMenu, LevelSelection, StoreMenu, FullPackPanel, SettingsMenu,
        OtherOptionsPanel, PausedMenu, GranadeMenu, MedikitMenu, ClearMenu, FailedMenu, HudMenu, GameManager, Player,
        PlayerSpawner, EnemySpawner, Gun, MainCamera, Flesh,
    ];
}

/// <summary>Objects found by name rather than tag.</summary>
public static class ObjectNames
{
    public const string FpsWeapons = "FPS Weapons";
    public const string Girl = "Girl";
    public const string GirlClone = "Girl(Clone)";
}
