namespace Brastow.Game.Missions;

/// <summary>
/// What the shooter kit's two hooks do in the game: an enemy's counted death (it became a rag-doll) and the
/// player's death, handed to the level manager of the running mode. The scene hands these to the kit. Main thread only.
/// </summary>
public static class KitHooks
{
    public static void EnemyDied() => LevelManager.Current?.EnemyDied();

    public static void PlayerDied() => LevelManager.Current?.PlayerDied();
}
