/*
 * Builds the full-pack offer and registers it as a template. The amounts come from the product's
 * row in PurchaserProducts, while the buyer and price components on the buy button use the same
 * product id, so what is shown and what is bought stay in step. A successful purchase, the close
 * button and the back key all end in CloseFullPack, which finds the panel by its tag.
 */
using System.Globalization;
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>The full-pack offer: the biggest deal, bought through the game's purchase controller.</summary>
public static class FullPackPanelTemplate
{
    public static void Register() => GameTemplates.Register(TemplatePaths.FullPackPanel, Build);

    public static GameObject Build()
    {
        var pack = new FullPackListner();
        var (root, card) = Ui.Modal("FullPackPanel", new Vector2(760f, 500f));
        root.tag = Tags.FullPackPanel;
        Ui.Label(card, "Title", Texts.Get("fullpack.title"), UiRect.Row(26f, 56f), UiTheme.TitleSize, UiTheme.Gold, FontStyle.Bold);
        Ui.Label(card, "Subtitle", Texts.Get("fullpack.subtitle"), UiRect.Row(86f, 34f, 32f), UiTheme.BodySize, UiTheme.Muted);
        // The product must have a row in PurchaserProducts; without one the next line fails on
        // null and the panel isn't built.
        var row = PurchaserProducts.Find(FullPackListner.Product)!;
        // Cash is grouped in the invariant culture, so 50000 reads "50,000" whatever the system
        // language. The offsets of -170 and 170 leave 40 between the two 300 wide tiles.
        Item(card, "Cash", "$", row.cash.ToString("N0", CultureInfo.InvariantCulture), Texts.Get("shop.cash"), UiTheme.Gold, -170f);
        Item(card, "Energy", "⚡", "+" + row.energy.ToString(CultureInfo.InvariantCulture), Texts.Get("selection.energy"), ScreenFrame.Energy, 170f);

        var buy = Ui.Button(card, "BuyNow", Texts.Get("fullpack.buy_now"), UiRect.At(new Vector2(0.5f, 1f), new Vector2(110f, -36f), new Vector2(280f, 76f), new Vector2(0.5f, 1f)), UiTheme.Confirm, pack.BuyNow, UiTheme.HeadingSize);
        var buyer = buy.gameObject.AddComponent(new um_IAPListener { productID = FullPackListner.Product });
        // This listener is what starts the purchase, beside the pack.BuyNow handler given to the
        // button; without it a click buys nothing.
        buy.onClick.AddListener(buyer.Buy);
        buyer.onSuccessPurchase.AddListener(pack.CloseFullPack);
        var price = Ui.Label(card, "Price", "", UiRect.At(new Vector2(0.5f, 1f), new Vector2(-190f, -36f), new Vector2(200f, 76f), new Vector2(0.5f, 1f)), UiTheme.TitleSize, UiTheme.Ink, FontStyle.Bold);
        // The price label is created blank and handed over here with the product id, so no price
        // is written into the template.
        buy.gameObject.AddComponent(new ProductTexts { productId = FullPackListner.Product, price = price });
        Ui.Button(card, "Close", "×", UiRect.At(new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(56f, 56f), new Vector2(1f, 0f)), UiTheme.Cancel, pack.CloseFullPack, 34)
            .image!.shape = ImageShape.Circle;
        root.AddComponent(pack);
        BackKey.On(root, pack.CloseFullPack);
        return root;
    }

    /// <summary>
    /// Adds one tile, stacked from the top of its 200 height: the symbol from 16 to 88, the amount
    /// from 96 to 152 and the unit from 152 to 182. x is the offset from the card's middle.
    /// </summary>
    private static void Item(GameObject card, string name, string symbol, string amount, string unit, Color color, float x)
    {
        var tile = Ui.Panel(card, name, UiRect.At(new Vector2(0.5f, 0f), new Vector2(x, 140f), new Vector2(300f, 200f), new Vector2(0.5f, 0f)), UiTheme.Surface, ImageShape.RoundedRectangle).gameObject;
        var coin = Ui.Image(tile, "Symbol", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(72f, 72f), new Vector2(0.5f, 0f)), color, ImageShape.Circle);
        Ui.Label(coin.gameObject, "Text", symbol, UiRect.Fill(), 40, UiTheme.DarkInk, FontStyle.Bold);
        Ui.Label(tile, "Amount", amount, UiRect.Row(96f, 56f), UiTheme.TitleSize, UiTheme.Ink, FontStyle.Bold);
        Ui.Label(tile, "Unit", unit, UiRect.Row(152f, 30f), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold);
    }
}
