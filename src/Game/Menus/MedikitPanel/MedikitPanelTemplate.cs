/*
 * Builds the medikit shop on request: Register files Build under the panel's path, and Build ties
 * one listener to the buttons, count label and back key.
 */
using Brastow.Engine;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>The medikit shop's template.</summary>
public static class MedikitPanelTemplate
{
    public static void Register() => GameTemplates.Register(TemplatePaths.MedikitPanel, Build);

    public static GameObject Build()
    {
        var shop = new MedikitMenuListener();
        var (root, _) = ShopLayout.Build("MedikitPanel", Tags.MedikitMenu, Texts.Get("shop.medikits_title"), "shop.medikit", MedikitMenuListener.Prices, shop,
            shop.BuyMedikits, shop.ShowStore, shop.HideMedikitMenu, out var count);
        shop.medikitsTotal = count;
        // Joins the root only once its count label is set.
        root.AddComponent(shop);
        BackKey.On(root, shop.HideMedikitMenu);
        return root;
    }
}
