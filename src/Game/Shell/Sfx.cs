namespace Brastow.Game.Shell;

/// <summary>Plays a named sound of the sound manager; with no manager, or no such sound, nothing plays and the caller goes on.</summary>
public static class Sfx
{
    public static void Play(string soundName) => AudioManager.Instance?.Play(soundName);
}
