using System.Globalization;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Game.Menus;

/// <summary>
/// The settings panel: master volume (and the bus volumes of <see cref="SoundMixSettings"/>) and graphics quality, and the desktop's mouse sensitivity, field of
/// view, invert-Y, full screen and vsync. Every change is saved and takes effect at once. Main thread.
/// </summary>
public sealed class SettingsMenuListener : Component
{
    public const float MinSensitivity = 0.2f;
    public const float MaxSensitivity = 3f;

    public Slider? volumeSlider;
    public Dropdown? qualityDropdown;
    public Slider? sensitivitySlider;
    public Slider? fieldOfViewSlider;
    public Toggle? invertYToggle;
    public Toggle? fullScreenToggle;
    public Toggle? vsyncToggle;

    /// <summary>Shows a slider's value beside it.</summary>
    public Text? sensitivityValue;
    public Text? fieldOfViewValue;
    public Text? volumeValue;

    protected override void Start()
    {
        var vol = SavedKeys.Volume;
        QualitySettings.UpgradeSavedIndex(SavedKeys.SettingsQualityIndex);
        var index = SavedKeys.QualityIndex;
        volumeSlider?.SetValueWithoutNotify(vol);
        qualityDropdown?.SetValueWithoutNotify(index);
        sensitivitySlider?.SetValueWithoutNotify(LookSettings.sensitivity);
        fieldOfViewSlider?.SetValueWithoutNotify(Prefs.GetFloat(SavedKeys.SettingsFieldOfView, PlayerSettings.DefaultFieldOfView));
        invertYToggle?.SetIsOnWithoutNotify(LookSettings.invertY);
        ReadSettings();
        vsyncToggle?.SetIsOnWithoutNotify(PlayerSettings.vSync);
        fullScreenToggle?.SetIsOnWithoutNotify(PlayerSettings.fullScreen);
        ShowValues();
    }

    /// <summary>Applies every saved setting without a panel (the main-menu scene does this on arrival).</summary>
    public static void ReadSettings()
    {
        QualitySettings.UpgradeSavedIndex(SavedKeys.SettingsQualityIndex);
        var volume = SavedKeys.Volume;
        AudioManager.Instance?.SetMasterVolume(volume);
        SoundMix.Apply();
        QualitySettings.SetQualityLevel(SavedKeys.QualityIndex);
        PlayerSettings.fieldOfView = Prefs.GetFloat(SavedKeys.SettingsFieldOfView, PlayerSettings.DefaultFieldOfView);
        // The window keeps what the command line asked for until the player chooses otherwise.
        if (Prefs.HasKey(SavedKeys.SettingsFullScreen)) PlayerSettings.fullScreen = Prefs.GetInt(SavedKeys.SettingsFullScreen, 0) == 1;
        if (Prefs.HasKey(SavedKeys.SettingsVsync)) PlayerSettings.vSync = Prefs.GetInt(SavedKeys.SettingsVsync, 1) == 1;
        Log.Info($"Settings applied: volume {volume.ToString(CultureInfo.InvariantCulture)}, quality {QualitySettings.current.name}.");
    }

    public void SetVolume(float volume)
    {
        Prefs.SetFloat(SavedKeys.SettingsVolume, volume);
        AudioManager.Instance?.SetMasterVolume(volume);
        // The kit's sounds take the master from the mixer.
        AudioMixer.master = volume;
        ShowValues();
    }

    public void SetQuality(int qualityIndex)
    {
        Prefs.SetInt(SavedKeys.SettingsQualityIndex, qualityIndex);
        QualitySettings.SetQualityLevel(qualityIndex);
    }

    /// <summary>Mouse-look speed, between the slider's ends; the shooter kit reads it on every look.</summary>
    public void SetMouseSensitivity(float value)
    {
        Prefs.SetFloat(SavedKeys.SettingsMouseSensitivity, Math.Clamp(float.IsFinite(value) ? value : 1f, MinSensitivity, MaxSensitivity));
        ShowValues();
    }

    public void SetFieldOfView(float value)
    {
        PlayerSettings.fieldOfView = value;
        Prefs.SetFloat(SavedKeys.SettingsFieldOfView, PlayerSettings.fieldOfView);
        // Inside a level the player's camera follows at once.
        if (Constants.sceneToLoad != PlayModes.Menus && Camera.main is { } camera) camera.fieldOfView = PlayerSettings.fieldOfView;
        ShowValues();
    }

    public void SetInvertY(bool on) => Prefs.SetInt(SavedKeys.SettingsInvertY, on ? 1 : 0);

    public void SetFullScreen(bool on)
    {
        PlayerSettings.fullScreen = on;
        Prefs.SetInt(SavedKeys.SettingsFullScreen, on ? 1 : 0);
    }

    public void SetVsync(bool on)
    {
        PlayerSettings.vSync = on;
        Prefs.SetInt(SavedKeys.SettingsVsync, on ? 1 : 0);
    }

    private void ShowValues()
    {
        if (volumeValue != null) volumeValue.text = Math.Round(SavedKeys.Volume * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        if (sensitivityValue != null) sensitivityValue.text = LookSettings.sensitivity.ToString("0.0", CultureInfo.InvariantCulture) + "×";
        if (fieldOfViewValue != null) fieldOfViewValue.text = PlayerSettings.fieldOfView.ToString("0", CultureInfo.InvariantCulture) + "°";
    }

    /// <summary>Writes the settings to disk, then closes after a moment of real time (the pause menu underneath keeps the game stopped).</summary>
    public void Close()
    {
        Prefs.Save();
        Sfx.Play(SoundNames.Back);
        InvokeRealtime(CloseAfterWait, 0.3f);
    }

    public void CloseAfterWait() => GameObject.Destroy(GameObject.FindWithTag(Tags.SettingsMenu));
}
