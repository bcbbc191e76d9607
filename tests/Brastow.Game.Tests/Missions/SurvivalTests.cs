/*
 * Plays survival runs from the first countdown to the player's death, and checks the waves, the
 * cash, the dialog, the pause and the end menus. Most tests call Run, which starts survival and
 * makes the wave manager build bare objects that are kept in _spawned; one keeps the manager's own
 * soldiers to watch them hunt. Host moves the game on, KitHooks reports deaths, and the results
 * are read from Waves, Prefs, the dialog and the log. The template has to be swapped before the
 * first wave is due at 5 s, so Run comes before time is advanced.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;
using Brastow.Engine.UI;
using Brastow.Game.Missions;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Game.Tests.Missions;

/// <summary>Survival runs: waves growing by one, their pay, messages and pauses, and the end by the player's death.</summary>
public sealed class SurvivalTests : MissionTest
{
    /// <summary>
    /// Holds what the template made, in order, over the whole run. Nothing is taken out on a kill,
    /// so counts add up: 3 after wave 1 and 7 after wave 2.
    /// </summary>
    private readonly List<GameObject> _spawned = new();

    private MyWaveManager Waves => MyWaveManager.Instance!;

    /// <summary>
    /// The enemies made here get no component from the template, so a wave shrinks only when a test
    /// reports deaths itself.
    /// </summary>
    private void Run()
    {
        StartSurvival();
        Waves.EnemyTemplate = () =>
        {
            var enemy = new GameObject("Enemy");
            _spawned.Add(enemy);
            return enemy;
        };
    }

    /// <summary>
    /// Gives null both when there is no panel and when it is hidden, so a null result means that no
    /// message is on show.
    /// </summary>
    private string? Dialog() => HudMenuListener.Instance!.dialogPanel is { activeSelf: true } panel
        ? panel.GetComponentInChildren<Text>()!.text
        : null;

    /// <summary>
    /// All the deaths are reported before the one frame that follows, so the manager has had a
    /// frame to settle the wave when the caller reads the cash.
    /// </summary>
    private void Kill(int count)
    {
        for (var i = 0; i < count; i++) KitHooks.EnemyDied();
        Host.Frame();
    }

    [Fact]
    public void Wave_1_comes_after_5_s_its_end_pays_110_and_wave_2_of_4_follows_12_s_after_the_last_kill()
    {
        Run();
        // 4.9 s is just short of the 5 s wait and 4.9 + 0.15 = 5.05 s is just past it, which pins
        // the wave's arrival from both sides.
        Host.RunSeconds(4.9);
        Assert.Empty(_spawned);
        Host.RunSeconds(0.15);
        Assert.Equal(3, _spawned.Count);
        Assert.Equal("Wave Number 1", Dialog());
        var nodes = GameObject.FindGameObjectsWithTag(Tags.EnemySpawner).Select(n => n.transform.position).ToList();
        Assert.All(_spawned, e => Assert.Contains(e.transform.position, nodes));
        Host.RunSeconds(2.1);
        Assert.Null(Dialog());

        // With two of three dead the wave is still on and must pay nothing; the third death brings
        // the whole 110.
        Kill(2);
        Assert.Equal(0, Prefs.GetInt(SavedKeys.TotalCash));
        Kill(1);
        Assert.Equal(110, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.Equal("Wave 1 Ended", Dialog());
        var overlay = Waves.FakeLoading!;
        // Counted from the last kill, the steps land at 2.95, 3.05, 7.95, 8.05, 11.95 and 12.05 s.
        // The overlay therefore shows from about 3 s to 8 s, and wave 2 comes at about 12 s.
        Host.RunSeconds(2.95);
        Assert.False(overlay.activeSelf);
        Host.RunSeconds(0.1);
        Assert.True(overlay.activeSelf);
        Host.RunSeconds(4.9);
        Assert.True(overlay.activeSelf);
        Host.RunSeconds(0.1);
        Assert.False(overlay.activeSelf);
        Host.RunSeconds(3.9);
        Assert.Equal(3, _spawned.Count);
        Host.RunSeconds(0.1);

        Assert.Equal(7, _spawned.Count);
        Assert.Equal((2, 4), (Waves.waveNumber, Waves.enemies));
        Assert.Equal("Wave Number 2", Dialog());
        Kill(4);
        // Wave 2 adds 120 to the 110 already paid, which makes 230.
        Assert.Equal(230, Prefs.GetInt(SavedKeys.TotalCash));
    }

    // A wave is sent at the player: left where they were made, soldiers idled at their nodes and a wave never ended.
    [Fact]
    public void A_wave_s_soldiers_set_off_after_the_player_one_after_another()
    {
        // Run is left out on purpose here: its bare objects carry no EnemyAI, so there would be no
        // soldiers to count.
        StartSurvival();
        Host.RunSeconds(5.1);
        var soldiers = EnemyAI.All.ToList();
        Assert.Equal(3, soldiers.Count);

        // One soldier is already hunting when the wave has just been made; each sendInterval after
        // that must add exactly one.
        var sent = new List<int> { soldiers.Count(s => s.huntsPlayer) };
        for (var i = 0; i < 2; i++)
        {
            Host.RunSeconds(Waves.sendInterval);
            sent.Add(soldiers.Count(s => s.huntsPlayer));
        }

        Assert.Equal([1, 2, 3], sent);
    }

    [Fact]
    public void Soldiers_made_at_one_node_by_a_wall_all_stand_on_open_ground_on_the_node_s_side()
    {
        Run();
        var node = Waves.SpawnerNodes[0].transform.position;
        // The wall is 0.6 m thick and centred 1.5 m along X from the node, so its near face is 1.2
        // m away; it runs 6 m to either side along Z.
        var wall = new GameObject("Wall");
        wall.transform.position = node + new Vector3(1.5f, 1.5f, 0f);
        wall.transform.localScale = new Vector3(0.6f, 3f, 12f);
        wall.AddComponent<BoxCollider>();
        // With a single node left, all six soldiers have to share it and find separate places
        // round it.
        Waves.SpawnerNodes = [Waves.SpawnerNodes[0]];
        Waves.totalEnemies = 6;
        Host.RunSeconds(5.1);

        Assert.Equal(6, _spawned.Count);
        var grid = NavGrid.ForScene();
        // Walkable ground alone would also accept a soldier beyond the wall; the clear line back
        // to the node rules that out.
        Assert.All(_spawned, e => Assert.True(grid.IsWalkable(e.transform.position) && grid.ClearLine(node, e.transform.position),
            $"soldier at {e.transform.position}, node at {node}"));
        Assert.Equal(6, _spawned.Select(e => e.transform.position).Distinct().Count());
    }

    [Fact]
    public void No_soldier_of_a_wave_is_made_beside_a_player_standing_on_a_node()
    {
        Run();
        var node = Waves.SpawnerNodes[0].transform.position;
        GameObject.FindWithTag(Tags.Player)!.transform.position = node;
        Waves.totalEnemies = 12;
        Host.RunSeconds(5.1);

        Assert.Equal(12, _spawned.Count);
        // A soldier may stand up to 3 m nearer than MinDistanceFromPlayer, but no closer.
        Assert.All(_spawned, e => Assert.True(Vector3.Distance(e.transform.position, node) >= MyWaveManager.MinDistanceFromPlayer - 3f,
            $"soldier at {e.transform.position}, player at {node}"));
    }

    [Fact]
    public void Two_deaths_in_one_frame_count_once_each()
    {
        Run();
        Host.RunSeconds(5.1);
        // Both deaths arrive with no frame between them. 3 - 2 = 1 enemy must be left, and the
        // unfinished wave pays nothing.
        KitHooks.EnemyDied();
        KitHooks.EnemyDied();
        Host.Frame();
        Assert.Equal(1, Waves.enemies);
        Assert.Equal(0, Prefs.GetInt(SavedKeys.TotalCash));
    }

    [Fact]
    public void Pausing_before_the_first_wave_delays_it_and_the_pause_does_not_count_as_time_survived()
    {
        Run();
        Host.RunSeconds(1);
        HudMenuListener.Instance!.PauseGame();
        Host.RunSeconds(2.05);
        Assert.NotNull(GameObject.FindWithTag(Tags.PausedMenu));
        // A minute passes while paused; if it counted, the wave would be out already and the
        // survival time would be far above 5 s.
        Host.RunSeconds(60);
        Host.Click("GamePauseMenu/Card/Resume");
        Assert.Empty(_spawned);
        // The pause's cover stopped the clock too: 4 of the 5 s before the first wave are still to run.
        Host.RunSeconds(3.8);
        Assert.Empty(_spawned);
        Host.RunSeconds(0.2);
        Assert.Equal(3, _spawned.Count);

        KitHooks.PlayerDied();
        // 1 s before the pause and 4 s after it make the 5 s that are saved.
        Assert.InRange(Prefs.GetFloat(SavedKeys.SurvivalTime), 5f, 5.2f);
        Assert.Contains(LogSink.Messages(LogLevel.Error), m => m.StartsWith("Survival time    5", StringComparison.Ordinal));
    }

    [Fact]
    public void Death_ends_the_run_silently_with_the_fail_menu_2_s_later_and_a_shorter_run_overwrites_the_time()
    {
        // The much longer earlier time shows that the saved value is that of the last run, not the
        // best one.
        Prefs.SetFloat(SavedKeys.SurvivalTime, 500f);
        Run();
        Host.RunSeconds(3);
        KitHooks.PlayerDied();
        Assert.Equal(0f, AudioListener.volume);
        Assert.InRange(Prefs.GetFloat(SavedKeys.SurvivalTime), 3f, 3.1f);
        Host.Frame();
        Assert.Null(GameObject.FindWithTag(Tags.Player));
        Assert.Null(GameObject.FindWithTag(Tags.HudMenu));
        Host.RunSeconds(1.9);
        Assert.Null(GameObject.FindWithTag(Tags.FailedMenu));
        Host.RunSeconds(0.2);
        Assert.NotNull(GameObject.FindWithTag(Tags.FailedMenu));
        Assert.Equal("Survived 3 Sec", GameObject.Find("LevelFailMenu/Card/Message")!.GetComponent<Text>()!.text);

        // A second death report after the end must not bring a second menu; 3 s is longer than the
        // menu's 2 s delay.
        KitHooks.PlayerDied();
        Host.RunSeconds(3);
        Assert.Single(GameObject.FindGameObjectsWithTag(Tags.FailedMenu));
    }

    [Fact]
    public void A_wave_with_no_spawn_node_warns_and_spawns_nothing_and_the_run_still_ends_with_death()
    {
        Run();
        // The tagged nodes are switched off and the manager's own list is emptied, so neither
        // offers a place to spawn.
        foreach (var node in GameObject.FindGameObjectsWithTag(Tags.EnemySpawner)) node.SetActive(false);
        Waves.SpawnerNodes = [];
        Host.RunSeconds(5.1);

        Assert.Empty(_spawned);
        Assert.Contains(LogSink.Messages(LogLevel.Warning), m => m.Contains("wave 1 has no \"enemyspawner\" node", StringComparison.Ordinal));
        KitHooks.PlayerDied();
        Host.RunSeconds(2.1);
        Assert.NotNull(GameObject.FindWithTag(Tags.FailedMenu));
    }

    [Fact]
    public void The_clear_menu_in_survival_pays_nothing_and_shows_no_bonus()
    {
        Run();
        // The menu is created directly, without a won mission, so that only its own payout in
        // survival mode is tested.
        Templates.Instantiate(TemplatePaths.LevelClearMenu);
        Host.Frame();

        Assert.Equal(0, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.Equal("0", GameObject.Find("LevelClearMenu/Card/Bonus/BonusCash")!.GetComponent<Text>()!.text);
        Assert.Null(GameObject.Find("LevelClearMenu/Card/Next"));
    }
}
