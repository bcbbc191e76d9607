using Brastow.Engine;

namespace Brastow.Game.Shell;

/// <summary>Plays the logo's sound when the logo animation reaches its sound key.</summary>
public sealed class AnimationEvent : Component
{
    public AudioSource? logoSound;

    public void PlayLogoSound() => logoSound?.Play();
}
