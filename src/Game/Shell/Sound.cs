using Brastow.Engine;

namespace Brastow.Game.Shell;

/// <summary>One configured sound: the name callers use, its clip, initial volume and loop flag.</summary>
public sealed class Sound
{
    public string name = "";
    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;

    /// <summary>The mix bus the sound plays on (music, effects or voices).</summary>
    public AudioBus bus = AudioBus.Effects;

    /// <summary>Created by the manager at run time.</summary>
    public AudioSource? source;
}
