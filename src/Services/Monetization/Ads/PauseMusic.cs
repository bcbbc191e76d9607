using Brastow.Engine;

namespace Ostrel;

/// <summary>
/// Pauses the audio source on its object while an ad runs: on "AdvertisementManager.PauseMusic" it
/// pauses, on "AdvertisementManager.UnpauseMusic" it resumes where it stopped. Only while enabled.
/// </summary>
/// <remarks>
/// The resume message comes on the ad service's thread. Audio sources are engine objects, touched on the
/// main thread only, so both handlers hand their work to the <see cref="Dispatcher"/>: a pause posted on
/// the main thread happens at once, and a resume from the service's thread in the next frame, always
/// after the pause it answers.
/// </remarks>
public sealed class PauseMusic : Component
{
    /// <summary>The audio source on the same object, looked up when the component is created; may be null.</summary>
    public AudioSource? audioSource;

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        MessageManager.main.AddObserver(AdvertisementManager.PauseMusicMessageID, PauseMusicHandleMessageObserver);
        MessageManager.main.AddObserver(AdvertisementManager.UnpauseMusicMessageID, UnpauseMusicHandleMessageObserver);
    }

    protected override void OnDisable()
    {
        MessageManager.main.RemoveObserver(AdvertisementManager.PauseMusicMessageID, PauseMusicHandleMessageObserver);
        MessageManager.main.RemoveObserver(AdvertisementManager.UnpauseMusicMessageID, UnpauseMusicHandleMessageObserver);
    }

    /// <summary>Pauses the source, if there is one. Any thread; the pause itself runs on the main thread.</summary>
    public void PauseMusicHandleMessageObserver(Message message) => OnMainThread(static s => s.Pause());

    /// <summary>Resumes the source from where it was paused, if there is one. Any thread; the resume runs on the main thread.</summary>
    public void UnpauseMusicHandleMessageObserver(Message message) => OnMainThread(static s => s.UnPause());

    private void OnMainThread(Action<AudioSource> change)
    {
        var source = audioSource;
        if (source == null) return;
        Dispatcher.InvokeAsync(() =>
        {
            if (source.IsAlive()) change(source);
        });
    }
}
