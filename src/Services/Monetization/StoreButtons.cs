using System.Collections;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Ostrel;

/// <summary>
/// A button selling one product of the purchase manager's catalogue: shows its store texts, buys it and pays
/// its cash amount through <see cref="CashStatus.AddCash"/> (saved at once). Its state and texts are fixed on
/// its first frame. Main thread.
/// </summary>
public sealed class StoreButton : Component
{
    public string sku = "";
    public Sprite? coinsSprite;
    public Text? Title;
    public Text? Description;
    public Text? Price;
    public Image? ButtonImage;

    /// <summary>The product record, looked up on the first frame.</summary>
    public IAPManager.IAP? iap;

    /// <summary>Whether the product could be bought when the button started.</summary>
    public bool interactable;

    public UiEvent successEvent = new();
    public UiEvent failedEvent = new();

    protected override void Start()
    {
        iap = IAPManager.Instance?.GetIAP(sku);
        if (iap != null)
        {
            interactable = iap.isPurchasable;
            if (Title != null) Title.text = iap.localizedTitle.ToUpperInvariant();
            if (Description != null) Description.text = iap.localizedDescription;
            if (Price != null) Price.text = iap.localizedPriceString;
        }
        else
        {
            interactable = false;
        }
        if (coinsSprite != null && ButtonImage != null) ButtonImage.sprite = coinsSprite;
        SetButton(interactable);
    }

    /// <summary>Bound to the button's click list: locks the button and starts the purchase.</summary>
    public void Buy()
    {
        if (IAPManager.Instance is not { } manager)
        {
            Log.Warning($"StoreButton '{sku}': no purchase manager is live.");
            return;
        }
        SetButton(false);
        manager.BuyProduct(sku, HandlePurchaseCallback);
    }

    /// <summary>The purchase manager's answer (from its pump). Answers for other products only unlock the button.</summary>
    public void HandlePurchaseCallback(PurchaseResult result, Dictionary<string, object?> data)
    {
        SetButton(interactable);
        if (!string.Equals(data["sku"] as string, sku, StringComparison.Ordinal)) return;
        var record = IAPManager.Instance?.GetIAP(sku);
        if (result == PurchaseResult.Failed)
        {
            failedEvent.Invoke();
            return;
        }
        CashStatus.AddCash(record?.amount ?? 0, "store button " + sku);
        successEvent.Invoke();
    }

    /// <summary>Kept for scenes that bind it; rewards are paid by the purchase answer.</summary>
    public void AddReward(int coins)
    {
    }

    private void SetButton(bool on)
    {
        if (gameObject.IsAlive() && GetComponent<Button>() is { } button) button.interactable = on;
    }
}

/// <summary>Greys a product's UI out (the image on its own object) for as long as the product cannot be bought.</summary>
public sealed class IAPAvailable : Component
{
    private const float CheckInterval = 0.2f;

    public string sku = "";
    public Image? overlay;

    protected override void Start()
    {
        overlay = GetComponent<Image>();
        if (overlay != null) StartCoroutine(Watch());
    }

    private IEnumerator Watch()
    {
        var wait = new WaitForSeconds(CheckInterval);
        while (true)
        {
            overlay!.enabled = IAPManager.Instance?.GetIAP(sku) is not { isPurchasable: true };
            yield return wait;
        }
    }
}

/// <summary>A button that asks the purchase manager to restore bought products.</summary>
public sealed class RestorePurchasesButton : Component
{
    /// <summary>Bound to the button's click list. Main thread.</summary>
    public void RestorePurchases() => IAPManager.Instance?.RestorePurchases();
}
