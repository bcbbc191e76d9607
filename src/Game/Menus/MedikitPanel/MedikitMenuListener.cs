using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Shell;

namespace Brastow.Game.Menus;

/// <summary>The medikit shop: packs of 1, 2 or 3 medikits for 1500, 2500 or 3000 cash.</summary>
public sealed class MedikitMenuListener : ConsumableShop
{
    public static readonly IReadOnlyList<ShopPack> Prices = [new(1500, 1), new(2500, 2), new(3000, 3)];

    public Text? medikitsTotal;

    protected override IReadOnlyList<ShopPack> Packs => Prices;
    protected override string CountKey => SavedKeys.TotalMedikits;
    protected override string RootTag => Tags.MedikitMenu;
    protected override Text? CountText => medikitsTotal;

    public void BuyMedikits(int money) => BuyPack(money);

    protected override void Deliver(ShopPack pack) => Pay(Stock.Medikits, pack);

    protected override void RefreshHud(IConsumablesDisplay hud) => hud.BuyAndUpdateMedikitStatus();

    /// <summary>The store button of this shop has its own sound; a missing sound never keeps the store shut.</summary>
    public override void ShowStore()
    {
        Sfx.Play(SoundNames.ClickButton);
        base.ShowStore();
    }

    public void HideMedikitMenu() => Hide();
}
