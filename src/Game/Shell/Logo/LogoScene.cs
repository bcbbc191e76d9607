using Brastow.Engine;

namespace Brastow.Game.Shell;

/// <summary>The logo scene, the first of the scene list: the outpost, the title, the sting, then the main menu after three seconds.</summary>
public static class LogoScene
{
    /// <summary>Builds the scene's own objects (after the sound manager and the services). Main thread, when the scene loads.</summary>
    public static void Build()
    {
        LogoVisuals.BuildOutpost();
        var logo = new GameObject("Logo");
        var sound = logo.AddComponent<AudioSource>();
        sound.clip = SoundBank.LogoSting();
        logo.AddComponent(new AnimationEvent { logoSound = sound });
        var animation = logo.AddComponent(new LogoAnimation());
        LogoVisuals.BuildTitle(animation);
        logo.AddComponent(new LogoSceneManager { sceneToLoad = SceneNames.MainMenu, animationTime = 3 });
    }
}
