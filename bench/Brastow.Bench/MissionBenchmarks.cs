using BenchmarkDotNet.Attributes;
using Brastow.Engine;
using Brastow.Game.Missions;
using Brastow.Game.Setup;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Bench;

/// <summary>
/// One headless frame of story level 1 of the test layouts in full play: the HUD, the minimap, both
/// soldiers hunting and shooting the player (who cannot die here and does not shoot back, so the fight never ends).
/// </summary>
[MemoryDiagnoser]
public class MissionBenchmarks
{
    private readonly HeadlessHost _host = new();

    /// <summary>With the kit's minimap shown (as in play) or hidden (as while paused).</summary>
    [Params(true, false)]
    public bool Minimap { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        GameSetup.Install();
        LevelLibrary.Folder = Path.Combine(AppContext.BaseDirectory, "TestLevels");
        Prefs.SetInt(SavedKeys.AutoOn, 0);
        Constants.sceneToLoad = 1;
        Constants.selectedLevel = 1;
        SceneManager.LoadNow(SceneNames.Desert);
        _host.RunFrames(2);
        var player = GameObject.FindWithTag(Tags.Player)!.GetComponent<FpsPlayer>()!;
        player.maxHitPoints = player.hitPoints = 1e9f;
        // Starts, the first spawns, path finding and list growth happen here, not in the measured frames.
        _host.RunSeconds(5);
        if (!Minimap) Kits.Minimap.Instance?.Hide();
        _host.RunFrames(5);
        if (GameManager.Instance is not { hasEnded: false } || GameObject.FindGameObjectsWithTag("Enemy").Length != 2)
            throw new InvalidOperationException("level 1 of the test layouts is not in play with its two soldiers");
    }

    [Benchmark]
    public void Frame() => _host.Frame();

    [GlobalCleanup]
    public void Cleanup() => ProcessState.Reset();
}
