using Brastow.Engine;
using Brastow.Game.Setup;
using Brastow.Game.Shell;

namespace Brastow.Game.Tests;

/// <summary>A fresh process: engine and game statics reset, game registered, log captured, 60 fps host.</summary>
public abstract class GameTest : Brastow.Testing.FreshProcessTest
{
    protected GameTest() => GameSetup.Install();

    protected static void StartIn(string scene)
    {
        var def = SceneManager.Registered.Single(s => s.Name == scene);
        SceneManager.LoadScene(def.Name);
    }

    /// <summary>Loads a scene the way a running game does: requested, applied at the end of a frame.</summary>
    protected void Enter(string scene)
    {
        StartIn(scene);
        Host.Frame();
        Assert.Equal(scene, SceneManager.ActiveSceneName);
    }

    protected static AudioSource SourceOf(string soundName) =>
        AudioManager.Instance!.sounds.First(s => s.name == soundName).source!;
}
