using Brastow.Engine;

namespace Brastow.Game.Shell;

/// <summary>The game's sounds, synthesised at start-up (no recorded assets ship with the game).</summary>
public static class SoundBank
{
    private const int Rate = 22050;
    private static Sound[]? _menuSounds;

    /// <summary>The configured set of the sound manager: every name of <see cref="SoundNames"/>.</summary>
    public static Sound[] CreateSounds()
    {
        PrepareLevelMusic();
        _menuSounds ??=
        [
            new Sound { name = SoundNames.MainMenu, clip = MenuMusic(), volume = 1f, loop = true, bus = AudioBus.Music },
            new Sound { name = SoundNames.ButtonClick, clip = Click("buttonclick", 1400f), volume = 1f },
            new Sound { name = SoundNames.Back, clip = Sweep("back", 900f, 450f, 0.12f), volume = 1f },
            new Sound { name = SoundNames.HealthUp, clip = Chime("healthup"), volume = 1f },
            new Sound { name = SoundNames.ClickButton, clip = Click("clickbutton", 1000f), volume = 1f },
        ];
        // Clips are shared; each manager gets its own records.
        return _menuSounds.Select(s => new Sound { name = s.name, clip = s.clip, volume = s.volume, loop = s.loop, bus = s.bus }).ToArray();
    }

    /// <summary>A short rising "whoosh" and hit for the logo.</summary>
    public static AudioClip LogoSting() => Render("logo", 1.6f, t =>
    {
        var f = 110f + 220f * MathF.Min(t, 0.8f);
        var env = t < 0.8f ? t / 0.8f : MathF.Exp(-(t - 0.8f) * 4f);
        return env * 0.35f * (Saw(f * t) * 0.5f + MathF.Sin(2f * MathF.PI * f * 2f * t) * 0.5f);
    });

    // Fields, not locals inside the wave: the wave runs once per sample, and a local array there is a new array each time.
    private static readonly float[] MenuChords = [220.00f, 174.61f, 261.63f, 196.00f];
    private static readonly float[] MenuArpeggio = [1f, 1.5f, 2f, 1.5f, 1.189f, 1.5f, 2f, 2.378f];

    private static AudioClip MenuMusic()
    {
        // A minor-key arpeggio over a bass pulse, 8 bars at 100 bpm, loops seamlessly.
        var chords = MenuChords;
        var arp = MenuArpeggio;
        const float beat = 0.6f;
        var length = beat * 16f;
        return Render("mainmenu", length, t =>
        {
            var bar = (int)(t / (beat * 4f)) % chords.Length;
            var root = chords[bar];
            var step = (int)(t / (beat / 2f)) % 8;
            var noteT = t % (beat / 2f);
            var lead = MathF.Sin(2f * MathF.PI * root * arp[step] * t) * MathF.Exp(-noteT * 6f) * 0.22f;
            var beatT = t % beat;
            var bass = MathF.Sin(2f * MathF.PI * root / 2f * t) * MathF.Exp(-beatT * 3f) * 0.3f;
            var pad = (MathF.Sin(2f * MathF.PI * root * t) + MathF.Sin(2f * MathF.PI * root * 1.498f * t)) * 0.05f;
            return lead + bass + pad;
        });
    }

    private static Task<(AudioClip calm, AudioClip combat)>? _levelMusic;

    /// <summary>
    /// Starts making the level music on a worker (pure data, some 30 seconds of samples), so that neither the
    /// game's start nor a level's waits for it. Main thread.
    /// </summary>
    public static void PrepareLevelMusic() => _levelMusic ??= Task.Run(() => (MakeCalm(), MakeCombat()));

    /// <summary>A level's calm: slow low chords and a few soft notes, 16 seconds that loop.</summary>
    public static AudioClip CalmMusic() => LevelMusicClips().calm;

    /// <summary>A level's fight: drums, a driving bass and a tense line, 120 beats a minute, 16 seconds that loop.</summary>
    public static AudioClip CombatMusic() => LevelMusicClips().combat;

    private static (AudioClip calm, AudioClip combat) LevelMusicClips()
    {
        PrepareLevelMusic();
        return _levelMusic!.Result;
    }

