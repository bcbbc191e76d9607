/*
 * Builds the grenade shop by handing ShopLayout the pack prices and the listener's buy, store and
 * close methods, then attaches that listener to the root.
 */
using Brastow.Engine;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>The grenade shop's template.</summary>
public static class GranadePanelTemplate
{
    public static void Register() => GameTemplates.Register(TemplatePaths.GranadePanel, Build);

    public static GameObject Build()
    {
        var shop = new GranadeMenuListener();
        var (root, _) = ShopLayout.Build("GranadePanel", Tags.GranadeMenu, Texts.Get("shop.grenades_title"), "shop.grenade", GranadeMenuListener.Prices, shop,
            shop.BuyGranades, shop.ShowStore, shop.HideGranadeMenu, out var count);
        // Must be set for the shop to show its count: the listener's CountText returns this label.
        shop.granadesTotal = count;
        root.AddComponent(shop);
        BackKey.On(root, shop.HideGranadeMenu);
        return root;
    }
}
