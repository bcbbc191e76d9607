/*
 * Builds the modal of a consumable shop and wires it to its controller. Build draws the card, then
 * hands the controller what it later writes to: the cash text and message panel are set on the
 * shop, and the count text goes out to the caller, to be returned by the shop's CountText. Both
 * values start empty and stay so until the shop's RefreshTexts fills them from the save. Clicks
 * only run the callbacks passed in; no balance is read or changed here.
 */
using System.Globalization;
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>The look the grenade and medikit shops share: a modal with the stock, three packs, the store and a close button.</summary>
/// <remarks><c>unit</c> is the language key of one item ("shop.grenade"); the key with an "s" names several.</remarks>
internal static class ShopLayout
{
    public static (GameObject root, GameObject card) Build(string name, string tag, string title, string unit, IReadOnlyList<ShopPack> packs,
        ConsumableShop shop, Action<int> buy, Action showStore, Action close, out Text count)
    {
        var (root, card) = Ui.Modal(name, new Vector2(900f, 520f));
        // Must equal the shop's RootTag: Hide and DestroyAndShowStore find the object to destroy
        // by that tag.
        root.tag = tag;
        Ui.Label(card, "Title", title, UiRect.Row(22f, 54f, 32f), UiTheme.TitleSize, UiTheme.Gold, FontStyle.Bold, TextAnchor.MiddleLeft);
        Ui.Button(card, "Close", "×", UiRect.At(new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(56f, 56f), new Vector2(1f, 0f)), UiTheme.Cancel, close, 34)
            .image!.shape = ImageShape.Circle;

        var have = Ui.Panel(card, "Owned", UiRect.TopLeft(new Vector2(32f, 92f), new Vector2(400f, 60f)), UiTheme.Surface, ImageShape.RoundedRectangle).gameObject;
        Ui.Label(have, "Caption", Texts.Get("shop.you_have"), UiRect.TopLeft(new Vector2(16f, 0f), new Vector2(160f, 60f)), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);
        count = Ui.Label(have, "Count", "", UiRect.TopLeft(new Vector2(170f, 0f), new Vector2(210f, 60f)), UiTheme.HeadingSize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleRight);
        var wallet = Ui.Panel(card, "Wallet", UiRect.At(new Vector2(1f, 0f), new Vector2(-32f, 92f), new Vector2(400f, 60f), new Vector2(1f, 0f)), UiTheme.Surface, ImageShape.RoundedRectangle).gameObject;
        Ui.Label(wallet, "Caption", Texts.Get("shop.cash"), UiRect.TopLeft(new Vector2(16f, 0f), new Vector2(120f, 60f)), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);
        shop.cashText = Ui.Label(wallet, "Cash", "", UiRect.TopLeft(new Vector2(130f, 0f), new Vector2(250f, 60f)), UiTheme.HeadingSize, UiTheme.Gold, FontStyle.Bold, TextAnchor.MiddleRight);

        // Tiles are 268 wide at steps of 284, so three start at 32, 316 and 600 and end at 868,
        // leaving the same 32 margin in the 900 card; a fourth would start at 884 and run off it.
        for (var i = 0; i < packs.Count; i++)
        {
            // A local per pass, so each click handler keeps its own pack; capturing i instead
            // would leave them all with its final value.
            var pack = packs[i];
            // The price is what identifies the pack to the buy callback. PackFor returns the first
            // match, so prices within one shop must differ.
            var tile = Ui.Button(card, "Pack" + pack.items.ToString(CultureInfo.InvariantCulture), "", UiRect.TopLeft(new Vector2(32f + i * 284f, 172f), new Vector2(268f, 200f)),
                UiTheme.Neutral, () => buy(pack.price));
            Ui.Label(tile.gameObject, "Items", "×" + pack.items.ToString(CultureInfo.InvariantCulture), UiRect.Row(16f, 80f), 64, UiTheme.Ink, FontStyle.Bold);
            Ui.Label(tile.gameObject, "Unit", Texts.Get(pack.items == 1 ? unit : unit + "s"), UiRect.Row(96f, 30f), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold);
            var price = Ui.Image(tile.gameObject, "PriceTag", UiRect.Row(136f, 48f, 16f), UiTheme.Gold, ImageShape.RoundedRectangle);
            // Grouped without decimals in the invariant culture: 1500 shows as "$1,500".
            Ui.Label(price.gameObject, "Price", "$" + pack.price.ToString("N0", CultureInfo.InvariantCulture), UiRect.Fill(), UiTheme.HeadingSize, UiTheme.DarkInk, FontStyle.Bold);
        }
        Ui.Button(card, "Store", Texts.Get("shop.get_more_cash"), UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(360f, 72f), new Vector2(0.5f, 1f)), UiTheme.Gold, showStore);

        // Parented to the root, so its position is measured from the screen and not the card; it
        // stays hidden until ShowDialogue uses it.
        shop._DialoguePanel = ScreenFrame.Message(root, UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(520f, 76f)));
        return (root, card);
    }
}
