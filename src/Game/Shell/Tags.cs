/*
 * Holds the tag strings as compile-time constants, so code that sets a tag and code that looks it
 * up share one spelling, and gathers them in a single list for code that needs the whole set.
 */
namespace Brastow.Game.Shell;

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
    public const string ControlsMenu = "ControlsMenu";
    public const string OtherOptionsPanel = "OtherOptionsPanel";
    public const string PausedMenu = "PausedMenu";
    public const string GranadeMenu = "GranadeMenu";
    public const string MedikitMenu = "MedikitMenu";
    public const string ClearMenu = "ClearMenu";
    public const string FailedMenu = "FailedMenu";
    public const string HudMenu = "HudMenu";
    public const string GameManager = "GameManager";
    public const string Player = "Player";
    /// <summary>
    /// The value is all lower case, unlike the constant's name, and so are those of EnemySpawner
    /// and Gun. Refer to the constant: a literal "PlayerSpawner" is a different string under C#'s
    /// case-sensitive comparison.
    /// </summary>
    public const string PlayerSpawner = "playerspawner";
    public const string EnemySpawner = "enemyspawner";
    public const string Gun = "gun";
    public const string MainCamera = "MainCamera";
    public const string Flesh = "Flesh";

    /// <summary>
    /// Filled by hand, so a tag added above is missing here until it is also added to this list.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
    [
        MainMenu, QuitMenu, InventoryMenu, ModeMenu, StoryMenu, LevelSelection, StoreMenu, FullPackPanel, SettingsMenu, ControlsMenu,
        OtherOptionsPanel, PausedMenu, GranadeMenu, MedikitMenu, ClearMenu, FailedMenu, HudMenu, GameManager, Player,
        PlayerSpawner, EnemySpawner, Gun, MainCamera, Flesh,
    ];
}
