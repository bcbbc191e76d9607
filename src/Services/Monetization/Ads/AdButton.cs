using System.Collections;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Ostrel;

/// <summary>
/// Puts an ad on a UI button: a show-an-ad action, or a watch-a-video-for-cash action that pays
/// <see cref="AdvertisementManager.videoRewardAmount"/> into "TotalCash" once the video has been watched.
/// A rewarded button is greyed out while no rewarded video is ready.
/// </summary>
public sealed class AdButton : Component
{
    /// <summary>Game time between two readiness checks of a rewarded button.</summary>
    public const float ReadinessInterval = 0.2f;

    /// <summary>The button offers a rewarded video, and its availability is watched.</summary>
    public bool IsRewardedButton = true;

    /// <summary>The store screen whose cash display follows a reward; may be null.</summary>
    public ICashDisplay? listener;

    protected override void Start()
    {
        if (IsRewardedButton) StartCoroutine(WatchReadiness());
    }

    // Game time, so the check rests while the game is paused.
    private IEnumerator WatchReadiness()
    {
        var wait = new WaitForSeconds(ReadinessInterval);
        while (true)
        {
            if (GetComponent<Button>() is { } button) button.interactable = AdvertisementManager.IsRewardedVideoReady();
            yield return wait;
        }
    }

    /// <summary>Asks for an interstitial (the pacing counter applies). Click binding; main thread.</summary>
    public void ShowInterstitial() => AdvertisementManager.ShowInterstitial(0, null, InterstitialKind.Any);

    /// <summary>Asks for a rewarded video that pays through <see cref="HandleRewardedAdCallback"/>. Click binding; main thread.</summary>
    public void ShowRewardedVideo() => AdvertisementManager.ShowRewardedVideo(HandleRewardedAdCallback);

    /// <summary>Pays on <see cref="AdResult.Rewarded"/> only, on the main thread. Any thread.</summary>
    public void HandleRewardedAdCallback(AdResult result, string type, double amount)
    {
        if (result == AdResult.Rewarded) Dispatcher.InvokeAsync(WatchVideoReward);
    }

    /// <summary>Adds the reward to the saved cash (saved at once) and refreshes the cash displays and the store screen. Main thread.</summary>
    public void WatchVideoReward()
    {
        var manager = AdvertisementManager.Instance;
        if (manager == null)
        {
            Log.Error("Ostrel: WatchVideoReward without a live AdvertisementManager; the reward amount is unknown and nothing is paid.");
            return;
        }
        var amount = manager.videoRewardAmount;
        Log.Info("Ostrel: WatchVideoReward " + amount + "|");
        CashStatus.AddCash(amount, "video reward", listener);
    }
}
