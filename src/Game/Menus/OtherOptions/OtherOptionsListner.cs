using Brastow.Engine;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>The in-play more-options panel, opened by the HUD with the game stopped: health for a video, no ads, and back to play.</summary>
public sealed class OtherOptionsListner : Component
{
    public static string NoAdAvailable => Texts.Get("message.no_ad");

    /// <summary>Seconds of real time the message stays up (the game is stopped underneath).</summary>
    public const float MessageSeconds = 2.5f;

    public GameObject? dialogPanel;

    private Routine? _message;

    public void WatchForHealth() => ShowMessage();

    public void NoAds() => ShowMessage();

    private void ShowMessage()
    {
        StopCoroutine(_message);
        _message = MessagePanel.Show(this, dialogPanel, NoAdAvailable, new WaitForSecondsRealtime(MessageSeconds));
    }

    public void CloseOtherOptions()
    {
        Sfx.Play(SoundNames.Back);
        Time.timeScale = 1f;
        GameObject.Destroy(GameObject.FindWithTag(Tags.OtherOptionsPanel));
    }
}
