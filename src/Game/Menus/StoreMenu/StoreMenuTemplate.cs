/*
 * Lays out the store window in code and registers that builder under the store's template path.
 * Build makes the listener first, because the buttons bind to its methods as they are created,
 * then fills in its cash text and three overlay panels and attaches it to the root near the end.
 * Each product card carries its own purchase listener, whose success event shows the success
 * overlay and refreshes the balance. Prices come later: a ProductTexts on each card checks every
 * frame until the purchaser is initialized, then writes the price once.
 */
using System.Globalization;
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>
/// The store's screen: cash packs and deals bought through the game's purchase controller, the ads removal,
/// free cash for a rewarded video, the full pack, and the purchase overlays.
/// </summary>
public static class StoreMenuTemplate
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public static void Register() => GameTemplates.Register(TemplatePaths.StoreMenu, Build);

    public static GameObject Build()
    {
        // Created detached so the buttons below can take its methods; it joins the root only once
        // its text and panels are set, so its Start finds the cash label to fill.
        var store = new StoreMenuListner();
        var (root, card) = Ui.Modal("StoreMenu", new Vector2(1056f, 640f));
        // The listener finds the window by this tag when it closes or switches to the full pack;
        // without it the store would stay open.
        root.tag = Tags.StoreMenu;
        Ui.Label(card, "Title", Texts.Get("store.title"), UiRect.TopLeft(new Vector2(40f, 20f), new Vector2(300f, 56f)), UiTheme.TitleSize, UiTheme.Gold, FontStyle.Bold, TextAnchor.MiddleLeft);
        // Ends 96 from the right edge: the close button takes 20 to 76, which leaves a gap of 20.
        var wallet = Ui.Panel(card, "Wallet", UiRect.At(new Vector2(1f, 0f), new Vector2(-96f, 22f), new Vector2(300f, 52f), new Vector2(1f, 0f)), UiTheme.Surface, ImageShape.RoundedRectangle).gameObject;
        Ui.Label(wallet, "Caption", Texts.Get("shop.cash"), UiRect.TopLeft(new Vector2(16f, 0f), new Vector2(90f, 52f)), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);
        store.cash = Ui.Label(wallet, "Cash", "", UiRect.TopLeft(new Vector2(100f, 0f), new Vector2(184f, 52f)), UiTheme.HeadingSize, UiTheme.Gold, FontStyle.Bold, TextAnchor.MiddleRight);
        Ui.Button(card, "Close", "×", UiRect.At(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(56f, 56f), new Vector2(1f, 0f)), UiTheme.Cancel, store.Close, 34)
            .image!.shape = ImageShape.Circle;

        Ui.Label(card, "CashHeading", Texts.Get("store.cash_packs"), UiRect.TopLeft(new Vector2(40f, 92f), new Vector2(400f, 28f)), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);
        string[] packs = ["cash_1", "cash_2", "cash_3", "cash_4"];
        // A step of 248 is the card's 232 plus a gap of 16. Four cards start at 40, 288, 536 and
        // 784, and the last ends at 1016, 40 short of the window's 1056; a fifth would not fit.
        for (var i = 0; i < packs.Length; i++) Product(card, store, packs[i], new Vector2(40f + i * 248f, 126f), UiTheme.Neutral);
        Ui.Label(card, "DealHeading", Texts.Get("store.deals"), UiRect.TopLeft(new Vector2(40f, 300f), new Vector2(500f, 28f)), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);
        string[] deals = ["deal_1", "deal_2", "deal_3", PurchaserProducts.RemoveAds];
        // Index 3 is the ads removal, coloured apart from the deals; reordering the array means
        // changing this test too.
        for (var i = 0; i < deals.Length; i++) Product(card, store, deals[i], new Vector2(40f + i * 248f, 334f), i == 3 ? UiTheme.Cancel : new Color(0.20f, 0.40f, 0.46f));

        var video = Ui.Button(card, "FreeCash", Texts.Format("store.free_cash", AdsSettings.VideoRewardAmount),
            UiRect.At(new Vector2(0f, 1f), new Vector2(40f, -24f), new Vector2(480f, 76f), new Vector2(0f, 1f)), UiTheme.Confirm);
        // The click is bound after the button exists because its handler lives on a component of
        // the button's own object.
        var ad = video.gameObject.AddComponent(new AdButton { IsRewardedButton = true, listener = store });
        video.onClick.AddListener(ad.ShowRewardedVideo);
        Ui.Button(card, "FullPack", Texts.Get("store.full_pack"), UiRect.At(new Vector2(1f, 1f), new Vector2(-40f, -24f), new Vector2(480f, 76f), new Vector2(1f, 1f)), UiTheme.Primary, store.FullPack);

        store.panelSuccess = Overlay(root, "Success", Texts.Get("store.success_title"), Texts.Get("store.success_text"), UiTheme.Confirm);
        store.panelFailed = Overlay(root, "Failed", Texts.Get("store.failed_title"), Texts.Get("store.failed_text"), UiTheme.Cancel);
        store.panelWait = Overlay(root, "Wait", Texts.Get("store.wait_title"), Texts.Get("store.wait_text"), UiTheme.Neutral);
        root.AddComponent(store);
        BackKey.On(root, store.Close);
        return root;
    }

    /// <summary>One product card: its title and price from the store listing, a buy button through the game's purchase controller.</summary>
    private static void Product(GameObject card, StoreMenuListner store, string id, Vector2 at, Color color)
    {
        // The whole card is the buy button, so its own caption stays empty and the labels are laid
        // on top.
        var button = Ui.Button(card, id, "", UiRect.TopLeft(at, new Vector2(232f, 150f)), color);
        var title = Ui.Label(button.gameObject, "Name", Describe(id), UiRect.Row(12f, 64f, 12f), UiTheme.BodySize, UiTheme.Ink, FontStyle.Bold);
        var tag = Ui.Image(button.gameObject, "PriceTag", UiRect.Row(90f, 46f, 24f), UiTheme.Gold, ImageShape.RoundedRectangle);
        var price = Ui.Label(tag.gameObject, "Price", "", UiRect.Fill(), UiTheme.HeadingSize, UiTheme.DarkInk, FontStyle.Bold);
        button.gameObject.AddComponent(new ProductTexts { productId = id, price = price, title = title });
        var buyer = button.gameObject.AddComponent(new um_IAPListener { productID = id });
        // Success swaps the wait overlay for the success one, then UpdateCash rereads the saved
        // balance, so the purchase must be saved before this event fires.
        buyer.onSuccessPurchase.AddListener(store.Success);
        buyer.onSuccessPurchase.AddListener(store.UpdateCash);
        button.onClick.AddListener(buyer.Buy);
    }

    /// <summary>What a product gives, from the game's own product table.</summary>
    public static string Describe(string id)
    {
        // An unknown id is shown as it is, and ads removal wins over any cash or energy in the
        // row. A cash value of 5000 is formatted as "5,000" whatever the system's culture; energy
        // adds a second line only above zero.
        var row = PurchaserProducts.Find(id);
        if (row == null) return id;
        if (row.removesAds) return Texts.Get("store.no_ads");
        var cash = Texts.Format("store.cash_amount", row.cash.ToString("N0", CultureInfo.InvariantCulture));
        return row.energy > 0 ? cash + "\n" + Texts.Format("store.energy_amount", row.energy) : cash;
    }

    private static GameObject Overlay(GameObject root, string name, string title, string text, Color color)
    {
        var panel = Ui.Panel(root, name, UiRect.Fill(), UiTheme.Backdrop).gameObject;
        var box = Ui.Window(panel, "Box", UiRect.Centre(new Vector2(560f, 280f))).gameObject;
        Ui.Label(box, "Title", title, UiRect.Row(28f, 48f), UiTheme.HeadingSize, UiTheme.Gold, FontStyle.Bold);
        Ui.Label(box, "Text", text, UiRect.Row(86f, 70f, 32f), UiTheme.BodySize, UiTheme.Ink);
        // OK only hides this panel; the store stays open and a purchase in progress is not
        // touched.
        Ui.Button(box, "Ok", Texts.Get("common.ok"), UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(200f, 64f)), color, () => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }
}

/// <summary>Shows a product's price as the store lists it, once the store has answered.</summary>
public sealed class ProductTexts : Component
{
    public string productId = "";
    public Text? price;
    public Text? title;

    protected override void LateUpdate()
    {
        // Empty text marks a price not yet written, so any text ends the polling. The
        // initialization test must come before the controller is used below.
        if (price == null || price.text.Length > 0 || !Purchaser.IsInitialized()) return;
        var product = Purchaser.m_StoreController!.products.WithID(productId);
        // A missing product or an empty price gives a dash, which also counts as written, so the
        // card is not asked about again.
        price.text = product?.metadata.localizedPriceString is { Length: > 0 } p ? p : "—";
    }
}
