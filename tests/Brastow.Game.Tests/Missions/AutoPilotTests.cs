/*
 * Plays whole levels without a person and reports how each run went. Play does the work: it seeds
 * the random numbers, builds the level's layout on a flat ground, places the player and soldiers,
 * hands the controls to an AutoPilot and runs frames until one side is down or the time is up. One
 * theory sweeps levels and seeds for their printed results, and another requires a win on three
 * levels.
 */
using System.Globalization;
using System.Numerics;
using Brastow.Engine;
using Brastow.Game.Missions.Autoplay;
using Brastow.Game.Missions.Levels;
using Brastow.Kits;
using Xunit.Abstractions;

namespace Brastow.Game.Tests.Missions;

/// <summary>The autopilot plays shipped levels with the shooter kit's own player, soldiers and navigation.</summary>
public sealed class AutoPilotTests(ITestOutputHelper output) : GameTest, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case and disposes it afterwards, so process-wide state
    /// is reset between two levels.
    /// </summary>
    public void Dispose() => ProcessState.Reset();

    private sealed record Outcome(bool won, float seconds, float hitPoints, AutoPilotStats stats);

    /// <summary>
    /// The seed goes to both the shared random numbers and the pilot. The time limit is turned into
    /// frames at 60 per second, so 240 seconds allow 14400 frames.
    /// </summary>
    private Outcome Play(int number, ulong seed, float maxSeconds = 240f)
    {
        Rng.Seed(seed);
        var layout = LevelSet.Load(Path.Combine(AppContext.BaseDirectory, LevelLibrary.FolderName)).Level(number)!.layout;
        ShooterSettings.difficulty = layout.difficulty;
        // Has to be set before Build, which creates the shapes. Cylinders share the capsule
        // collider, and shapes not named here get a box.
        LevelBuilder.ColliderFactory = static (go, shape) =>
        {
            if (shape == PrimitiveShape.Sphere) go.AddComponent<SphereCollider>();
            else if (shape is PrimitiveShape.Cylinder or PrimitiveShape.Capsule) go.AddComponent<CapsuleCollider>();
            else go.AddComponent<BoxCollider>();
        };
        var ground = new GameObject("Ground");
        // The box is 1 high and centred at -0.5, so its top lies at height 0; it reaches 150 units
        // out from the centre on each side.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.transform.localScale = new Vector3(300f, 1f, 300f);
        ground.AddComponent<BoxCollider>();
        LevelBuilder.Build(layout);
        var player = Templates.Instantiate(ShooterTemplates.Player)!;
        player.transform.position = layout.playerSpawner.position;
        var controller = player.GetComponent<FpsController>()!;
        controller.SetLook(layout.playerSpawner.yaw, 0f);
        var set = player.GetComponentInChildren<WeaponSet>()!;
        set.firstWeapon = 5;
        set.SetOwned(5);
        set.grenadeWeapon!.ammo = 3;
        var medikits = 3;
        var health = player.GetComponent<FpsPlayer>()!;
        // Heals 50 points for each of the first three requests; later ones find the count used up
        // and do nothing.
        controller.medikitRequested += () => { if (medikits-- > 0) health.Heal(50f); };
        var enemies = new List<Character>();
        foreach (var p in layout.enemySpawners)
        {
            var e = Templates.Instantiate(ShooterTemplates.Enemy)!;
            e.transform.position = p.position;
            e.transform.localEulerAngles = new Vector3(0f, p.yaw, 0f);
            enemies.Add(e.GetComponent<Character>()!);
        }
        var pilot = new AutoPilot(controller, seed);
        controller.input = pilot;
        var frames = 0;
        // The run also stops when the player dies, so survival is checked again afterwards.
        // Running out of frames counts as lost, and so does dying in the same frame as the last
        // soldier.
        var won = Host.RunUntil(() => health.isDead || enemies.All(e => e.isDead), (int)(maxSeconds * 60)) && !health.isDead;
        frames = (int)(Time.time * 60);
        var outcome = new Outcome(won, Time.time, health.hitPoints, pilot.stats);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {number} seed {seed}: {(won ? "won" : "lost")} in {outcome.seconds:0.0} s, {outcome.hitPoints:0} hp, {pilot.stats.shotsFired} shots, {pilot.stats.hitRatio:P0} hits, {pilot.stats.grenadesThrown} grenades, {pilot.stats.medikitsUsed} medikits, {enemies.Count(e => e.isDead)}/{enemies.Count} down"));
        return outcome;
    }

    [Theory]
    [MemberData(nameof(AutoPilotSweep.All), MemberType = typeof(AutoPilotSweep))]
    public void Sweep(int number, ulong seed) => Play(number, seed);

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(15)]
    public void The_bot_clears_a_level(int number)
    {
        var outcome = Play(number, 1);
        Assert.True(outcome.won, $"level {number} was not won");
    }
}
public static class AutoPilotSweep
{
    /// <summary>
    /// 15 levels with seeds 1 to 3 give 45 runs.
    /// </summary>
    public static TheoryData<int, ulong> All()
    {
        var d = new TheoryData<int, ulong>();
        for (var n = 1; n <= 15; n++) for (ulong s = 1; s <= 3; s++) d.Add(n, s);
        return d;
    }
}
