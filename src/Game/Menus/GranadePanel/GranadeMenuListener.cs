using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Game.Menus;

/// <summary>The grenade shop: packs of 1, 2 or 3 grenades for 2500, 4000 or 5000 cash. Opened by the inventory, the HUD and the pause menu.</summary>
public sealed class GranadeMenuListener : ConsumableShop
{
    public static readonly IReadOnlyList<ShopPack> Prices = [new(2500, 1), new(4000, 2), new(5000, 3)];

    public Text? granadesTotal;

    /// <summary>The shooter kit's weapon set, when one is in the scene (inside a level).</summary>
    public WeaponSet? weaponSet;

    /// <summary>The weapon that throws grenades: its ammunition is the grenade count in play.</summary>
    public GameObject? weaponObj;
    public Weapon? grenadeWeapon;

    protected override void Start()
    {
        base.Start();
        weaponSet = GameObject.FindObjectOfType<WeaponSet>();
        if (weaponSet != null && weaponSet.weapons.Count > WeaponTable.GrenadeIndex)
        {
            grenadeWeapon = weaponSet.weapons[WeaponTable.GrenadeIndex];
            weaponObj = grenadeWeapon.gameObject;
        }
    }

    protected override IReadOnlyList<ShopPack> Packs => Prices;
    protected override string CountKey => SavedKeys.TotalGranades;
    protected override string RootTag => Tags.GranadeMenu;
    protected override Text? CountText => granadesTotal;

    public void BuyGranades(int money) => BuyPack(money);

    protected override void Deliver(ShopPack pack)
    {
        if (grenadeWeapon.IsAlive()) grenadeWeapon!.ammo += pack.items;
        Pay(Stock.Granades, pack);
    }

    protected override void RefreshHud(IConsumablesDisplay hud) => hud.BuyAndUpdateGranadesStatus();

    public void HideGranadeMenu() => Hide();
}
