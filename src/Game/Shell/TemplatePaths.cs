/*
 * Names the templates that code passes to Templates.Instantiate, as StartGame does with MainMenu
 * and DailyRewards. Menu paths are spelled out here, while the rate prompt and shooter paths alias
 * constants of the libraries that own them, so a change there carries over on the next build. One
 * list repeats the whole set.
 */
namespace Brastow.Game.Shell;

/// <summary>Resource paths of the UI templates every screen is created from.</summary>
public static class TemplatePaths
{
    public const string MainMenu = "Menus/MainMenu";
    /// <summary>
    /// The path's last part differs from the constant's name, so the path cannot be derived from
    /// the name.
    /// </summary>
    public const string DailyRewards = "Menus/DailyRewardsLandscapeCustom";
    public const string Inventory = "Menus/Inventory";
    public const string LevelSelectionMenu = "Menus/LevelSelectionMenu";
    public const string StoreMenu = "Menus/StoreMenu";
    public const string QuitMenu = "Menus/QuitMenu";
    public const string SettingsMenu = "Menus/SettingsMenu";
    public const string ControlsMenu = "Menus/ControlsMenu";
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

    /// <summary>
    /// The folder here is "Menu", not "Menus" as in the other menu paths, so code that filters on
    /// the "Menus/" prefix passes over this one.
    /// </summary>
    public const string VahicleSelectionSky = "Menu/VahicleSelectionSky";

    /// <summary>The services library's rate prompt.</summary>
    public const string RateDialog = Ostrel.RateDialogTemplate.Path;

    /// <summary>The shooter kit's player rig, enemy soldier and hostage.</summary>
    public const string ShooterPlayer = Brastow.Kits.ShooterTemplates.Player;
    public const string ShooterEnemy = Brastow.Kits.ShooterTemplates.Enemy;
    public const string ShooterHostage = Brastow.Kits.ShooterTemplates.Hostage;

    /// <summary>
    /// Kept in step with the constants by hand. FullPackPanel and FullpackPanel differ only in the
    /// case of one letter: they are two entries to an ordinal comparison, but would collide as keys
    /// of a case-insensitive dictionary.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
    [
        MainMenu, DailyRewards, Inventory, LevelSelectionMenu, StoreMenu, QuitMenu, SettingsMenu, ControlsMenu, MoreGamesMenu,
        Loading, LevelClearMenu, LevelFailMenu, GamePauseMenu, GranadePanel, MedikitPanel, OtherOptions,
        FullPackPanel, FullpackPanel, VahicleSelectionSky, RateDialog, ShooterPlayer, ShooterEnemy, ShooterHostage,
    ];
}
