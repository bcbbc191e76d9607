using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brastow.Engine;

/// <summary>A source of random numbers; the engine's one seeded generator, or a test's own.</summary>
public interface IRandomSource
{
    /// <summary>A number in [0, 1).</summary>
    float NextFloat();
}

/// <summary>
/// A small, fast, seeded generator (xorshift128+). The same seed gives the same sequence on every
/// machine, so headless runs are repeatable.
/// </summary>
public sealed class SeededRandom : IRandomSource
{
    private ulong _s0, _s1;

    public SeededRandom(ulong seed)
    {
        // SplitMix64 spreads a small seed over both words, so seeds 1 and 2 give unrelated sequences.
        _s0 = SplitMix(ref seed);
        _s1 = SplitMix(ref seed);
        if ((_s0 | _s1) == 0) _s1 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextULong()
    {
        var x = _s0;
        var y = _s1;
        _s0 = y;
        x ^= x << 23;
        _s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return _s1 + y;
    }

    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));
}

/// <summary>
/// The one random source of game and kit code (System.Random is banned there). Seeded with
/// <see cref="DefaultSeed"/> at every process-state reset, so tests repeat; the window host may reseed
/// it from the clock. Main thread only.
/// </summary>
public static class Rng
{
    public const ulong DefaultSeed = 0x5EED;

    public static IRandomSource Source { get; set; } = new SeededRandom(DefaultSeed);

    /// <summary>Replaces the source with a fresh seeded one.</summary>
    public static void Seed(ulong seed) => Source = new SeededRandom(seed);

    /// <summary>A number in [0, 1).</summary>
    public static float value => Source.NextFloat();

    /// <summary>A number in [min, max).</summary>
    public static float Range(float min, float max) => min + (max - min) * Source.NextFloat();

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : min + Math.Min((int)(Source.NextFloat() * (max - min)), max - min - 1);

    /// <summary>A point inside the unit circle, evenly spread.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            var a = Source.NextFloat() * MathF.PI * 2f;
            var r = MathF.Sqrt(Source.NextFloat());
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    /// <summary>A point inside the unit sphere, evenly spread.</summary>
    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    [ModuleInitializer]
    internal static void RegisterReset() => ProcessState.Register(static () => Seed(DefaultSeed));
}
