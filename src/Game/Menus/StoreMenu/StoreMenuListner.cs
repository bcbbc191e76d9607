using System.Globalization;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>The store: the cash balance, the cash packs and deals, the ads removal, free cash for a video and the full pack. Main thread.</summary>
public sealed class StoreMenuListner : CashDisplay
{
    public Text? cash;
    public GameObject? panelSuccess;
    public GameObject? panelFailed;
    public GameObject? panelWait;

    protected override void Start() => UpdateCash();

    /// <summary>Shows the saved cash here, and the counts and energy of the screens underneath (the cash displays there hear of it themselves).</summary>
    public override void UpdateCash()
    {
        if (cash != null) cash.text = Prefs.GetInt(SavedKeys.TotalCash, 0).ToString(CultureInfo.InvariantCulture);
        // The inventory and the energy display underneath would otherwise show the balance from before the purchase.
        if (InventoryManager.Instance.IsAlive()) InventoryManager.Instance!.RefreshCounts();
        EnergyManager.Live?.UpdateEnergy();
    }

    public void Close()
    {
        Time.timeScale = 1f;
        Sfx.Play(SoundNames.Back);
        Invoke(CloseAfterWait, 0.3f);
    }

    public void CloseAfterWait() => GameObject.Destroy(GameObject.FindWithTag(Tags.StoreMenu));

    public void FullPack()
    {
        Sfx.Play(SoundNames.ButtonClick);
        Templates.Instantiate(TemplatePaths.FullPackPanel);
        GameObject.Destroy(GameObject.FindWithTag(Tags.StoreMenu));
    }

    public void Wait() => panelWait?.SetActive(true);

    public void Failed()
    {
        panelWait?.SetActive(false);
        panelFailed?.SetActive(true);
    }

    public void Success()
    {
        panelWait?.SetActive(false);
        panelSuccess?.SetActive(true);
    }
}
