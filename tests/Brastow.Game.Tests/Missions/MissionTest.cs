using Brastow.Engine;
using Brastow.Game.Missions;
using Brastow.Game.Shell;

namespace Brastow.Game.Tests.Missions;

/// <summary>A fresh process whose level files are the small test layouts (two story levels and an arena).</summary>
public abstract class MissionTest : GameTest, IDisposable
{
    protected MissionTest() => LevelLibrary.Folder = Path.Combine(AppContext.BaseDirectory, "Missions", "TestLevels");

    public virtual void Dispose() => ProcessState.Reset();

    /// <summary>Opens the gameplay scene on story level <paramref name="level"/>, as the level grid would.</summary>
    protected void StartStory(int level)
    {
        Constants.sceneToLoad = 1;
        Constants.selectedLevel = level;
        Prefs.SetInt(SavedKeys.CurrentLevel, level);
        Enter(SceneNames.Desert);
        Host.Frame();
    }

    /// <summary>Stops every enemy's mind, so a test about the HUD or the menus is not also a fight.</summary>
    protected static void CalmEnemies()
    {
        foreach (var ai in GameObject.FindObjectsOfType<Kits.EnemyAI>()) ai.enabled = false;
    }

    /// <summary>Where the player stands on the ground (height left out: the mover settles it).</summary>
    protected static System.Numerics.Vector2 PlayerGroundPosition()
    {
        var p = GameObject.FindWithTag(Tags.Player)!.transform.position;
        return new System.Numerics.Vector2(p.X, p.Z);
    }

    protected void StartSurvival()
    {
        Constants.sceneToLoad = 2;
        Enter(SceneNames.Desert);
        Host.Frame();
    }
}
