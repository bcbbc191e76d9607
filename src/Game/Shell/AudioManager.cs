using Brastow.Engine;

namespace Brastow.Game.Shell;

/// <summary>
/// Plays every named sound of the menus and the game's own logic. The first manager registers as the
/// instance and survives scene loads; a later copy destroys its own object. Main thread only.
/// </summary>
public sealed class AudioManager : Component
{
    public Sound[] sounds = [];

    public static AudioManager? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance != null)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
        foreach (var s in sounds)
        {
            s.source = gameObject.AddComponent<AudioSource>();
            s.source.clip = s.clip;
            s.source.volume = s.volume;
            s.source.loop = s.loop;
            s.source.bus = s.bus;
            // The master volume reaches these sources through their own volume (SetMasterVolume).
            s.source.followsMaster = false;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>First entry with exactly this name, or null (with a warning) when none matches.</summary>
    private Sound? Lookup(string soundName)
    {
        foreach (var s in sounds)
            if (string.Equals(s.name, soundName, StringComparison.Ordinal)) return s;
        Log.Warning($"AudioManager: no sound named '{soundName}'.");
        return null;
    }

    /// <summary>Plays the named sound from the beginning; a sound already playing restarts.</summary>
    public void Play(string soundName) => Lookup(soundName)?.source?.Play();

    public void Stop(string soundName) => Lookup(soundName)?.source?.Stop();

    public void SetBgMusicVolume(string soundName, float vol)
    {
        var s = Lookup(soundName);
        if (s?.source != null) s.source.volume = vol;
    }

    /// <summary>Sets every source to the volume, replacing the per-sound volumes.</summary>
    public void SetMasterVolume(float vol)
    {
        foreach (var s in sounds)
            if (s.source != null) s.source.volume = vol;
    }

    internal static void ResetInstance() => Instance = null;
}
