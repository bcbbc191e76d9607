using System.Globalization;
using Brastow.Engine;
using Brastow.Game.Shell;
using Brastow.Game.Survival;

namespace Brastow.Game.Missions;

/// <summary>
/// What the shooter kit's two hooks do in the game: an enemy's counted death (it became a rag-doll) and the
/// player's death, each by mode. The scene hands these to the kit. Main thread only.
/// </summary>
public static class KitHooks
{
    /// <summary>A counted enemy death: story levels count down to the clear, survival waves count their enemies.</summary>
    public static void EnemyDied()
    {
        switch (Constants.sceneToLoad)
        {
            case PlayModes.Story:
                Constants.enemiesLeft--;
                if (Constants.enemiesLeft <= 0)
                {
                    Constants.allEnemiesDead = true;
                    GameManager.Instance?.UpdateGameStatus();
                }
                break;
            case PlayModes.Survival:
                MyWaveManager.Instance?.CheckEnemiesStatus();
                break;
        }
    }

    /// <summary>The player died: the level fails; in survival the run ends and its time is stored.</summary>
    public static void PlayerDied()
    {
        switch (Constants.sceneToLoad)
        {
            case PlayModes.Story:
                GameManager.Instance?.FailMenu();
                break;
            case PlayModes.Survival:
                GameManagerSurvival.Instance?.FailMenu();
                var seconds = Time.timeSinceLevelLoad;
                Prefs.SetFloat(SavedKeys.SurvivalTime, seconds);
                Log.Error("Survival time    " + seconds.ToString(CultureInfo.InvariantCulture));
                break;
        }
    }
}
