using System.Globalization;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>One pack of a shop: its price and how many items it adds.</summary>
public readonly record struct ShopPack(int price, int items);

/// <summary>
/// The grenade and medikit shops: packs for cash, a message that stays up in real time (the game is
/// stopped while a shop is open), and the way to the store when the cash is short. Main thread.
/// </summary>
public abstract class ConsumableShop : Component
{
    public static string NotEnoughCash => Texts.Get("message.not_enough_cash");
    public static string PaymentSuccessfull => Texts.Get("message.payment_successful");

    public Text? cashText;
    public GameObject? _DialoguePanel;

    /// <summary>The packs on sale, by price.</summary>
    protected abstract IReadOnlyList<ShopPack> Packs { get; }

    /// <summary>Saved count this shop sells.</summary>
    protected abstract string CountKey { get; }

    /// <summary>Tag of the shop's root object.</summary>
    protected abstract string RootTag { get; }

    /// <summary>Shows the count this shop sells.</summary>
    protected abstract Text? CountText { get; }

    protected override void Start()
    {
        Time.timeScale = 0f;
        RefreshTexts();
    }

    protected void RefreshTexts()
    {
        if (cashText != null) cashText.text = Prefs.GetInt(SavedKeys.TotalCash, 0).ToString(CultureInfo.InvariantCulture);
        if (CountText != null) CountText.text = Prefs.GetInt(CountKey, 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The pack sold at <paramref name="money"/>, or null when no pack costs that.</summary>
    public ShopPack? PackFor(int money)
    {
        foreach (var p in Packs)
            if (p.price == money) return p;
        return null;
    }

    /// <summary>
    /// Buys the pack that costs <paramref name="money"/>: too little cash shows "Not Enough Cash" for 2 s and
    /// then the store in place of this shop; an amount that is no price here buys nothing and reports no success.
    /// </summary>
    protected void BuyPack(int money)
    {
        if (Prefs.GetInt(SavedKeys.TotalCash, 0) < money)
        {
            StopAllCoroutines();
            ShowDialogue(NotEnoughCash, 2f, DestroyAndShowStore);
            return;
        }
        Sfx.Play(SoundNames.ButtonClick);
        if (PackFor(money) is not { } pack)
        {
            Log.Warning($"{GetType().Name}: {money} is not the price of any pack; nothing bought.");
            return;
        }
        Deliver(pack);
        // The mode is already set while the inventory is open for a mission, so what is on screen decides
        // what to refresh, not the mode: the HUD in a level, this shop and the inventory in the menus.
        RefreshTexts();
        if (InventoryManager.Instance.IsAlive()) InventoryManager.Instance!.RefreshCounts();
        if (GameObject.FindObjectOfType<IConsumablesDisplay>() is { } hud) RefreshHud(hud);
        StopAllCoroutines();
        ShowDialogue(PaymentSuccessfull, 1.5f, null);
    }

    /// <summary>Adds the pack's items and takes its price.</summary>
    protected abstract void Deliver(ShopPack pack);

    protected abstract void RefreshHud(IConsumablesDisplay hud);

    /// <summary>Shows <paramref name="msg"/> for <paramref name="duration"/> seconds of real time, then runs <paramref name="callMethord"/>.</summary>
    public void ShowDialogue(string msg, float duration, Action? callMethord) =>
        MessagePanel.Show(this, _DialoguePanel, msg, new WaitForSecondsRealtime(duration), callMethord);

    /// <summary>Opens the store in place of this shop.</summary>
    public void DestroyAndShowStore()
    {
        Templates.Instantiate(TemplatePaths.StoreMenu);
        GameObject.Destroy(GameObject.FindWithTag(RootTag));
    }

    /// <summary>Opens the store over this shop.</summary>
    public virtual void ShowStore() => Templates.Instantiate(TemplatePaths.StoreMenu);

    /// <summary>Closes the shop; the game stays stopped when the pause menu is underneath.</summary>
    protected void Hide()
    {
        Time.timeScale = GameObject.FindWithTag(Tags.PausedMenu) != null ? 0f : 1f;
        Sfx.Play(SoundNames.Back);
        GameObject.Destroy(GameObject.FindWithTag(RootTag));
    }

    /// <summary>Adds the pack's items, then takes its price (the caller has checked the cash), each saved at once.</summary>
    protected static void Pay(Stock stock, ShopPack pack)
    {
        Wallet.Add("shop pack", (stock, pack.items));
        Wallet.TrySpendCash(pack.price, stock + " pack");
    }
}
