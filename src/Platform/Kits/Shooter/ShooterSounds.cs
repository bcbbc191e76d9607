using Brastow.Engine;

namespace Brastow.Kits;

/// <summary>
/// The kit's sounds, made in code: a crack and a boom of filtered noise per weapon class (and its duller far
/// version), hits on a target, death, blasts, steps and impacts by surface, the heartbeat of a wounded player and
/// a level's wind and far-off fighting. Each clip is made once per process and kept. Any thread (pure data),
/// usually the main thread.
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
        var (len, low, crack) = ShotShape(w.model);
        return Get("shot-" + w.model, () => Burst("shot-" + w.model, len, low, crack, seed: StableSeed(w.model)));
    }

    private static (float len, float low, float crack) ShotShape(string model) => model switch
        {
            "pistol" or "machinepistol" => (0.18f, 0.55f, 0.9f),
            "revolver" => (0.32f, 0.35f, 1f),
            "smg" => (0.16f, 0.5f, 0.8f),
            "shotgun" or "autoshotgun" => (0.45f, 0.2f, 0.7f),
            "sniper" or "marksman" => (0.55f, 0.25f, 1f),
            "lmg" or "battlerifle" => (0.3f, 0.3f, 0.9f),
            _ => (0.26f, 0.38f, 0.9f),
        };

    /// <summary>The same shot heard from afar: no crack, the body low-passed, a longer rolling tail.</summary>
    public static AudioClip DistantShot(WeaponData w)
    {
        var (len, _, _) = ShotShape(w.model);
        return Get("far-" + w.model, () => Burst("far-" + w.model, len * 2.2f, 0.07f, 0f, seed: StableSeed(w.model) ^ 0x5bd1e995u, gain: 1.6f));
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

    // ---- hits on a target: tonal ticks, nothing like a shot's noise ----

    /// <summary>The sound of a hit the player landed: a tick for the body, a bright double tick for the head, a low knock and a chime for a kill.</summary>
    public static AudioClip Hit(HitKind kind) => kind switch
    {
        HitKind.Head => Get("hit-head", () => AudioClip.FromWave("hit-head", 0.16f, t =>
            Ping(t, 3150f, 60f) * 0.42f + Ping(t - 0.055f, 4200f, 55f) * 0.36f, Rate)),
        HitKind.Kill => Get("hit-kill", () => AudioClip.FromWave("hit-kill", 0.34f, t =>
            MathF.Sin(2f * MathF.PI * (120f - 60f * t) * t) * MathF.Exp(-t * 26f) * 0.4f
            + (Ping(t - 0.03f, 1568f, 9f) + Ping(t - 0.03f, 2349f, 11f) * 0.6f) * 0.28f, Rate)),
        _ => Get("hit-body", () => AudioClip.FromWave("hit-body", 0.06f, t =>
            (Ping(t, 2400f, 95f) + Ping(t, 3600f, 120f) * 0.5f) * 0.42f, Rate)),
    };

    /// <summary>A heartbeat, lub-dub at 75 beats a minute; it loops.</summary>
    public static AudioClip Heartbeat() => Get("heartbeat", () => AudioClip.FromWave("heartbeat", 0.8f, t =>
        Thump(t, 58f) * 0.75f + Thump(t - 0.26f, 50f) * 0.5f, Rate));

    private static float Ping(float t, float freq, float decay) => t < 0f ? 0f : MathF.Sin(2f * MathF.PI * freq * t) * MathF.Exp(-t * decay);

    private static float Thump(float t, float freq) =>
        t < 0f ? 0f : MathF.Sin(2f * MathF.PI * freq * (1f - 2f * t) * t) * MathF.Min(1f, t / 0.008f) * MathF.Exp(-t * 22f);

    // ---- soldiers' voices: a pulse train through two vowel resonances ----

    /// <summary>A soldier's voice: 0 a shout on spotting the player, 1 a grunt when hit, 2 a cry as he falls.</summary>
    public static AudioClip SoldierVoice(int kind) => kind switch
    {
        0 => Get("voice-shout", () => Voice("voice-shout", 0.42f, 190f, 150f, 730f, 1250f, 0.5f)),
        1 => Get("voice-grunt", () => Voice("voice-grunt", 0.2f, 125f, 105f, 560f, 1000f, 0.55f)),
        _ => Get("voice-cry", () => Voice("voice-cry", 0.7f, 165f, 85f, 680f, 1100f, 0.45f)),
    };

    private static AudioClip Voice(string name, float seconds, float pitchFrom, float pitchTo, float formant1, float formant2, float level)
    {
        var n = (int)(seconds * Rate);
        var data = new float[n];
        var (a1, a2, b1) = Resonator(formant1, 90f);
        var (c1, c2, d1) = Resonator(formant2, 120f);
        float y1 = 0f, y2 = 0f, z1 = 0f, z2 = 0f, phase = 0f, peak = 1e-6f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            phase += (pitchFrom + (pitchTo - pitchFrom) * t) / Rate;
            phase -= MathF.Floor(phase);
            // A falling ramp per period: the buzz of the voice, rich in the harmonics the resonances pick out.
            var x = 1f - 2f * phase;
            var y = b1 * x + a1 * y1 + a2 * y2;
            y2 = y1; y1 = y;
            var z = d1 * x + c1 * z1 + c2 * z2;
            z2 = z1; z1 = z;
            var env = MathF.Min(1f, t * seconds / 0.025f) * MathF.Min(1f, (1f - t) * seconds / 0.08f);
            data[i] = (y + z * 0.6f) * env;
            peak = MathF.Max(peak, MathF.Abs(data[i]));
        }
        for (var i = 0; i < n; i++) data[i] *= level / peak;
        return new AudioClip(name, data, Rate);
    }

    /// <summary>A two-pole resonance at <paramref name="freq"/> with <paramref name="width"/> Hz of bandwidth.</summary>
    private static (float a1, float a2, float gain) Resonator(float freq, float width)
    {
        var r = MathF.Exp(-MathF.PI * width / Rate);
        return (2f * r * MathF.Cos(2f * MathF.PI * freq / Rate), -r * r, 1f - r);
    }

    // ---- steps and impacts by surface ----

    /// <summary>How many surfaces there are to sound of (<see cref="ImpactSurface"/>).</summary>
    public static readonly int Surfaces = Enum.GetValues<ImpactSurface>().Length;

    /// <summary>How many takes of a step each surface has; steps go round them so no two in a row are the same.</summary>
    public const int StepVariants = 3;

    /// <summary>A step on <paramref name="surface"/> (flesh counts as concrete), take <paramref name="variant"/>.</summary>
    public static AudioClip Footstep(ImpactSurface surface, int variant)
    {
        if (surface == ImpactSurface.Flesh) surface = ImpactSurface.Concrete;
        variant = (variant % StepVariants + StepVariants) % StepVariants;
        var i = (int)surface * StepVariants + variant;
        // Read without the lock once made: a step is taken every stride.
        return Volatile.Read(ref StepClips[i]) ?? StepOnce(i, surface, variant);
    }

    /// <summary>A round striking <paramref name="surface"/>.</summary>
    public static AudioClip Impact(ImpactSurface surface) => Volatile.Read(ref ImpactClips[(int)surface]) ?? ImpactOnce(surface);

    private static readonly AudioClip?[] StepClips = new AudioClip?[Surfaces * StepVariants];
    private static readonly AudioClip?[] ImpactClips = new AudioClip?[Surfaces];

    // The slow paths live apart: a lambda's captured values would be allocated on every call of the method that holds it.
    private static AudioClip StepOnce(int i, ImpactSurface surface, int variant)
    {
        lock (Made) return StepClips[i] ??= MakeStep(surface, variant);
    }

    private static AudioClip ImpactOnce(ImpactSurface surface)
    {
        lock (Made) return ImpactClips[(int)surface] ??= MakeImpact(surface);
    }

    private static string StepName(ImpactSurface surface, int variant) => "step-" + surface + "-" + variant.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static AudioClip MakeStep(ImpactSurface surface, int variant)
    {
        var pitch = 0.93f + 0.07f * variant;
        var noise = new NoiseSource(0x9e3779b9u * (uint)(variant + 1) + (uint)surface * 7919u);
        var name = StepName(surface, variant);
        return surface switch
        {
            // A soft crunch: low noise, and a second grain as the sole rolls.
            ImpactSurface.Sand => AudioClip.FromWave(name, 0.16f, t =>
                noise.Low(0.22f) * (Env(t, 0.004f, 28f) + Env(t - 0.035f * pitch, 0.004f, 40f) * 0.6f) * 0.9f, Rate),
            // A hollow knock of boards.
            ImpactSurface.Wood => AudioClip.FromWave(name, 0.16f, t =>
                (MathF.Sin(2f * MathF.PI * 170f * pitch * t) + MathF.Sin(2f * MathF.PI * 265f * pitch * t) * 0.6f) * Env(t, 0.002f, 30f) * 0.4f
                + noise.Low(0.5f) * Env(t, 0.001f, 90f) * 0.35f, Rate),
            // A clank that rings on.
            ImpactSurface.Metal => AudioClip.FromWave(name, 0.34f, t =>
                (MathF.Sin(2f * MathF.PI * 430f * pitch * t) * MathF.Exp(-t * 13f) + MathF.Sin(2f * MathF.PI * 1130f * pitch * t) * MathF.Exp(-t * 19f) * 0.6f
                 + MathF.Sin(2f * MathF.PI * 2210f * pitch * t) * MathF.Exp(-t * 26f) * 0.35f) * MathF.Min(1f, t / 0.001f) * 0.26f
                + noise.Low(0.6f) * Env(t, 0.001f, 110f) * 0.3f, Rate),
            // A short heel click and a low thud.
            _ => AudioClip.FromWave(name, 0.11f, t =>
                noise.Low(0.65f) * Env(t, 0.001f, 85f) * 0.5f + MathF.Sin(2f * MathF.PI * 95f * pitch * t) * Env(t, 0.002f, 38f) * 0.4f, Rate),
        };
    }

    private static AudioClip MakeImpact(ImpactSurface surface)
    {
        var noise = new NoiseSource(0x2545f491u + (uint)surface * 104729u);
        var grit = new NoiseSource(0xbb67ae85u + (uint)surface);
        var name = "impact-" + surface;
        return surface switch
        {
            ImpactSurface.Sand => AudioClip.FromWave(name, 0.14f, t => noise.Low(0.18f) * Env(t, 0.002f, 30f) * 1.1f, Rate),
            ImpactSurface.Wood => AudioClip.FromWave(name, 0.18f, t =>
                noise.Low(0.35f) * Env(t, 0.001f, 45f) * 0.6f + MathF.Sin(2f * MathF.PI * 150f * t) * Env(t, 0.002f, 28f) * 0.45f, Rate),
            // A ping that sings off the steel.
            ImpactSurface.Metal => AudioClip.FromWave(name, 0.45f, t =>
                (MathF.Sin(2f * MathF.PI * 2750f * t) * MathF.Exp(-t * 9f) + MathF.Sin(2f * MathF.PI * 4130f * t) * MathF.Exp(-t * 14f) * 0.5f) * MathF.Min(1f, t / 0.001f) * 0.3f
                + noise.Low(0.8f) * Env(t, 0.0005f, 120f) * 0.4f, Rate),
            ImpactSurface.Flesh => AudioClip.FromWave(name, 0.14f, t =>
                MathF.Sin(2f * MathF.PI * (80f - 120f * t) * t) * Env(t, 0.002f, 30f) * 0.45f + noise.Low(0.12f) * Env(t, 0.002f, 40f) * 0.4f, Rate),
            // Chips of stone: a sharp crack.
            _ => AudioClip.FromWave(name, 0.13f, t => noise.Low(0.75f) * Env(t, 0.0005f, 60f) * 0.6f + grit.Low(0.2f) * Env(t, 0.002f, 35f) * 0.3f, Rate),
        };
    }

    private static float Env(float t, float attack, float decay) => t < 0f ? 0f : MathF.Min(1f, t / attack) * MathF.Exp(-t * decay);

    // ---- a level's air ----

    /// <summary>Wind over open ground, 8 seconds that loop without a seam.</summary>
    public static AudioClip Wind() => Get("wind", () =>
    {
        var noise = new NoiseSource(0x51f15e5u);
        var hiss = new NoiseSource(0x6a09e667u);
        float gust = 0f;
        return Seamless(AudioClip.FromWave("wind", 8.6f, t =>
        {
            // Gusts every few seconds: the noise's brightness and level rise and fall together.
            var g = 0.55f + 0.25f * MathF.Sin(2f * MathF.PI * 0.125f * t) + 0.2f * MathF.Sin(2f * MathF.PI * 0.375f * t + 1.3f);
            gust += (g - gust) * 0.001f;
            return (noise.Low(0.012f + 0.02f * gust) * 6f + hiss.Low(0.2f) * 0.04f) * (0.35f + 0.65f * gust) * 0.55f;
        }, Rate), 0.6f);
    });

    /// <summary>Fighting far away, for a level's background: take 0 a rolling volley, take 1 a blast.</summary>
    public static AudioClip FarOff(int variant) => (variant & 1) == 0
        ? Get("faroff-0", () =>
        {
            var noise = new NoiseSource(0x7f4a7c15u);
            return AudioClip.FromWave("faroff-0", 2.6f, t =>
            {
                float v = 0f;
                for (var i = 0; i < FarVolley.Length; i++) v += Env(t - FarVolley[i], 0.01f, 9f);
                return noise.Low(0.05f) * v * 1.2f;
            }, Rate);
        })
        : Get("faroff-1", () =>
        {
            var noise = new NoiseSource(0x3c6ef372u);
            return AudioClip.FromWave("faroff-1", 3f, t => noise.Low(0.02f) * Env(t, 0.03f, 2.2f) * 3.2f, Rate);
        });

    private static readonly float[] FarVolley = [0f, 0.13f, 0.26f, 0.37f, 0.9f, 1.02f, 1.6f];

    /// <summary>Crossfades the clip's last <paramref name="overlap"/> seconds into its start, so it loops without a seam.</summary>
    private static AudioClip Seamless(AudioClip clip, float overlap)
    {
        var k = (int)(overlap * clip.frequency);
        var src = clip.Samples;
        var n = src.Length - k;
        var data = new float[n];
        Array.Copy(src, data, n);
        for (var i = 0; i < k; i++)
        {
            var a = (float)i / k;
            data[i] = src[i] * a + src[n + i] * (1f - a);
        }
        return new AudioClip(clip.name, data, clip.frequency);
    }

    /// <summary>Xorshift noise with two one-pole smoothers; its own state, so the game's random numbers stay untouched.</summary>
    private sealed class NoiseSource(uint seed)
    {
        private uint _x = seed | 1u;
        private float _lp;

        public float Next()
        {
            _x ^= _x << 13; _x ^= _x >> 17; _x ^= _x << 5;
            return (_x & 0xFFFF) / 32768f - 1f;
        }

        /// <summary>The next sample smoothed by <paramref name="k"/> (1 = raw, small = deep).</summary>
        public float Low(float k) => _lp += (Next() - _lp) * k;
    }

    /// <summary>Noise with a fast attack and an exponential tail; <paramref name="low"/> smooths it (lower = deeper).</summary>
    private static AudioClip Burst(string name, float seconds, float low, float crack, uint seed, float gain = 1f)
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
            data[i] = Math.Clamp((lp2 * 2.2f * gain + snap) * env, -1f, 1f) * 0.9f;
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
        lock (Made)
        {
            Made.Clear();
            Array.Clear(StepClips);
            Array.Clear(ImpactClips);
        }
    }
}
