using Brastow.Engine;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Game.Setup;

/// <summary>The scene list, built by code.</summary>
public static class Scenes
{
    public static void Register()
    {
        Add(SceneNames.Logo, SceneNames.LogoIndex, LogoScene.Build);
        Add(SceneNames.Desert, SceneNames.DesertIndex, BuildDesert);
        Add(SceneNames.MainMenu, SceneNames.MainMenuIndex, BuildMainMenu);
    }

    /// <summary>Registers a scene whose own objects follow the two every scene carries: the sound manager and the services.</summary>
    public static void Add(string sceneName, int buildIndex, Action build) =>
        SceneManager.Register(sceneName, buildIndex, () =>
        {
            CreateAudioManager();
            ServicesObject.Create(sceneName);
            build();
        });

    /// <summary>The sound manager every scene carries; only the first one created survives.</summary>
    public static GameObject CreateAudioManager()
    {
        var go = new GameObject("AudioManager");
        go.AddComponent(new AudioManager { sounds = SoundBank.CreateSounds() });
        return go;
    }

    private static void BuildMainMenu()
    {
        LoadingScreenLoader.Create();
        LogoVisuals.BuildOutpost(orbitSpeed: 2f);
        new GameObject("StartGame").AddComponent<StartGame>();
    }

    private static void BuildDesert()
    {
        LoadingScreenLoader.Create();
        Missions.DesertScene.Build();
    }
}
