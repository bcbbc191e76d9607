using Brastow.Engine;

namespace Brastow.Game.Shell;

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
