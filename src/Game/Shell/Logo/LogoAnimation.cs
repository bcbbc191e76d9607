using Brastow.Engine;

namespace Brastow.Game.Shell;

/// <summary>The logo's animation timeline: fires the sound key shortly after the logo appears.</summary>
public sealed class LogoAnimation : Component
{
    public float soundKeyTime = 0.25f;
    public float duration = 3f;
    private bool _soundFired;

    /// <summary>Progress of the animation, 0 to 1, for whatever draws the logo.</summary>
    public float progress { get; private set; }

    protected override void Update()
    {
        var t = Time.timeSinceLevelLoad;
        progress = duration > 0f ? MathUtil.Clamp01(t / duration) : 1f;
        if (!_soundFired && t >= soundKeyTime)
        {
            _soundFired = true;
            GetComponent<AnimationEvent>()?.PlayLogoSound();
        }
    }
}
