using Brastow.Engine;
using Brastow.Game.Shell;

namespace Brastow.Game.Setup;

/// <summary>The main-menu scene's start-up: resets the mode, starts the music, opens the first screens, applies settings.</summary>
public sealed class StartGame : Component
{
    protected override void Start()
    {
        Constants.sceneToLoad = PlayModes.Menus;
        var audio = AudioManager.Instance;
        audio?.Play(SoundNames.MainMenu);
        audio?.SetBgMusicVolume(SoundNames.MainMenu, 1.0f);
        Log.Info("StartGame: menu music started.");
        Time.timeScale = 1f;
        Templates.Instantiate(TemplatePaths.MainMenu);
        Templates.Instantiate(TemplatePaths.DailyRewards);
        Menus.SettingsMenuListener.ReadSettings();
    }
}
