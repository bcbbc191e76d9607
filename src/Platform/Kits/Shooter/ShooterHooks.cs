using System.Runtime.CompilerServices;
using Brastow.Engine;

namespace Brastow.Kits;

/// <summary>
/// The two places where the shooter kit reports to the game. The game's level managers fill them in
/// when their scene starts; the kit calls them on the main thread. Reset with the process state.
/// </summary>
public static class ShooterHooks
{
    /// <summary>
    /// An enemy was killed and has just become a rag-doll (its death event already raised, its minimap
    /// marker removed). Runs once per enemy; hostages and deaths without a rag-doll never reach it.
    /// </summary>
    public static Action<Character>? EnemyDeath { get; set; }

    /// <summary>The player died: runs after the death sound started and the player's routines stopped.</summary>
    public static Action<FpsPlayer>? PlayerDeath { get; set; }

    [ModuleInitializer]
    internal static void RegisterReset() => ProcessState.Register(Reset);

    internal static void Reset()
    {
        EnemyDeath = null;
        PlayerDeath = null;
        ShooterSettings.Reset();
        WeaponTable.Reset();
        Noise.Reset();
        Hitscan.Reset();
        Grenade.Reset();
        MinimapMarker.ResetAll();
        EnemyAI.ResetAll();
        Character.ResetAll();
    }
}

/// <summary>Per-level tunables that the game sets before it spawns enemies. Reset with the process state.</summary>
public static class ShooterSettings
{
    /// <summary>Scales enemy hit points, accuracy and reaction: 0.5 easy, 1 normal, up to 2 hard.</summary>
    public static float difficulty { get; set; } = 1f;

    /// <summary>The game's automatic-fire switch: the held weapon fires by itself at a live enemy under the crosshair.</summary>
    public static bool autoFire { get; set; }

    internal static void Reset()
    {
        difficulty = 1f;
        autoFire = false;
    }
}
