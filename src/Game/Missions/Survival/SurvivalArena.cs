using Brastow.Engine;
using Brastow.Game.Shell;

namespace Brastow.Game.Missions;

/// <summary>
/// Builds the survival arena when the survival group is switched on, before the wave manager looks for its
/// spawn nodes, and puts the player on the arena's start point. Main thread only.
/// </summary>
public sealed class SurvivalArena : Component
{
    public LevelTemplate? arena;
    public GameObject? playerObj;

    private GameObject? _built;

    protected override void Awake()
    {
        if (arena == null)
        {
            Log.Warning($"SurvivalArena: no usable {LevelSet.SurvivalFile}; the run has no arena and no spawn nodes.");
            return;
        }
        _built = arena.Instantiate();
        Kits.ShooterSettings.difficulty = arena.layout.difficulty;
        // Built now, behind the loading screen: made by the first wave's placement, it was a collection in play.
        Kits.NavGrid.BuildForScene(arena.layout.points);
        var start = GameObject.FindWithTag(Tags.PlayerSpawner);
        if (start != null) LevelManager.PlacePlayer(playerObj, start.transform);
    }

    /// <summary>The arena built for this run, if any.</summary>
    public GameObject? built => _built;
}
