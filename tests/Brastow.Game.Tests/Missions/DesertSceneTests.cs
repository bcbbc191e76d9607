/*
 * Enters the gameplay scene as a story level or as survival and checks which managers, player
 * position, enemy count, navigation grid and weapon result. The choice travels through static
 * fields of Constants, such as sceneToLoad, selectedLevel and currentWeapon, so a test sets them
 * before the scene is entered. StartStory and StartSurvival do the usual entry; the grid test
 * writes the fields itself and calls Enter so that one body covers both modes.
 * GameManager.Instance serves the story, GameManagerSurvival.Instance the survival mode.
 */
using Brastow.Engine;
using Brastow.Game.Missions;
using Brastow.Game.Shell;

namespace Brastow.Game.Tests.Missions;

/// <summary>The gameplay scene builds the chosen story level, or hands itself to the survival group.</summary>
public sealed class DesertSceneTests : MissionTest
{
    /// <summary>
    /// Layout 1 has two spawners, so the enemy count must be 2 before anything has been killed. The
    /// survival group must be gone, since both modes share this scene.
    /// </summary>
    [Fact]
    public void A_story_level_is_built_from_its_layout_with_the_player_on_its_start_point_and_one_count_per_spawner()
    {
        StartStory(1);

        var manager = GameManager.Instance;
        Assert.NotNull(manager);
        Assert.Equal("Level Test Yard", manager!.level!.name);
        Assert.Equal(2, manager.enemySpawnPoint.Length);
        Assert.Equal(2, Constants.enemiesLeft);
        Assert.False(Constants.allEnemiesDead);
        var player = GameObject.FindWithTag(Tags.Player)!;
        Assert.Equal(new System.Numerics.Vector2(1, 5), PlayerGroundPosition());
        Assert.Same(player, manager.Player);
        Assert.True(GameObject.Find("Environment")!.activeSelf);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Null(GameObject.Find("SurvivalComponents"));
    }

    /// <summary>
    /// Level 3 has no layout. The manager then keeps a null level and a count of 0, but the player
    /// is still there and the log names the missing number, so a bad level number doesn't stop the
    /// scene halfway.
    /// </summary>
    [Fact]
    public void A_level_number_without_a_layout_builds_nothing_but_the_rest_of_the_set_up_still_runs()
    {
        StartStory(3);

        Assert.NotNull(GameManager.Instance);
        Assert.Null(GameManager.Instance!.level);
        Assert.Equal(0, Constants.enemiesLeft);
        Assert.NotNull(GameObject.FindWithTag(Tags.Player));
        Assert.Contains("no layout for story level 3", string.Join("\n", LogSink.Messages(LogLevel.Warning)), StringComparison.Ordinal);
    }

    [Fact]
    public void In_survival_the_mission_manager_steps_aside_and_the_arena_is_built_without_touching_the_enemy_count()
    {
        // A value that the arena itself wouldn't produce: its three spawners would give 3 if they
        // were counted as in a story level, so 17 at the end shows that nobody wrote to the field.
        Constants.enemiesLeft = 17;
        StartSurvival();

        Assert.Null(GameManager.Instance);
        Assert.Null(GameObject.FindWithTag(Tags.GameManager));
        Assert.NotNull(GameManagerSurvival.Instance);
        Assert.Equal(3, GameObject.FindGameObjectsWithTag(Tags.EnemySpawner).Length);
        Assert.Equal(17, Constants.enemiesLeft);
        Assert.Equal(new System.Numerics.Vector2(0, 2), PlayerGroundPosition());
        Assert.True(GameObject.Find("Environment")!.activeSelf);
    }

    /// <summary>
    /// The argument picks the mode: 1 sets sceneToLoad to 1 for the story, 0 sets it to 2 for
    /// survival.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_navigation_grid_is_built_with_the_level_over_its_own_pieces_not_the_desert_around_it(int story)
    {
        Constants.sceneToLoad = story == 1 ? 1 : 2;
        Constants.selectedLevel = 1;
        Enter(SceneNames.Desert);

        // Made while the scene loads, before any soldier asks for a path.
        var grid = GameObject.FindObjectOfType<Kits.NavGrid>();
        Assert.NotNull(grid);
        Assert.True(grid!.width > 0 && grid.depth > 0);
        // The two modes keep the built level in different places, GameManager.level and
        // SurvivalArena.built, but both objects carry a LevelInfo with the layout.
        var layout = (story == 1 ? GameObject.FindObjectOfType<GameManager>()!.level! : GameObject.FindObjectOfType<SurvivalArena>()!.built!).GetComponent<Brastow.Game.Missions.LevelInfo>()!.layout!;
        foreach (var p in layout.points)
        {
            // Each layout point must lie at least one margin inside the grid's edge, so that paths
            // can also run around the outermost pieces.
            Assert.InRange(p.X, grid.min.X + Kits.NavGrid.Margin, grid.max.X - Kits.NavGrid.Margin);
            Assert.InRange(p.Z, grid.min.Z + Kits.NavGrid.Margin, grid.max.Z - Kits.NavGrid.Margin);
        }
        // The test layouts span under 30 m; the desert's ground reaches 300 m each way.
        Assert.InRange(grid.max.X - grid.min.X, 2 * Kits.NavGrid.Margin, 50f);
        Assert.InRange(grid.max.Z - grid.min.Z, 2 * Kits.NavGrid.Margin, 50f);
        // The yard's wall stands in it.
        if (story == 1) Assert.False(grid.IsWalkable(new System.Numerics.Vector3(0f, 0f, -15f)));
    }

    /// <summary>
    /// A time scale of 0 survives until something resets it. The loading template enters the scene
    /// again, which has to set the scale to 1 and keep the selected level.
    /// </summary>
    [Fact]
    public void A_level_restarted_from_a_paused_game_runs_at_time_scale_one()
    {
        StartStory(1);
        Time.timeScale = 0f;
        Templates.Instantiate(TemplatePaths.Loading);
        Host.RunFrames(3);

        Assert.Equal(1f, Time.timeScale);
        Assert.NotNull(GameManager.Instance);
        Assert.Equal(1, Constants.selectedLevel);
    }

    /// <summary>
    /// The inventory counts its weapons from 0 and the kit has one more in front, so the kit index
    /// is the chosen one plus 1: 0 gives 1, 4 gives 5 and 10 gives 11. The weapon must be marked as
    /// owned as well as selected.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(10, 11)]
    public void The_weapon_chosen_in_the_inventory_is_the_kit_s_next_weapon_owned_and_in_hand(int chosen, int kitWeapon)
    {
        Constants.currentWeapon = chosen;
        StartStory(2);

        var set = GameObject.Find(ObjectNames.FpsWeapons)!.GetComponent<Kits.WeaponSet>()!;
        Assert.Equal(kitWeapon, set.firstWeapon);
        Assert.True(set.weapons[kitWeapon].owned);
        Assert.Equal(kitWeapon, set.currentIndex);
        Assert.Equal(1.5f, Kits.ShooterSettings.difficulty);
    }

    /// <summary>
    /// By the same rule 40 would become 41, which lies beyond the kit's weapons. The index must be
    /// dropped before it is used, which leaves first weapon 1 and something in hand.
    /// </summary>
    [Fact]
    public void A_chosen_weapon_the_kit_does_not_have_is_skipped_and_the_kit_keeps_its_own()
    {
        Constants.currentWeapon = 40;
        StartStory(1);

        var set = GameObject.Find(ObjectNames.FpsWeapons)!.GetComponent<Kits.WeaponSet>()!;
        Assert.Equal(1, set.firstWeapon);
        Assert.NotNull(set.current);
    }
}
