/*
 * Keeps one voice per audio source, holding the state last pushed to the device, and sends raylib
 * only what differs from the source's current state. Sync drives everything: it loads or drops
 * voices, applies volume and pan, then starts, pauses, resumes or stops, and refills looping
 * streams, so streams run dry unless it is called regularly. HoldAll and ReleaseHold lay a
 * device-wide pause over this without touching the voices' own flags. Without a device the public
 * methods return at once.
 */
using Brastow.Engine;
using Raylib_cs;
using ESound = Raylib_cs.Sound;

namespace Brastow.Desktop;

/// <summary>
/// Mirrors the engine's audio sources onto raylib's sound device after every frame: start, restart,
/// pause, resume, stop and volume (the mixer's gain for the source, with its distance fall-off). One-shot clips play as sounds;
/// looping clips stream, so the loop point has no gap. The device is opened once; when it cannot be,
/// one warning is logged and everything stays silent. Main thread only.
/// </summary>
internal sealed unsafe class SoundBridge : IDisposable
{
    /// <summary>
    /// Sample frames per stream buffer. Feed writes exactly this many per update, so it must match
    /// the size given to raylib in the constructor.
    /// </summary>
    private const int StreamFrames = 4096;

    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// One base sound per clip, kept until Dispose because the voices' aliases play from its sample
    /// data.
    /// </summary>
    private readonly Dictionary<AudioClip, ESound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();
    private float[] _scratch = new float[StreamFrames * 2];
    private int _generation;
    /// <summary>
    /// Kept apart from Voice.Paused, so that lifting the hold does not resume what the game itself
    /// paused.
    /// </summary>
    private bool _held;

    public bool Ready { get; }

    public SoundBridge()
    {
        // The flag is per thread, so it must be cleared on this same thread; the finally block
        // does so even if opening throws.
        RaylibLog.Muted = true;
        AlsaMessages.Silence();
        try
        {
            Raylib.InitAudioDevice();
            Ready = Raylib.IsAudioDeviceReady();
        }
        finally { RaylibLog.Muted = false; }
        AudioListener.DeviceAvailable = Ready;
        if (!Ready)
        {
            Log.Warning("No sound device could be opened; the game plays silent.");
            return;
        }
        // Applies only to streams created afterwards, so it has to come before the first Load.
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
    }

