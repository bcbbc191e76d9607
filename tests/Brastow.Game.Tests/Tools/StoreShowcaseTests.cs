/*
 * Plays the store's developer scene with a local store and a local ad service, and checks what
 * purchases do to the saved cash, energy and no-ads flag. Launch installs both services, enters
 * the scene and waits until purchasing and ads are ready. The tests then click buttons, call
 * Settle so that payouts have arrived, and read Prefs or on-screen text. Two things outlive a
 * Launch: the preferences in _saved and the purchase ledger under _dataDir. Restart builds on that
 * to play a second process over the same saved data.
 */
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Setup;
using Brastow.Game.Shell;
using Brastow.StandIns;
using Brastow.Tools.Showcase;
using Ostrel;

namespace Brastow.Game.Tests.Economy;

/// <summary>The store showcase headless, clicked as a player would, with the confirmation dialog or a policy.</summary>
public sealed class StoreShowcaseTests : ShowcaseTest, IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "brastow-showcase-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryPreferenceStore _saved = new();
    private LocalStore _store = null!;
    private LocalAdMediation _ads = null!;

    public StoreShowcaseTests() => Directory.CreateDirectory(_dataDir);

    /// <summary>Starts (or restarts) the game in the showcase with the same saved values and store ledger.</summary>
    private void Launch(IPurchaseConfirmation confirmation)
    {
        // True on a test's first launch and again after Restart, which swaps the store out
        // beforehand. The reset comes first, and _saved goes in last, after the game has been set
        // up again.
        if (Prefs.Store != _saved)
        {
            ProcessState.ResetForTest(LogSink);
            GameSetup.Install();
            Brastow.Tools.ToolScenes.Register();
            Prefs.Store = _saved;
        }
        _store = new LocalStore(new LocalStoreSettings
        {
            ledger = new PurchaseLedger(Path.Combine(_dataDir, PurchaseLedger.DefaultFileName)),
            listing = () => StoreListing.Load(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", StoreListing.DefaultRelativePath)),
            confirmation = confirmation,
        });
        // Both services must be in place before Enter, because the scene begins registering with
        // them on its first frames.
        StorePurchasing.Service = _store;
        _ads = new LocalAdMediation();
        AdMediation.Service = _ads;
        Enter(StoreShowcase.SceneName);
        // Registrations start on the scene's first frames and answer from worker threads; each check waits for
        // the workers started so far, so a busy machine cannot outrun the frames.
        Assert.True(Host.RunUntil(() => _store.WaitForWorkers(Patience) && Purchaser.IsInitialized() && GameObject.Find(StoreShowcase.NoAdsButton) != null, 600));
        Assert.True(Host.RunUntil(AdvertisementManager.IsRewardedVideoReady, 600));
        Host.Frame(); // the shelf's store buttons read their products on their first frame
    }

    /// <summary>
    /// Putting a fresh store into Prefs does double duty: it drops the old values and makes Launch
    /// see a store other than _saved, so the full reset runs.
    /// </summary>
    private void Restart(IPurchaseConfirmation confirmation)
    {
        FrameLoop.Shutdown();
        Prefs.Store = new MemoryPreferenceStore(); // whatever the old process held in memory is gone
        Launch(confirmation);
    }

    /// <summary>
    /// A purchase counts as finished when the store has no report left to deliver and the manager's
    /// callback queue is drained; checking Prefs earlier could read the balance before the payout.
    /// </summary>
    private void Settle() => Assert.True(Host.RunUntil(() => _store.pendingReports == 0 && IAPManager.Instance!.pendingCallbacksQueue.Count == 0, 600));

    private static string TextOf(string path) => UiTest.Require(path).GetComponent<Text>()!.text;

    /// <summary>
    /// The answer doubles as the name of the dialog button to click, so the "Cancel" case presses
    /// Card/Cancel and expects both balances to stay at 0.
    /// </summary>
    [Theory]
    [InlineData("Buy", 7000, 20)]
    [InlineData("Cancel", 0, 0)]
    public void The_Veteran_Deal_pays_7000_cash_and_20_energy_after_Buy_and_nothing_after_Cancel(string answer, int cash, int energy)
    {
        Launch(new DialogConfirmation());
        Host.Click(StoreShowcase.DealButton);
        Host.Frame();

        var card = DialogConfirmation.DialogName + "/Card/";
        Assert.Equal("Veteran Deal (Brastow)", TextOf(card + "Product"));
        Assert.Equal("$5.99", TextOf(card + "Price"));
        Host.Click(card + answer);
        Settle();

        Assert.Equal(cash, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.Equal(energy, Prefs.GetInt(SavedKeys.TotalEnergy));
        Assert.Null(GameObject.Find(DialogConfirmation.DialogName));
        Assert.Contains(answer == "Buy" ? "deal_3 paid out" : "Cash: 0", TextOf("StoreShowcase/Panel/Status"));
    }

    [Fact]
    public void The_store_buttons_show_the_store_title_cut_before_its_bracket_and_pay_their_pack()
    {
        Launch(new PolicyConfirmation());
        // The trailing space belongs to the expected text: the title is cut right at the bracket
        // and not trimmed.
        Assert.Equal("1,000 CASH ", TextOf(StoreShowcase.CashPackButton + "/Name"));
        Assert.Equal("$0.99", TextOf(StoreShowcase.CashPackButton + "/Price"));
        Host.RunSeconds(0.25);
        Assert.False(UiTest.Require(StoreShowcase.CashPackButton + "/Unavailable").GetComponent<Image>()!.enabled);

        Host.Click(StoreShowcase.CashPackButton);
        Settle();
        Assert.Equal(1000, Prefs.GetInt(SavedKeys.TotalCash));
    }

    [Fact]
    public void Buying_the_catalogue_no_ads_product_stops_interstitials_also_after_a_restart()
    {
        Launch(new PolicyConfirmation());
        Host.Click(StoreShowcase.NoAdsButton);
        Settle();
        Assert.Equal("True", Prefs.GetString(SavedKeys.NoAds));

        for (var i = 0; i < 4; i++) Host.Click(StoreShowcase.NextLevelButton);
        Assert.Null(_ads.ShowingType);
        Assert.False(AdvertisementManager.IsInterstitialReady());

        Restart(new PolicyConfirmation());
        Prefs.Store = _saved;
        for (var i = 0; i < 4; i++) Host.Click(StoreShowcase.NextLevelButton);
        Assert.Null(_ads.ShowingType);
        Assert.False(AdvertisementManager.IsInterstitialReady());
        // The purchase silences interstitials alone; rewarded videos, which the player asks for,
        // must stay available.
        Assert.True(AdvertisementManager.IsRewardedVideoReady());
    }

    [Fact]
    public void After_a_lost_save_the_store_remembers_the_no_ads_product_and_switches_ads_off_again()
    {
        Launch(new PolicyConfirmation());
        Host.Click(StoreShowcase.NoAdsButton);
        Settle();

        // Wipes the saved no-ads flag but leaves the ledger file, so the "True" read after the
        // restart has to come from the store's own record.
        _saved.DeleteAll();
        Restart(new PolicyConfirmation());
        Settle();
        Assert.Equal("True", Prefs.GetString(SavedKeys.NoAds));
        Assert.False(AdvertisementManager.IsInterstitialReady());
    }

    /// <summary>
    /// A folder that is locked or already gone raises an IOException, which is ignored so that
    /// clean-up can't fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        ProcessState.Reset();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
