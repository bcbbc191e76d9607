using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Game.Shell;

/// <summary>Drives the volume of one named sound from the slider on the same object.</summary>
public sealed class BgMusicValueChange : Component
{
    public string musicName = SoundNames.MainMenu;
    public float volumeValueChange;
    private Slider? slider;

    protected override void Start()
    {
        slider = GetComponent<Slider>();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (slider == null) return;
        volumeValueChange = slider.value;
        // Searches the loaded objects rather than trusting Instance, as the slider's scene may hold its own manager.
        GameObject.FindObjectOfType<AudioManager>()?.SetBgMusicVolume(musicName, volumeValueChange);
    }
}
