/*
 * Registers a builder for each scene under its name and index, and holds the component that times
 * the logo. Each builder creates the sound manager and the services before the scene's own
 * content. The logo scene leads to the main menu by itself through LogoSceneManager.
 */
using Brastow.Engine;
using Brastow.Kits;

namespace Brastow.Game.Shell;

/// <summary>The scene list, built by code.</summary>
public static class Scenes
{
    public static void Register()
    {
        SceneManager.Register(SceneNames.Logo, SceneNames.LogoIndex, BuildLogo);
        // The loading panel loads this scene by the same index constant, so name, index and
        // builder must stay matched.
        SceneManager.Register(SceneNames.Desert, SceneNames.DesertIndex, BuildDesert);
        SceneManager.Register(SceneNames.MainMenu, SceneNames.MainMenuIndex, BuildMainMenu);
    }

    /// <summary>The sound manager every scene carries; only the first one created survives.</summary>
    public static GameObject CreateAudioManager()
    {
        var go = new GameObject("AudioManager");
        go.AddComponent(new AudioManager { sounds = SoundBank.CreateSounds() });
        return go;
    }

    private static void BuildLogo()
    {
        CreateAudioManager();
        ServicesObject.Create(SceneNames.Logo);
        LogoVisuals.BuildOutpost();
        var logo = new GameObject("Logo");
        var sound = logo.AddComponent<AudioSource>();
        sound.clip = SoundBank.LogoSting();
        logo.AddComponent(new AnimationEvent { logoSound = sound });
        // Must be on the same object as AnimationEvent, which it finds with GetComponent, and must
        // exist before BuildTitle, which passes it to the title's animator.
        var animation = logo.AddComponent(new LogoAnimation());
        LogoVisuals.BuildTitle(animation);
        // The 3 seconds match LogoAnimation's default duration, so the title has faded out when
        // the menu loads; change them together.
        logo.AddComponent(new LogoSceneManager { sceneToLoad = SceneNames.MainMenu, animationTime = 3 });
    }

    private static void BuildMainMenu()
    {
        CreateAudioManager();
        ServicesObject.Create(SceneNames.MainMenu);
        // SceneFlow searches the loaded scene for this loader; without it, it logs a warning and
        // loads directly.
        LoadingScreenLoader.Create();
        LogoVisuals.BuildOutpost(orbitSpeed: 2f);
        new GameObject("StartGame").AddComponent<StartGame>();
    }

    private static void BuildDesert()
    {
        CreateAudioManager();
        ServicesObject.Create(SceneNames.Desert);
        LoadingScreenLoader.Create();
        Missions.Desert.DesertScene.Build();
    }
}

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
        // A duration of zero or less counts as finished, which avoids the division.
        progress = duration > 0f ? MathUtil.Clamp01(t / duration) : 1f;
        // Comparing with >= still fires the sound when a long frame skips past the key time; the
        // flag limits it to once.
        if (!_soundFired && t >= soundKeyTime)
        {
            _soundFired = true;
            GetComponent<AnimationEvent>()?.PlayLogoSound();
        }
    }
}
