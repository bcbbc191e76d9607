using Brastow.Engine;
using Brastow.Game.Shell;

namespace Brastow.Game.Economy;

/// <summary>The grenade shop: packs of 1, 2 or 3 grenades for 2500, 4000 or 5000 cash. Opened by the inventory, the HUD and the pause menu.</summary>
public sealed class GranadeMenuListener : ConsumableShop
{
    public static readonly IReadOnlyList<ShopPack> Prices = [new(2500, 1), new(4000, 2), new(5000, 3)];

    public Text? granadesTotal;

    /// <summary>Adds thrown grenades to the weapon in hand; set by the shooter kit's side when a grenade weapon exists.</summary>
    public static Action<int>? addGrenadeAmmo;

    protected override IReadOnlyList<ShopPack> Packs => Prices;
    protected override string CountKey => SavedKeys.TotalGranades;
    protected override string RootTag => Tags.GranadeMenu;
    protected override Text? CountText => granadesTotal;

    public void BuyGranades(int money) => BuyPack(money);

    protected override void Deliver(ShopPack pack)
    {
        addGrenadeAmmo?.Invoke(pack.items);
        Pay(Stock.Granades, pack);
    }

    protected override void RefreshHud(IConsumablesDisplay hud) => hud.BuyAndUpdateGranadesStatus();

    public void HideGranadeMenu() => Hide();

    internal static void ResetStatics() => addGrenadeAmmo = null;
}