    /// <summary>
    /// Loop decides which handle is valid: Stream when true, Sound when false.
    /// </summary>
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public bool Loop;
        public ESound Sound;
        public AudioStream Stream;
        public int StreamPos;
        /// <summary>
        /// The source's play count last acted on; a difference means a start or restart is due.
        /// </summary>
        public int PlayCount;
        public bool Active;
        public bool Paused;
        /// <summary>
        /// Starts at -1 so that the first pass after a load sends the volume even when it is 0.
        /// </summary>
        public float Volume = -1f;
        public float Pan;
        public int Seen;
    }

    /// <summary>Brings the device in line with every source; call once after each frame.</summary>
    public void Sync()
    {
        if (!Ready) return;
        _generation++;
        // Spatial sources are heard from the main camera: quieter with distance, panned to their side.
        var ear = Camera.main?.transform;
        var earPos = ear?.position ?? System.Numerics.Vector3.Zero;
        var earRight = ear?.right ?? System.Numerics.Vector3.UnitX;
        var all = AudioSource.All;
        for (var i = 0; i < all.Count; i++)
        {
            var src = all[i];
            var clip = src.clip;
            _voices.TryGetValue(src, out var v);
            // Dropping the voice here also guarantees that Feed never reads from an empty clip.
            if (clip == null || clip.samples == 0)
            {
                if (v != null) { Unload(v); _voices.Remove(src); }
                continue;
            }
            // A changed loop flag needs a reload too, since looping voices own a stream and the
            // others an alias.
            if (v != null && (v.Clip != clip || v.Loop != src.loop))
            {
                // A source that changes its clip (steps, impacts, hit sounds) keeps its voice: no new one per sound.
                Unload(v);
                Load(v, clip, src.loop);
                // Set one behind if the source is playing, so the comparison below starts it: a
                // count of 5 is stored as 4, and 5 != 4. An idle source stores 5 and stays silent.
                v.PlayCount = src.PlayCount - (src.isPlaying ? 1 : 0);
            }
            if (v == null)
            {
                v = new Voice();
                Load(v, clip, src.loop);
                v.PlayCount = src.PlayCount - (src.isPlaying ? 1 : 0);
                _voices[src] = v;
            }
            v.Seen = _generation;

            var (gain, pan) = ear != null ? src.SpatialMix(earPos, earRight) : (1f, 0f);
            var volume = AudioMixer.Gain(src) * gain;
            if (volume != v.Volume)
            {
                v.Volume = volume;
                if (v.Loop) Raylib.SetAudioStreamVolume(v.Stream, volume);
                else Raylib.SetSoundVolume(v.Sound, volume);
            }
            if (pan != v.Pan)
            {
                v.Pan = pan;
                // raylib's pan runs from 0 to 1 with 0.5 in the middle.
                if (v.Loop) Raylib.SetAudioStreamPan(v.Stream, 0.5f + pan * 0.5f);
                else Raylib.SetSoundPan(v.Sound, 0.5f + pan * 0.5f);
            }

            // Checked first, so a source replayed while still sounding restarts from the top.
            // Several plays between two passes give one start, and a play already over gives none.
            if (src.PlayCount != v.PlayCount)
            {
                v.PlayCount = src.PlayCount;
                if (src.isPlaying) Start(v);
            }
            else if (src.isPlaying && v.Active && v.Paused) Resume(v);
            else if (src.isPaused && v.Active && !v.Paused) Pause(v);
            else if (!src.isPlaying && !src.isPaused && v.Active) Stop(v);

            // Comes after the state changes, so a stream resumed in this pass is refilled at once.
            if (v.Loop && v.Active && !v.Paused && !_held) Feed(v);
        }

        // A voice without this pass's stamp belongs to a source that has left AudioSource.All.
        foreach (var (src, v) in _voices)
            if (v.Seen != _generation) _gone.Add(src);
        foreach (var src in _gone)
        {
            Unload(_voices[src]);
            _voices.Remove(src);
        }
        _gone.Clear();
    }

    /// <summary>Holds every playing voice (the window lost focus during play).</summary>
    public void HoldAll()
    {
        if (!Ready || _held) return;
        _held = true;
        foreach (var v in _voices.Values)
            if (v.Active && !v.Paused) PauseDevice(v);
    }

    /// <summary>
    /// Resumes only voices that are active and not paused by their source, including any started
    /// during the hold.
    /// </summary>
    public void ReleaseHold()
    {
        if (!Ready || !_held) return;
        _held = false;
        foreach (var v in _voices.Values)
            if (v.Active && !v.Paused) ResumeDevice(v);
    }

    /// <summary>
    /// Overwrites the handles without freeing them, so a reused voice must go through Unload first.
    /// PlayCount is left for the caller to set.
    /// </summary>
    private void Load(Voice v, AudioClip clip, bool loop)
    {
        v.Clip = clip;
        v.Loop = loop;
        v.Active = false;
        v.Paused = false;
        v.Volume = -1f;
        v.Pan = 0f;
        v.StreamPos = 0;
        if (loop)
        {
            v.Stream = Raylib.LoadAudioStream((uint)clip.frequency, 32, (uint)clip.channels);
            if (_scratch.Length < StreamFrames * clip.channels) _scratch = new float[StreamFrames * clip.channels];
        }
        else
        {
            if (!_sounds.TryGetValue(clip, out var baseSound))
            {
                // Pinned only for this call, as raylib copies the samples into its own buffer.
                fixed (float* data = clip.Samples)
                {
                    var wave = new Wave
                    {
                        SampleCount = (uint)clip.samples,
                        SampleRate = (uint)clip.frequency,
                        SampleSize = 32,
                        Channels = (uint)clip.channels,
                        Data = data,
                    };
                    baseSound = Raylib.LoadSoundFromWave(wave);
                }
                _sounds[clip] = baseSound;
            }
            // An alias has its own playback state, so several sources can play one clip at once.
            v.Sound = Raylib.LoadSoundAlias(baseSound);
        }
    }

    private void Start(Voice v)
    {
        v.Active = true;
        v.Paused = false;
        if (v.Loop)
        {
            Raylib.StopAudioStream(v.Stream);
            v.StreamPos = 0;
            Raylib.PlayAudioStream(v.Stream);
            // Filled right away so sound does not wait for the next pass. During a hold the stream
            // is played and then paused, so that ReleaseHold can resume it.
            if (!_held) Feed(v);
            else Raylib.PauseAudioStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.PlaySound(v.Sound);
            if (_held) Raylib.PauseSound(v.Sound);
        }
    }

    private void Pause(Voice v)
    {
        v.Paused = true;
        PauseDevice(v);
    }

    private void Resume(Voice v)
    {
        v.Paused = false;
        // During a hold only the flag changes; ReleaseHold then wakes the voice.
        if (!_held) ResumeDevice(v);
    }

    private static void PauseDevice(Voice v)
    {
        if (v.Loop) Raylib.PauseAudioStream(v.Stream);
        else Raylib.PauseSound(v.Sound);
    }

    private static void ResumeDevice(Voice v)
    {
        if (v.Loop) Raylib.ResumeAudioStream(v.Stream);
        else Raylib.ResumeSound(v.Sound);
    }

    private static void Stop(Voice v)
    {
        v.Active = false;
        v.Paused = false;
        if (v.Loop) Raylib.StopAudioStream(v.Stream);
        else Raylib.StopSound(v.Sound);
    }

    /// <summary>Fills every buffer the device has finished with the next stretch of the looping clip.</summary>
    private void Feed(Voice v)
    {
        var clip = v.Clip;
        var ch = clip.channels;
        var frames = clip.samples;
        while (Raylib.IsAudioStreamProcessed(v.Stream))
        {
            // StreamPos counts frames and carries over between buffers. With a 3000-frame clip,
            // the first buffer takes all 3000 plus 1096 from the start, leaving StreamPos at 1096.
            for (var f = 0; f < StreamFrames; f++)
            {
                var src = v.StreamPos * ch;
                for (var c = 0; c < ch; c++) _scratch[f * ch + c] = clip.Samples[src + c];
                if (++v.StreamPos >= frames) v.StreamPos = 0;
            }
            fixed (float* p = _scratch) Raylib.UpdateAudioStream(v.Stream, p, StreamFrames);
        }
    }

    /// <summary>
    /// Frees only the voice's own stream or alias; the clip's base sound stays cached for other
    /// voices.
    /// </summary>
    private static void Unload(Voice v)
    {
        if (v.Loop)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        // Aliases go before the base sounds whose samples they share, and the device closes last.
        foreach (var v in _voices.Values) Unload(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        // The device is opened once per process and closed only here, at exit.
        Raylib.CloseAudioDevice();
    }
}