    private static AudioClip MakeCalm() => Render("levelcalm", 16f, t =>
    {
        const float bar = 4f;
        var root = CalmChords[(int)(t / bar) % CalmChords.Length];
        var inBar = t % bar;
        var swell = MathF.Sin(MathF.PI * inBar / bar);
        var pad = (MathF.Sin(2f * MathF.PI * root * t) + MathF.Sin(2f * MathF.PI * root * 1.5f * t) * 0.6f + MathF.Sin(2f * MathF.PI * root * 2.0f * t) * 0.3f) * (0.35f + 0.65f * swell);
        var noteT = t % 1f;
        var step = (int)t % 4;
        var pluck = step == 0 || step == 3 ? MathF.Sin(2f * MathF.PI * root * CalmNotes[((int)t / 4 + step) % CalmNotes.Length] * t) * MathF.Exp(-noteT * 3.5f) : 0f;
        return pad * 0.13f + pluck * 0.16f;
    });

    private static AudioClip MakeCombat()
    {
        var x = 0x2f6b1d3u;
        float hatLp = 0f, snLp = 0f;
        return Render("levelcombat", 16f, t =>
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            var noise = (x & 0xFFFF) / 32768f - 1f;
            const float beat = 0.5f;
            var b = (int)(t / beat);
            var bt = t % beat;
            var eighthT = t % (beat / 2f);
            var root = CombatChords[b / 8 % CombatChords.Length];
            var kick = b % 2 == 0 || b % 8 == 7 && bt > beat / 2f
                ? MathF.Sin(2f * MathF.PI * (48f + 90f * MathF.Exp(-bt * 30f)) * bt) * MathF.Exp(-bt * 9f) : 0f;
            snLp += (noise - snLp) * 0.45f;
            var snare = b % 2 == 1 ? (snLp * 0.8f + MathF.Sin(2f * MathF.PI * 185f * bt) * 0.4f) * MathF.Exp(-bt * 18f) : 0f;
            hatLp += (noise - hatLp) * 0.5f;
            var hat = (noise - hatLp) * MathF.Exp(-eighthT * 60f);
            var bassPhase = root / 2f * t;
            var bass = 2f * (bassPhase - MathF.Floor(bassPhase + 0.5f)) * MathF.Exp(-eighthT * 7f);
            var line = MathF.Sin(2f * MathF.PI * root * 2f * t + MathF.Sin(2f * MathF.PI * 5f * t) * 0.3f) * (0.5f + 0.5f * MathF.Sin(MathF.PI * (t % 4f) / 4f));
            return kick * 0.5f + snare * 0.3f + hat * 0.12f + bass * 0.2f + line * 0.07f;
        });
    }

    private static readonly float[] CalmChords = [146.83f, 116.54f, 174.61f, 130.81f];
    private static readonly float[] CalmNotes = [2f, 2.5f, 3f, 2.378f, 4f];
    private static readonly float[] CombatChords = [110f, 110f, 87.31f, 98f];

    private static AudioClip Click(string name, float freq) =>
        Render(name, 0.06f, t => MathF.Sin(2f * MathF.PI * freq * t) * MathF.Exp(-t * 70f) * 0.6f);

    private static AudioClip Sweep(string name, float from, float to, float length) => Render(name, length, t =>
    {
        var f = from + (to - from) * (t / length);
        return MathF.Sin(2f * MathF.PI * f * t) * MathF.Exp(-t * 18f) * 0.5f;
    });

    private static AudioClip Chime(string name) => Render(name, 0.7f, t =>
    {
        var n = t < 0.15f ? 659.25f : t < 0.3f ? 783.99f : 1046.5f;
        return MathF.Sin(2f * MathF.PI * n * t) * MathF.Exp(-(t % 0.15f) * 5f) * 0.4f;
    });

    private static float Saw(float phase) => 2f * (phase - MathF.Floor(phase + 0.5f));

    private static AudioClip Render(string name, float seconds, Func<float, float> wave) => AudioClip.FromWave(name, seconds, wave, Rate);

    internal static void Reset() => (_menuSounds, _levelMusic) = (null, null);
}
