namespace Brastow.Game.Shell;

/// <summary>
/// The game state: process-wide values that carry the player's choices from the menus into a level
/// and back. In memory only; every launch starts from the initial values below. Main thread only.
/// </summary>
public static class Constants
{
    /// <summary>Number of weapon icon slots.</summary>
    public const int WeaponSlots = 11;

    /// <summary>Play mode: 0 menus, 1 story missions, 2 survival, 3 story load from the level selection.</summary>
    public static int sceneToLoad;

    /// <summary>Story level to play, counted from 1.</summary>
    public static int selectedLevel;

    /// <summary>Weapon chosen in the inventory, counted from 0.</summary>
    public static int currentWeapon;

    /// <summary>Mode tile chosen on the selection screen: 1 missions, 2 survival.</summary>
    public static int selectedMode;

    /// <summary>Chapter shown by the chapter description; nothing sets it.</summary>
    public static int selectedChapter;

    /// <summary>Chapter consulted by the mission presets; nothing sets it.</summary>
    public static int chapterToLoad;

    /// <summary>Energy cost chosen for the next level start.</summary>
    public static int energyToReduce;

    /// <summary>Weapon icons by weapon index (sprite names; null while unset).</summary>
    public static string?[] gunsImagesArray = new string?[WeaponSlots];

    public static int enemiesLeft;
    public static bool allEnemiesDead;
    public static bool allTargetsDestroyed;
    public static bool allPickupsCollected;
    public static bool allHostagesSaved;

    /// <summary>Automatic fire switched on (from "AutoOn").</summary>
    public static bool autoShoot;

    /// <summary>Returns every field to its launch value; used when a test needs a fresh process.</summary>
    internal static void Reset()
    {
        sceneToLoad = PlayModes.Menus;
        selectedLevel = 0;
        currentWeapon = 0;
        selectedMode = 0;
        selectedChapter = 0;
        chapterToLoad = 0;
        energyToReduce = 0;
        gunsImagesArray = new string?[WeaponSlots];
        enemiesLeft = 0;
        allEnemiesDead = false;
        allTargetsDestroyed = false;
        allPickupsCollected = false;
        allHostagesSaved = false;
        autoShoot = false;
    }
}
