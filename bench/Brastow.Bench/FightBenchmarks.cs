using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brastow.Engine;
using Brastow.Engine.Physics;
using Brastow.Kits;

namespace Brastow.Bench;

/// <summary>
/// A headless fight: N soldiers with AI in a walled yard, 20 rag-dolls settling, and the player firing an
/// automatic weapon every frame. One benchmark operation is one 60 fps frame of the running fight.
/// </summary>
[MemoryDiagnoser]
public class FightBenchmarks
{
    [Params(40, 80, 160)]
    public int Enemies;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup() => _host = FightScene.Build(Enemies, ragdolls: 20);

    [Benchmark]
    public void Frame() => FightScene.Frame(_host);
}

/// <summary>The fight scene shared by the benchmark and the split run (<c>-- fight</c>).</summary>
public static class FightScene
{
    private static FpsController? _player;
    private static float _yaw;
    private static bool _warmed;

    public static HeadlessHost Build(int enemies, int ragdolls)
    {
        ProcessState.Reset();
        ShooterTemplates.Register();
        var host = new HeadlessHost();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.transform.localScale = new Vector3(140f, 1f, 140f);
        ground.AddComponent<BoxCollider>();
        for (var i = 0; i < 24; i++)
        {
            var wall = new GameObject("Cover" + i);
            wall.transform.position = new Vector3(-30f + i % 6 * 12f, 0.7f, -30f + i / 6 * 14f);
            wall.transform.localScale = new Vector3(4f, 1.4f, 0.5f);
            wall.AddComponent<BoxCollider>();
        }
        var player = Templates.Instantiate(ShooterTemplates.Player)!;
        player.transform.position = new Vector3(0f, 0f, 30f);
        var health = player.GetComponent<FpsPlayer>()!;
        health.maxHitPoints = health.hitPoints = float.MaxValue / 4f;
        var set = player.GetComponentInChildren<WeaponSet>()!;
        set.SetOwned(11);
        set.firstWeapon = 11;
        set.weapons[11].reserveAmmo = int.MaxValue / 2;
        _player = player.GetComponent<FpsController>()!;
        var input = new ScriptedInput();
        _player.input = input;
        // The fighters stand on a fan in front of the player at 22 to 38 m, as close together for 40 as for 80
        // (80 fill twice the angle), so every soldier meets the same distances and neighbours and the cost
        // per soldier can be compared.
        for (var i = 0; i < enemies + ragdolls; i++)
        {
            var e = Templates.Instantiate(ShooterTemplates.Enemy)!;
            var c = e.GetComponent<Character>()!;
            if (i < enemies)
            {
                var span = 150f * enemies / 80f;
                var a = (-span / 2f + span * i / Math.Max(1, enemies - 1)) * MathUtil.Deg2Rad;
                var r = 22f + i % 5 * 4f;
                e.transform.position = new Vector3(MathF.Sin(a) * r, 0f, 30f - MathF.Cos(a) * r);
                c.SetHitPoints(1e9f);
                continue;
            }
            // The rest fall at once behind the fan and settle as rag-dolls during the run.
            e.transform.position = new Vector3(-38f + (i - enemies) * 4f, 0f, -30f);
            host.Frame();
            c.TakeDamage(new DamageInfo(10000f, e.transform.position, Vector3.UnitZ, null));
        }
        host.RunFrames(120);
        return host;
    }

    public static void Frame(HeadlessHost host)
    {
        // The player sweeps its fire across the yard, holding the trigger.
        _yaw = (_yaw + 0.4f) % 60f;
        _player!.SetLook(-30f + _yaw, -2f);
        ((ScriptedInput)_player.input).next.fire = true;
        host.Frame();
    }

    /// <summary>Frames of the running fight with the time split into AI, physics and the rest, for N and 2N enemies.</summary>
    public static void RunSplit(TextWriter output)
    {
        // BRASTOW_ALLOC_TYPES=1 also lists which types the measured frames allocated (sampled by the runtime).
        using var sampler = Environment.GetEnvironmentVariable("BRASTOW_ALLOC_TYPES") == "1" ? new AllocationSampler() : null;
        // The first run only warms the JIT (its tier-up compiles would count as the fight's allocations).
        // BRASTOW_FIGHT_COUNTS=80,160,80,160 measures those crowds in that order instead of 40, 80 and 160.
        var counts = (Environment.GetEnvironmentVariable("BRASTOW_FIGHT_COUNTS") ?? "40,80,160")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(int.Parse).ToList();
        var first = true;
        foreach (var n in counts.Prepend(counts[0]))
        {
            var warm = first && output != TextWriter.Null && !_warmed;
            first = false;
            _warmed = true;
            var host = Build(n, 20);
            // BRASTOW_FIGHT_FRAMES=N measures N frames instead (a few bytes a frame need ~100 KB in all to be sampled).
            var frames = int.TryParse(Environment.GetEnvironmentVariable("BRASTOW_FIGHT_FRAMES"), out var f) && f > 0 ? f : 600;
            for (var i = 0; i < 120; i++) Frame(host);
            KitProfile.Reset();
            Physics.SimulateTicks = 0;
            if (sampler != null) sampler.On = !warm;
            var alloc = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++) Frame(host);
            var total = Stopwatch.GetTimestamp() - start;
            alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
            if (sampler != null) sampler.On = false;
            double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
            var ai = Ms(KitProfile.AiTicks);
            var physics = Ms(Physics.SimulateTicks);
            var all = Ms(total);
            if (warm) continue;
            if (sampler != null)
                lock (sampler.Types)
                {
                    foreach (var (type, count) in sampler.Types.OrderByDescending(p => p.Value).Take(8)) output.WriteLine($"  allocated: {type} ({count} samples)");
                    sampler.Types.Clear();
                }
            output.WriteLine($"{n} enemies + 20 rag-dolls: {all:F3} ms/frame = AI {ai:F3} + physics {physics:F3} + rest {all - ai - physics:F3}; {alloc / (double)frames:F0} B allocated per frame ({alloc} B in {frames} frames)");
        }
    }
}
