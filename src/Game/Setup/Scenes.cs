using Brastow.Engine;
using Brastow.Kits;

namespace Brastow.Game.Shell;

/// <summary>The scene list, built by code.</summary>
public static class Scenes
{
    public static void Register()
    {
        SceneManager.Register(SceneNames.Logo, SceneNames.LogoIndex, LogoScene.Build);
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

    private static void BuildMainMenu()
    {
        CreateAudioManager();
        ServicesObject.Create(SceneNames.MainMenu);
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
