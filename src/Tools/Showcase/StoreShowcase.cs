using System.Collections;
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Tools.Showcase;

/// <summary>
/// A small scene to look at purchases on their own (the rate prompt has its own, <see cref="RateShowcase"/>):
/// "Veteran Deal" buys "deal_3" through the game's own purchase controller (7000 cash and 20 energy after
/// Buy, nothing after Cancel); once the store has answered, store buttons of the services library's
/// catalogue sell a cash pack and the ads removal, which stops interstitials for good ("Next level" counts
/// interstitial occasions). Start it with <c>brastow --scene StoreShowcase</c>.
/// </summary>
public static class StoreShowcase
{
    public const string SceneName = "StoreShowcase";
    public const int SceneIndex = 14;

    public const string DealButton = "StoreShowcase/Panel/Deal";
    public const string NextLevelButton = "StoreShowcase/Panel/NextLevel";
    public const string RestoreButton = "StoreShowcase/Panel/Restore";
    public const string CashPackButton = "StoreShowcase/Shelf/Card/cash_1";
    public const string NoAdsButton = "StoreShowcase/Shelf/Card/remove_ads";

    private static readonly Vector2 Top = new(0.5f, 0f);

    /// <summary>Hands the scene to the set-up's scene list, which puts the sound manager and the services in front of it. Main thread, at start-up.</summary>
    public static void Register(Action<string, int, Action> addScene) => addScene(SceneName, SceneIndex, Build);

    private static void Build()
    {
        var (root, panel, status) = Start(SceneName, "Store showcase", 570f);

        var screen = root.AddComponent(new StoreShowcaseScreen { status = status });

        var deal = Button(panel, "Deal", "Veteran Deal (deal_3)", 290f);
        var dealBuyer = deal.gameObject.AddComponent(new um_IAPListener { productID = "deal_3" });
        dealBuyer.onSuccessPurchase.AddListener(() => screen.Note("deal_3 paid out"));
        deal.onClick.AddListener(dealBuyer.Buy);

        var next = Button(panel, "NextLevel", "Next level", 360f);
        var nextAd = next.gameObject.AddComponent(new AdButton { IsRewardedButton = false });
        next.onClick.AddListener(nextAd.ShowInterstitial);

        var restore = Button(panel, "Restore", "Restore purchases", 430f);
        restore.onClick.AddListener(restore.gameObject.AddComponent<RestorePurchasesButton>().RestorePurchases);
    }

    /// <summary>
    /// What the store and rate showcases share: the outpost behind and a panel
    /// at the left with a title and a status text.
    /// </summary>
    internal static (GameObject root, GameObject panel, Text status) Start(string sceneName, string title, float height)
    {
        LogoVisuals.BuildOutpost();

        var root = GameObject.CreateUI(sceneName);
        root.rectTransform!.Stretch();
        var panel = Ui.Window(root, "Panel", UiRect.At(new Vector2(0f, 0.5f), new Vector2(270f, 0f), new Vector2(460f, height))).gameObject;
        Ui.Label(panel, "Title", title, UiRect.Row(20f, 50f, 20f), 34, style: FontStyle.Bold);
        var status = Ui.Label(panel, "Status", "", UiRect.Row(80f, 190f, 20f), 21);
        status.alignment = TextAnchor.UpperLeft;
        return (root, panel, status);
    }

    internal static Button Button(GameObject parent, string name, string caption, float top) =>
        Ui.Button(parent, name, caption, UiRect.At(Top, new Vector2(0f, top + 28f), new Vector2(400f, 56f)), fontSize: 24);

    /// <summary>
    /// The store shelf, made once the store has answered (a store button reads its product on its first
    /// frame): one card per product, its title, price and a grey cover while it cannot be bought.
    /// </summary>
    internal static void BuildShelf(GameObject root, StoreShowcaseScreen screen)
    {
        var shelf = GameObject.CreateUI("Shelf", root);
        shelf.rectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(560f, 400f), new Vector2(1f, 0.5f));
        var card = Ui.Window(shelf, "Card", UiRect.Centre(new Vector2(560f, 400f))).gameObject;
        Ui.Label(card, "Title", "Store", UiRect.Row(16f, 44f, 20f), 30, style: FontStyle.Bold);
        Product(card, "cash_1", 90f, screen);
        Product(card, PurchaserProducts.RemoveAds, 240f, screen);
    }

    private static void Product(GameObject card, string sku, float top, StoreShowcaseScreen screen)
    {
        var button = Ui.Button(card, sku, "", UiRect.At(Top, new Vector2(0f, top + 60f), new Vector2(480f, 120f)), UiTheme.Neutral, fontSize: 24);
        var store = button.gameObject.AddComponent(new StoreButton
        {
            sku = sku,
            Title = Ui.Label(button.gameObject, "Name", "", UiRect.Row(14f, 40f, 20f), 26, style: FontStyle.Bold),
            Price = Ui.Label(button.gameObject, "Price", "", UiRect.Row(60f, 34f, 20f), 24),
            ButtonImage = button.GetComponent<Image>(),
        });
        button.onClick.AddListener(store.Buy);
        store.successEvent.AddListener(() => screen.Note(sku + " bought"));
        store.failedEvent.AddListener(() => screen.Note(sku + " not bought"));

        var cover = Ui.Panel(button.gameObject, "Unavailable", UiRect.Fill(), UiTheme.Disabled, ImageShape.RoundedRectangle).gameObject;
        cover.AddComponent(new IAPAvailable { sku = sku });
    }
}

/// <summary>The showcase's controller: shows the saved values the purchases change and what happened last. Main thread.</summary>
public sealed class StoreShowcaseScreen : Component
{
    public Text? status;
    private string _last = "";

    public void Note(string what) => _last = what;

    protected override void Start() => StartCoroutine(ShelfWhenReady());

    private IEnumerator ShelfWhenReady()
    {
        yield return new WaitUntil(IAPManager.IsInitialized);
        StoreShowcase.BuildShelf(gameObject, this);
    }

    // What the status line shows last; rebuilt only when one of them changes, so a steady frame builds no strings.
    private (int cash, int energy, string noAds, int isAdsPlay, int levels, bool interstitial, bool store, string last)? _shown;

    protected override void LateUpdate()
    {
        if (status == null) return;
        var now = (Prefs.GetInt(SavedKeys.TotalCash, 0), Prefs.GetInt(SavedKeys.TotalEnergy, 0),
            Prefs.GetString(SavedKeys.NoAds, SavedKeys.DefaultNoAds), Prefs.GetInt(SavedKeys.IsAdsPlay, 0),
            Prefs.GetInt(SavedKeys.OstrelLevels, 0), AdvertisementManager.IsInterstitialReady(),
            IAPManager.IsInitialized() && Purchaser.IsInitialized(), _last);
        if (_shown == now) return;
        _shown = now;
        status.text = string.Join("\n",
            $"Cash: {now.Item1}   Energy: {now.Item2}",
            $"No ads: {now.Item3} (isAdsPlay {now.Item4})",
            $"Occasions: {now.Item5}, interstitial {(now.Item6 ? "ready" : "off or loading")}",
            $"Store: {(now.Item7 ? "ready" : "connecting")}",
            now.Item8);
    }
}
