using Brastow.Engine;

namespace Brastow.Kits;

/// <summary>
/// The kit's sounds, made in code: a crack and a boom of filtered noise per weapon class, hits, death and
/// blasts. Each clip is made once per process and kept. Any thread (pure data), usually the main thread.
/// </summary>
public static class ShooterSounds
{
    private const int Rate = 22050;
    private static readonly Dictionary<string, AudioClip> Made = new(StringComparer.Ordinal);

    private static AudioClip Get(string key, Func<AudioClip> make)
    {
        lock (Made)
        {
            if (!Made.TryGetValue(key, out var c)) Made[key] = c = make();
            return c;
        }
    }

    /// <summary>The shot of a weapon: heavier weapons are longer and lower.</summary>
    public static AudioClip Shot(WeaponData w)
    {
        var (len, low, crack) = w.model switch
        {
            "pistol" or "machinepistol" => (0.18f, 0.55f, 0.9f),
            "revolver" => (0.32f, 0.35f, 1f),
            "smg" => (0.16f, 0.5f, 0.8f),
            "shotgun" or "autoshotgun" => (0.45f, 0.2f, 0.7f),
            "sniper" or "marksman" => (0.55f, 0.25f, 1f),
            "lmg" or "battlerifle" => (0.3f, 0.3f, 0.9f),
            _ => (0.26f, 0.38f, 0.9f),
        };
        return Get("shot-" + w.model, () => Burst("shot-" + w.model, len, low, crack, seed: StableSeed(w.model)));
    }

    // FNV-1a of the name: the same seed in every process (string.GetHashCode changes from run to run), so a
    // weapon sounds the same every time the game starts.
    private static uint StableSeed(string name)
    {
        var h = 2166136261u;
        foreach (var c in name)
        {
            h ^= c;
            h *= 16777619u;
        }
        return h;
    }

    public static AudioClip Explosion() => Get("explosion", () => Burst("explosion", 1.4f, 0.08f, 0.4f, seed: 7));
    public static AudioClip Hurt() => Get("hurt", () => Tone("hurt", 0.22f, 180f, 90f, 0.5f));
    public static AudioClip PlayerDeath() => Get("death", () => Tone("death", 0.9f, 220f, 55f, 0.6f));
    public static AudioClip Reload() => Get("reload", () => Clicks("reload", 0.5f, [0.0f, 0.22f, 0.4f]));
    public static AudioClip Empty() => Get("empty", () => Clicks("empty", 0.08f, [0f]));

    /// <summary>Noise with a fast attack and an exponential tail; <paramref name="low"/> smooths it (lower = deeper).</summary>
    private static AudioClip Burst(string name, float seconds, float low, float crack, uint seed)
    {
        var n = (int)(seconds * Rate);
        var data = new float[n];
        var x = seed | 1u;
        float lp = 0f, lp2 = 0f;
        for (var i = 0; i < n; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            var noise = (x & 0xFFFF) / 32768f - 1f;
            lp += (noise - lp) * low;
            lp2 += (lp - lp2) * low;
            var t = i / (float)Rate;
            var env = MathF.Exp(-t * (6f / seconds));
            var snap = t < 0.012f ? crack * noise : 0f;
            data[i] = Math.Clamp((lp2 * 2.2f + snap) * env, -1f, 1f) * 0.9f;
        }
        return new AudioClip(name, data, Rate);
    }

    private static AudioClip Tone(string name, float seconds, float from, float to, float volume)
    {
        var n = (int)(seconds * Rate);
        var data = new float[n];
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var f = from + (to - from) * t;
            phase += f / Rate * MathF.PI * 2f;
            data[i] = MathF.Sin(phase) * (1f - t) * volume * (MathF.Sin(phase * 0.5f) > 0 ? 1f : 0.7f);
        }
        return new AudioClip(name, data, Rate);
    }

    private static AudioClip Clicks(string name, float seconds, float[] at)
    {
        var n = (int)(seconds * Rate) + 800;
        var data = new float[n];
        foreach (var a in at)
        {
            var start = (int)(a * Rate);
            for (var i = 0; i < 600 && start + i < n; i++)
                data[start + i] += MathF.Sin(i * 0.9f) * MathF.Exp(-i / 90f) * 0.6f;
        }
        return new AudioClip(name, data, Rate);
    }

    internal static void Reset()
    {
        lock (Made) Made.Clear();
    }
}
