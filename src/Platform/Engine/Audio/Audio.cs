namespace Brastow.Engine;

/// <summary>A sound recording as 32-bit float PCM, interleaved by channel.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        this.name = name;
        Samples = samples;
        frequency = sampleRate;
        this.channels = channels;
    }

    public string name { get; }
    public float[] Samples { get; }
    public int frequency { get; }
    public int channels { get; }
    public int samples => Samples.Length / channels;
    public float length => (float)samples / frequency;

    /// <summary>
    /// A mono clip of <paramref name="seconds"/> made from a wave given the time in seconds; clamped to -1..1,
    /// with 4 ms fades at both ends so it starts and stops without a click.
    /// </summary>
    public static AudioClip FromWave(string name, float seconds, Func<float, float> wave, int sampleRate = 22050)
    {
        var n = Math.Max(1, (int)(seconds * sampleRate));
        var data = new float[n];
        var fade = sampleRate * 0.004f;
        for (var i = 0; i < n; i++)
        {
            var edge = MathF.Min(1f, MathF.Min(i, n - 1 - i) / fade);
            data[i] = Math.Clamp(wave(i / (float)sampleRate) * edge, -1f, 1f);
        }
        return new AudioClip(name, data, sampleRate);
    }
}

/// <summary>
/// Plays one clip. Headless it is silent but keeps its state (playing, paused, position); the window
/// host mirrors every source onto the sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private static readonly List<AudioSource> Live = new();

    public AudioClip? clip { get; set; }
    public float volume { get => _volume; set => _volume = MathUtil.Clamp01(value); }
    private float _volume = 1f;
    public bool loop { get; set; }

    /// <summary>The mix bus whose volume scales this source.</summary>
    public AudioBus bus { get; set; } = AudioBus.Effects;

    /// <summary>
    /// The mixer's master volume scales this source. Off for sources whose own volume already carries the
    /// master (the game's sound manager sets every one of its sources to it).
    /// </summary>
    public bool followsMaster { get; set; } = true;

    /// <summary>A spatial source is quieter with distance from the listener and panned to its side.</summary>
    public bool spatial { get; set; }

    /// <summary>Full volume up to this distance from the listener (spatial sources).</summary>
    public float minDistance { get; set; } = 2f;

    /// <summary>Silent beyond this distance (spatial sources).</summary>
    public float maxDistance { get; set; } = 60f;

    /// <summary>
    /// Volume factor (0 to 1) and pan (-1 left to 1 right) of this source for a listener at
    /// <paramref name="listener"/> whose right is <paramref name="listenerRight"/>; (1, 0) when not spatial.
    /// </summary>
    public (float gain, float pan) SpatialMix(System.Numerics.Vector3 listener, System.Numerics.Vector3 listenerRight)
    {
        if (!spatial) return (1f, 0f);
        var d = transform.position - listener;
        var dist = d.Length();
        if (dist <= minDistance) return (1f, dist > 1e-4f ? Math.Clamp(System.Numerics.Vector3.Dot(d / dist, listenerRight), -1f, 1f) * (dist / minDistance) * 0.8f : 0f);
        if (dist >= maxDistance) return (0f, 0f);
        // Inverse-distance fall-off, faded to zero at the far edge.
        var gain = minDistance / dist * (1f - (dist - minDistance) / (maxDistance - minDistance));
        var pan = Math.Clamp(System.Numerics.Vector3.Dot(d / dist, listenerRight), -1f, 1f) * 0.8f;
        return (MathUtil.Clamp01(gain), pan);
    }
    public bool playOnAwake { get; set; }
    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }

    /// <summary>Playback position in seconds.</summary>
    public float time { get; set; }

    /// <summary>Rises at every Play, so a backend can tell a restart from a source that kept playing.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Every live source, in creation order; read by the sound backend.</summary>
    public static IReadOnlyList<AudioSource> All => Live;

    protected override void Awake()
    {
        Live.Add(this);
        if (playOnAwake) Play();
    }

    protected override void OnDestroy() => Live.Remove(this);

    /// <summary>Plays from the beginning; a source that is already playing restarts.</summary>
    public void Play()
    {
        if (clip == null) return;
        time = 0f;
        isPlaying = true;
        isPaused = false;
        PlayCount++;
    }

    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
        time = 0f;
    }

    public void Pause()
    {
        if (!isPlaying) return;
        isPlaying = false;
        isPaused = true;
    }

    public void UnPause()
    {
        if (!isPaused) return;
        isPaused = false;
        isPlaying = true;
    }

    /// <summary>Moves playback on by real time; a clip without loop stops at its end.</summary>
    internal static void AdvanceAll(float realDelta)
    {
        foreach (var s in Live)
        {
            if (!s.isPlaying || s.clip == null) continue;
            s.time += realDelta;
            var len = s.clip.length;
            if (s.time < len) continue;
            if (s.loop && len > 0f) s.time %= len;
            else s.Stop();
        }
    }

    internal static void ResetAll() => Live.Clear();
}

/// <summary>The three groups of sounds a player sets apart: music, effects (shots, steps, the world) and voices.</summary>
public enum AudioBus
{
    Effects = 0,
    Music = 1,
    Voices = 2,
}

/// <summary>
/// The mix: a master volume and one volume per bus, each 0 to 1. What a source is heard at is its own
/// volume × its bus × the master (unless its volume carries the master already) × the listener's volume ×
/// its distance fall-off. Main thread only; reset with the process state.
/// </summary>
public static class AudioMixer
{
    private static float _master = 1f;
    private static readonly float[] Buses = [1f, 1f, 1f];

    public static float master
    {
        get => _master;
        set => _master = Sane(value);
    }

    public static float Volume(AudioBus bus) => Buses[(int)bus];

    public static void SetVolume(AudioBus bus, float volume) => Buses[(int)bus] = Sane(volume);

    /// <summary>The factor the mix gives <paramref name="source"/> before its distance fall-off.</summary>
    public static float Gain(AudioSource source) =>
        source.volume * Buses[(int)source.bus] * (source.followsMaster ? _master : 1f) * AudioListener.volume;

    // A damaged saved value must not silence or blow up the mix: NaN counts as full volume.
    private static float Sane(float v) => float.IsNaN(v) ? 1f : MathUtil.Clamp01(v);

    internal static void Reset()
    {
        _master = 1f;
        Array.Fill(Buses, 1f);
    }
}

/// <summary>The listener's global volume: multiplies every source.</summary>
public static class AudioListener
{
    private static float _volume = 1f;

    public static float volume
    {
        get => _volume;
        set => _volume = MathUtil.Clamp01(value);
    }

    /// <summary>Set by the window host when no sound device could be opened.</summary>
    public static bool DeviceAvailable { get; set; }

    internal static void Reset()
    {
        _volume = 1f;
        DeviceAvailable = false;
        AudioMixer.Reset();
    }
}
