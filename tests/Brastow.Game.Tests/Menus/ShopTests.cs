using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Menus;
using Brastow.Game.Shell;

namespace Brastow.Game.Tests.Menus;

/// <summary>The grenade and medikit shops, the store and the full pack, opened from the inventory or over a stopped game.</summary>
public class ShopTests : MenuTest
{
    /// <summary>
    /// Prefix for paths below the shop's card. It ends in a slash so that a test can append a pack
    /// or button name, as in "GranadePanel/Card/" plus "Pack1".
    /// </summary>
    private const string Grenades = "GranadePanel/Card/";
    private const string Medikits = "MedikitPanel/Card/";

    /// <summary>
    /// Leaves the inventory open with the given cash. The amount is written after the main menu
    /// opens and before the inventory does, so the tests don't depend on the 500 that a new save
    /// holds.
    /// </summary>
    private void OpenInventory(int cash)
    {
        OpenMainMenu();
        Prefs.SetInt(SavedKeys.TotalCash, cash);
        Click("MainMenu/Body/Play/Missions");
    }

    /// <summary>
    /// Each row fixes a price by the cash it removes. Grenade packs cost 2500, 4000 and 5000 (9000
    /// down to 4000) and add 1, 2 and 3 to the free one; medikit packs cost 1500, 2500 and 3000 and
    /// add 1, 2 and 3 to none. The last two rows fall short, 2000 against 2500 and 4999 against
    /// 5000, so cash and count stay as they were.
    /// </summary>
    public static TheoryData<string, string, int, int, int, string, int> Packs => new()
    {
        // shop, pack, cash before, cash after, count after (grenades start at the free one), count key, and whether it succeeded
        { "Grenades", "Pack1", 2500, 0, 2, SavedKeys.TotalGranades, 1 },
        { "Grenades", "Pack2", 4000, 0, 3, SavedKeys.TotalGranades, 1 },
        { "Grenades", "Pack3", 9000, 4000, 4, SavedKeys.TotalGranades, 1 },
        { "Medikits", "Pack1", 1500, 0, 1, SavedKeys.TotalMedikits, 1 },
        { "Medikits", "Pack2", 2600, 100, 2, SavedKeys.TotalMedikits, 1 },
        { "Medikits", "Pack3", 3000, 0, 3, SavedKeys.TotalMedikits, 1 },
        { "Medikits", "Pack2", 2000, 2000, 0, SavedKeys.TotalMedikits, 0 },
        { "Grenades", "Pack3", 4999, 4999, 1, SavedKeys.TotalGranades, 0 },
    };

