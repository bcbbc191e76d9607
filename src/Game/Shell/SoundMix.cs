using System.Globalization;
using Brastow.Engine;

namespace Brastow.Game.Shell;

/// <summary>
/// The saved mix: the master volume ("Settings_volume") and one volume per bus under keys of our own,
/// handed to the engine's mixer. Main thread only.
/// </summary>
public static class SoundMix
{
    // The music sits under the shots at these defaults (docs/sound.md has the measured mix).
    public const float DefaultMusic = 0.8f;
    public const float DefaultEffects = 1f;
    public const float DefaultVoices = 1f;

    /// <summary>The buses a player sets, in the order the settings show them.</summary>
    public static readonly AudioBus[] Buses = [AudioBus.Music, AudioBus.Effects, AudioBus.Voices];

    public static string KeyOf(AudioBus bus) => bus switch
    {
        AudioBus.Music => SavedKeys.SettingsMusicVolume,
        AudioBus.Voices => SavedKeys.SettingsVoicesVolume,
        _ => SavedKeys.SettingsEffectsVolume,
    };

    public static float DefaultOf(AudioBus bus) => bus switch
    {
        AudioBus.Music => DefaultMusic,
        AudioBus.Voices => DefaultVoices,
        _ => DefaultEffects,
    };

    /// <summary>The saved volume of a bus; a value that is no volume (not 0 to 1) gives the default, with a warning.</summary>
    public static float Saved(AudioBus bus)
    {
        var v = Prefs.GetFloat(KeyOf(bus), DefaultOf(bus));
        if (v is >= 0f and <= 1f) return v;
        Log.Warning($"Saved {KeyOf(bus)} {v.ToString(CultureInfo.InvariantCulture)} is no volume; using {DefaultOf(bus).ToString(CultureInfo.InvariantCulture)}.");
        return DefaultOf(bus);
    }

    /// <summary>Saves a bus's volume and applies it at once.</summary>
    public static void Set(AudioBus bus, float volume)
    {
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : DefaultOf(bus);
        Prefs.SetFloat(KeyOf(bus), volume);
        AudioMixer.SetVolume(bus, volume);
    }

    /// <summary>Hands the saved master and bus volumes to the mixer.</summary>
    public static void Apply()
    {
        AudioMixer.master = SavedKeys.Volume;
        foreach (var bus in Buses) AudioMixer.SetVolume(bus, Saved(bus));
    }
}
