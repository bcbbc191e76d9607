using Brastow.Engine;

namespace Brastow.Game.Shell;

/// <summary>Loads the next scene once the logo has shown for <see cref="animationTime"/> seconds.</summary>
public sealed class LogoSceneManager : Component
{
    /// <summary>Scene to load after the logo; an empty name leaves the logo showing.</summary>
    public string sceneToLoad = "";
    public int animationTime = 3;

    protected override void Start()
    {
        Time.timeScale = 1f;
        Invoke(LoadScene, animationTime);
    }

    public void LoadScene()
    {
        if (sceneToLoad != "") SceneManager.LoadScene(sceneToLoad);
    }
}

/// <summary>Plays the logo's sound when the logo animation reaches its sound key.</summary>
public sealed class AnimationEvent : Component
{
    public AudioSource? logoSound;

    public void PlayLogoSound() => logoSound?.Play();
}

/// <summary>The main-menu scene's start-up: resets the mode, starts the music, opens the first screens, applies settings.</summary>
public sealed class StartGame : Component
{
    protected override void Start()
    {
        Constants.sceneToLoad = 0;
        var audio = AudioManager.Instance;
        audio?.Play(SoundNames.MainMenu);
        audio?.SetBgMusicVolume(SoundNames.MainMenu, 1.0f);
        Log.Info("StartGame: menu music started.");
        Time.timeScale = 1f;
        Templates.Instantiate(TemplatePaths.MainMenu);
        Templates.Instantiate(TemplatePaths.DailyRewards);
        GameSettings.Apply();
    }
}

/// <summary>The loading panel: as soon as it exists it loads the gameplay scene by list index.</summary>
public sealed class Loading : Component
{
    protected override void Start() => LoadLevel();

    public void LoadLevel() => SceneManager.LoadScene(SceneNames.DesertIndex);
}

/// <summary>The saved player settings and how they are applied.</summary>
public static class GameSettings
{
    /// <summary>Applies the saved master volume to every sound and the saved quality preset to the engine.</summary>
    public static void Apply()
    {
        var volume = SavedKeys.Volume;
        var quality = SavedKeys.QualityIndex;
        AudioManager.Instance?.SetMasterVolume(volume);
        QualitySettings.SetQualityLevel(quality);
        Log.Info($"Settings applied: volume {volume.ToString(System.Globalization.CultureInfo.InvariantCulture)}, quality {QualitySettings.names[QualitySettings.GetQualityLevel()]}.");
    }
}