    /// <summary>
    /// Runs one purchase per row of Packs. Saved cash, saved count and the message are checked for
    /// both outcomes; after that a success checks the displays and returns, while a failure goes on
    /// to the delayed store.
    /// </summary>
    [Theory]
    [MemberData(nameof(Packs))]
    public void A_pack_costs_its_price_and_adds_its_items_or_sends_a_short_player_to_the_store(
        string shop, string pack, int cash, int cashAfter, int countAfter, string countKey, int succeeds)
    {
        OpenInventory(cash);
        Click($"Inventory/Body/Supplies/{shop}/Buy");
        var card = shop == "Grenades" ? Grenades : Medikits;
        // Opening the shop has to stop the game by itself, before any pack is chosen.
        Assert.Equal(0f, Time.timeScale);
        Click(card + pack);

        Assert.Equal(cashAfter, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.Equal(countAfter, Prefs.GetInt(countKey));
        var root = shop == "Grenades" ? "GranadePanel" : "MedikitPanel";
        Assert.Equal(succeeds == 1 ? ConsumableShop.PaymentSuccessfull : ConsumableShop.NotEnoughCash, TextOf(root + "/Message/Text"));
        // After a success the shop's owned count, the inventory's count and the cash in the
        // inventory header must all follow, though the inventory lies under the shop.
        if (succeeds == 1)
        {
            Assert.Equal(countAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf(card + "Owned/Count"));
            Assert.Equal(countAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf($"Inventory/Body/Supplies/{shop}/Count"));
            Assert.Equal(cashAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf("Inventory/Header/Cash/Value"));
            return;
        }
        // Two seconds of real time while the game stands still, then the store takes the shop's place.
        Host.RunSeconds(1.9);
        // The two waits bracket the delay: at 1.9 seconds there is no store yet, at 2.1 seconds it
        // has opened and the shop is hidden.
        Assert.Null(GameObject.FindWithTag(Tags.StoreMenu));
        Host.RunSeconds(0.2);
        Assert.NotNull(GameObject.FindWithTag(Tags.StoreMenu));
        Assert.False(Showing(root));
    }

    /// <summary>
    /// Pack2 costs 2500, so 2000 starts the way to the store. One second later Pack1 is affordable
    /// and leaves 2000 - 1500 = 500. The further three seconds run well past the moment the store
    /// was due, so a countdown left running would show up here.
    /// </summary>
    [Fact]
    public void Buying_within_the_two_seconds_cancels_the_way_to_the_store()
    {
        OpenInventory(2000);
        Click("Inventory/Body/Supplies/Medikits/Buy");
        Click(Medikits + "Pack2");
        Host.RunSeconds(1);
        Click(Medikits + "Pack1");
        Host.RunSeconds(3);
        Assert.Null(GameObject.FindWithTag(Tags.StoreMenu));
        Assert.Equal(500, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.Equal(1, Prefs.GetInt(SavedKeys.TotalMedikits));
        Assert.False(Showing("MedikitPanel/Message"));
    }

    /// <summary>
    /// Calls the listener directly because the amount passed is the price itself and no pack costs
    /// 1234. The player has 9000, so the refusal can't come from a lack of cash; the warning must
    /// name the amount.
    /// </summary>
    [Fact]
    public void An_amount_that_is_no_price_buys_nothing_and_reports_no_success()
    {
        OpenInventory(9000);
        Click("Inventory/Body/Supplies/Grenades/Buy");
        GameObject.FindObjectOfType<GranadeMenuListener>()!.BuyGranades(1234);
        Host.Frame();
        Assert.Equal(9000, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.Equal(1, Prefs.GetInt(SavedKeys.TotalGranades));
        Assert.False(Showing("GranadePanel/Message"));
        Assert.Contains(LogSink.Messages(LogLevel.Warning), m => m.Contains("1234", StringComparison.Ordinal));
    }

    /// <summary>
    /// Guards against a purchase that sits in memory until a later save: the test runs no further
    /// frames of its own between the click and the reading of the file.
    /// </summary>
    [Fact]
    public void A_purchase_reaches_the_save_file_in_the_same_frame()
    {
        // The file store must be in place before OpenInventory, or the starting cash would go to
        // the previous store.
        var file = new FilePreferenceStore(Path.Combine(Application.persistentDataPath, "prefs.json"));
        Prefs.Store = file;
        OpenInventory(2500);
        Click("Inventory/Body/Supplies/Grenades/Buy");
        Host.Click(Grenades + "Pack1");
        // A second store on the same path reads what is on disk, not what the first one holds in
        // memory: 2500 - 2500 = 0 cash and 1 + 1 = 2 grenades.
        var saved = new FilePreferenceStore(Path.Combine(Application.persistentDataPath, "prefs.json"));
        Assert.Equal(0, saved.GetInt(SavedKeys.TotalCash));
        Assert.Equal(2, saved.GetInt(SavedKeys.TotalGranades));
    }

    /// <summary>
    /// What decides the time scale on closing is whether an object tagged as the pause menu exists.
    /// A bare object with that tag is enough, so the real pause menu isn't needed here.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void Closing_a_shop_keeps_a_paused_game_paused_and_resumes_any_other(bool overPause, float timeScale)
    {
        OpenMainMenu();
        if (overPause) new GameObject("Pause") { tag = Tags.PausedMenu };
        Templates.Instantiate(TemplatePaths.GranadePanel);
        Host.Frame();
        Assert.Equal(0f, Time.timeScale);
        Click(Grenades + "Close");
        Assert.Equal(timeScale, Time.timeScale);
        Assert.Null(GameObject.FindWithTag(Tags.GranadeMenu));
    }

    /// <summary>
    /// Renaming the click sound makes a lookup by its name find nothing; the button must still do
    /// its work. Opened by its own button, the store lies over the shop and the shop stays, unlike
    /// after a failed purchase.
    /// </summary>
    [Fact]
    public void The_medikit_shop_opens_the_store_even_when_its_sound_is_missing()
    {
        OpenInventory(0);
        foreach (var s in Shell.AudioManager.Instance!.sounds.Where(s => s.name == SoundNames.ClickButton)) s.name = "gone";
        Click("Inventory/Body/Supplies/Medikits/Buy");
        Click(Medikits + "Store");
        Assert.NotNull(GameObject.FindWithTag(Tags.StoreMenu));
        Assert.NotNull(GameObject.FindWithTag(Tags.MedikitMenu));
    }

    /// <summary>
    /// Time is stopped by hand and no pause menu exists, so closing the last panel has to set the
    /// scale back to 1. The full pack takes the store's place instead of lying over it.
    /// </summary>
    [Fact]
    public void The_store_over_a_pause_resumes_time_and_the_full_pack_replaces_it()
    {
        OpenMainMenu();
        Time.timeScale = 0f;
        Click("MainMenu/Body/Side/Store");
        Click("StoreMenu/Card/FullPack");
        Assert.Null(GameObject.FindWithTag(Tags.StoreMenu));
        Assert.NotNull(GameObject.FindWithTag(Tags.FullPackPanel));
        Click("FullPackPanel/Card/Close");
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(GameObject.FindWithTag(Tags.FullPackPanel));
        // The panel was closed just before; its template must still give a new one.
        Assert.NotNull(Templates.Instantiate(TemplatePaths.FullpackPanel));
    }

    /// <summary>
    /// The store's purchases need the purchaser to be initialized, which takes a number of frames,
    /// so the test waits for that before it clicks. From the 500 of a new save, a total of 3500
    /// means that the pack paid 3000.
    /// </summary>
    [Fact]
    public void A_cash_pack_bought_in_the_store_shows_on_the_store_and_on_the_main_menu()
    {
        OpenMainMenu();
        Click("MainMenu/Body/Side/Store");
        Assert.True(Host.RunUntil(Purchaser.IsInitialized, 600));
        Click("StoreMenu/Card/cash_2");
        Assert.True(Host.RunUntil(() => Prefs.GetInt(SavedKeys.TotalCash) == 3500, 600));
        // The saved cash changes first; the two frames let the store and the main menu beneath it
        // refresh their texts.
        Host.RunFrames(2);
        Assert.Equal("3500", TextOf("StoreMenu/Card/Wallet/Cash"));
        Assert.Equal("3500", TextOf("MainMenu/Header/Cash/Value"));
        Assert.True(Showing("StoreMenu/Success"));
        Click("StoreMenu/Success/Box/Ok");
        Click("StoreMenu/Card/Close");
        Host.RunSeconds(0.4);
        Assert.Null(GameObject.FindWithTag(Tags.StoreMenu));
    }
}

public class ShopsInPlayTests : MenuTest
{
    /// <summary>
    /// Stands in for the level's HUD and records the saved count at the moment a shop calls it.
    /// </summary>
    private sealed class Hud : Component, IConsumablesDisplay
    {
        /// <summary>
        /// Starts at -1, which no saved count in this test equals, so a call that didn't come can't
        /// pass for a count of 0.
        /// </summary>
        public int grenades = -1, medikits = -1;
        public void BuyAndUpdateGranadesStatus() => grenades = Prefs.GetInt(SavedKeys.TotalGranades);
        public void BuyAndUpdateMedikitStatus() => medikits = Prefs.GetInt(SavedKeys.TotalMedikits);
    }

    /// <summary>
    /// Sets up a story level without loading its scene. The weapon set is filled up to
    /// WeaponTable.Count so that GrenadeIndex points at a real weapon. Its ammo of 1 matches the
    /// free grenade, and Pack2 adds two, which gives 3.
    /// </summary>
    [Fact]
    public void In_a_level_grenades_bought_reach_the_grenade_weapon_and_the_hud_rereads_its_counts()
    {
        OpenMainMenu();
        Constants.sceneToLoad = 1;
        Prefs.SetInt(SavedKeys.TotalCash, 4000);
        var set = new GameObject(Kits.WeaponSet.ObjectName).AddComponent<Kits.WeaponSet>();
        for (var i = 0; i < Kits.WeaponTable.Count; i++) set.weapons.Add(new GameObject("Weapon" + i, set.gameObject).AddComponent<Kits.Weapon>());
        var grenade = set.weapons[Kits.WeaponTable.GrenadeIndex];
        grenade.ammo = 1;
        var hud = new GameObject("Hud").AddComponent<Hud>();

        Templates.Instantiate(TemplatePaths.GranadePanel);
        Host.Frame();
        Click("GranadePanel/Card/Pack2");
        Assert.Equal(3, grenade.ammo);
        Assert.Equal(0, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.Equal(hud.grenades, Prefs.GetInt(SavedKeys.TotalGranades));

        // Exactly the price of one medikit, the first in this save, so the HUD must reread 1.
        Prefs.SetInt(SavedKeys.TotalCash, 1500);
        Templates.Instantiate(TemplatePaths.MedikitPanel);
        Host.Frame();
        Click("MedikitPanel/Card/Pack1");
        Assert.Equal(1, hud.medikits);
    }
}

public class VideoRewardTests : MenuTest
{
    [Fact]
    public void A_watched_video_from_the_inventory_pays_and_the_cash_on_screen_follows()
    {
        OpenMainMenu();
        Click("MainMenu/Body/Play/Missions");
        // The button can pay only once a rewarded video has loaded, so the test waits for one
        // before the click.
        Assert.True(Host.RunUntil(Ostrel.AdvertisementManager.IsRewardedVideoReady, 600));
        Host.RunSeconds(0.3);
        Click("Inventory/Body/Supplies/WatchVideo");
        Assert.Equal(InventoryManager.WatchToGetCash, TextOf("Inventory/Message/Text"));
        // The reward comes on top of the 500 in a new save, and it arrives after the video has
        // run, hence the long limit.
        Assert.True(Host.RunUntil(() => Prefs.GetInt(SavedKeys.TotalCash) == 500 + AdsSettings.VideoRewardAmount, 60 * 20));
        Host.Frame();
        Assert.Equal((500 + AdsSettings.VideoRewardAmount).ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf("Inventory/Header/Cash/Value"));
    }
}
