/*
 * Runs the game's purchase path from a store button to the saved cash, energy and ads values,
 * against a local store whose ledger lies in a temporary folder. The base class installs the store
 * and offers the steps in the order they are needed: create the purchaser, settle until the store
 * has answered, press a button, settle again, then read the saved values and the log. One derived
 * class covers what deliveries pay, also across restarts; the other covers start-up, scene
 * changes, the subscription and restoring. A restart is played by resetting the statics while the
 * ledger folder stays.
 */
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Setup;
using Brastow.Game.Shell;
using Brastow.StandIns;
using Ostrel;

namespace Brastow.Game.Tests.Economy;

/// <summary>The game's own purchase path against a local store with a temporary ledger and the shipped-style listing.</summary>
public abstract class PurchaserTest : GameTest, IDisposable
{
    /// <summary>
    /// The random part gives each test its own ledger, so no purchase of one test is remembered in
    /// another. The path stays the same for the whole test, which lets a store installed later find
    /// the earlier purchases.
    /// </summary>
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "brastow-purchaser-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Decides how purchase requests are answered and records them. It outlives a simulated
    /// restart, so its count of requests spans the runs of a test.
    /// </summary>
    protected readonly PolicyConfirmation Policy = new();
    protected LocalStore Store = null!;

    protected PurchaserTest()
    {
        Directory.CreateDirectory(DataDir);
        InstallStore();
    }

    /// <summary>
    /// May be called again within a test: the new store opens the same ledger file and so remembers
    /// what was bought before. The listing is the product table plus the subscription, which the
    /// table does not hold.
    /// </summary>
    protected void InstallStore()
    {
        var listed = PurchaserProducts.Table.Select(p => new ListedProduct(p.id, p.id + " (Brastow)", "", "$1.99"))
            .Append(new ListedProduct(Purchaser.kProductNameGooglePlaySubscription, "VIP (Brastow)", "", "$4.99"));
        Store = new LocalStore(new LocalStoreSettings
        {
            ledger = new PurchaseLedger(Path.Combine(DataDir, PurchaseLedger.DefaultFileName)),
            listing = () => new StoreListing(listed),
            confirmation = Policy,
            answerDelaySeconds = 0.05f, // never within the frame that registers
        });
        StorePurchasing.Service = Store;
    }

    protected Purchaser CreatePurchaser(string name = "Purchaser")
    {
        // One frame lets the purchaser start and register, but is too short for the store's
        // answer: 0.05 s is about three frames at 60 a second. Tests that need the uninitialised
        // state rely on this.
        var purchaser = new GameObject(name).AddComponent(new Purchaser { _InAppDetails = PurchaserProducts.Catalogue() });
        Host.Frame();
        return purchaser;
    }

    /// <summary>
    /// Waits for the store's background work first, then runs frames until no report is left to
    /// hand over. Saved values and log lines are only worth checking after this; a store that does
    /// not finish fails the assert and does not hang the test.
    /// </summary>
    protected void Settle()
    {
        Assert.True(Store.WaitForWorkers(TimeSpan.FromSeconds(10)));
        Assert.True(Host.RunUntil(() => Store.pendingReports == 0, 600));
    }

    /// <summary>
    /// Creates the purchaser and carries it past the store's first answer. Policy or saved values
    /// that should apply from the start must be set before this call.
    /// </summary>
    protected Purchaser ReadyPurchaser()
    {
        var purchaser = CreatePurchaser();
        Settle();
        Assert.True(Purchaser.IsInitialized());
        return purchaser;
    }

    /// <summary>A store button as a scene lays it out: counts its success event.</summary>
    protected (um_IAPListener button, Func<int> raised) Button(string productId)
    {
        var button = new GameObject("Buy " + productId).AddComponent(new um_IAPListener { productID = productId });
        var count = 0;
        button.onSuccessPurchase.AddListener(() => count++);
        // The count is returned as a function because a plain number would be copied now, before
        // any purchase, and stay 0.
        return (button, () => count);
    }

    public void Dispose()
    {
        // The statics are reset before the folder goes, so the store is no longer installed when
        // its ledger is deleted. A file still in use only leaves the folder behind and does not
        // fail the test.
        ProcessState.Reset();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// Pay-out tests: what a delivery adds to the saved values, and that neither a refusal nor a later
/// start pays wrongly. Restarts go through NewProcess.
/// </summary>
public sealed class PurchaserPayoutTests : PurchaserTest
{
    [Theory]
    [InlineData("cash_1", 1000, 0)]
    [InlineData("cash_2", 3000, 0)]
    [InlineData("cash_3", 6000, 0)]
    [InlineData("cash_4", 10000, 0)]
    [InlineData("deal_1", 2000, 5)]
    [InlineData("deal_2", 4000, 10)]
    [InlineData("deal_3", 7000, 20)]
    [InlineData("deal_4", 10000, 40)]
    [InlineData("remove_ads", 0, 0)]
    public void Each_product_adds_its_cash_and_energy_to_the_saved_values(string id, int cash, int energy)
    {
        // Starting above zero tells adding from overwriting: deal_1 must give 2250 cash and 8
        // energy, not 2000 and 5.
        Prefs.SetInt(SavedKeys.TotalCash, 250);
        Prefs.SetInt(SavedKeys.TotalEnergy, 3);
        ReadyPurchaser();
        var (button, raised) = Button(id);

        button.Buy();
        Settle();

        Assert.Equal(250 + cash, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.Equal(3 + energy, Prefs.GetInt(SavedKeys.TotalEnergy));
        Assert.Equal(id == "remove_ads" ? 1 : 0, Prefs.GetInt(SavedKeys.IsAdsPlay));
        // Ads removal is kept under two keys, a number and the text "True"; both must change
        // together, and for no other product in the list.
        Assert.Equal(id == "remove_ads" ? "True" : "False", Prefs.GetString(SavedKeys.NoAds, SavedKeys.DefaultNoAds));
        Assert.Equal(1, raised());
        // The product name is pending only between the purchase and its delivery, so it must be
        // empty again here.
        Assert.Equal("", Purchaser._Product);
        Assert.True(LogSink.Contains($"ProcessPurchase: PASS. Product: '{id}'"));
    }

    [Theory]
    [InlineData(PurchasePolicy.Cancel, "UserCancelled")]
    [InlineData(PurchasePolicy.Fail, "PaymentDeclined")]
    public void A_refused_deal_pays_nothing_raises_nothing_and_is_only_logged(PurchasePolicy policy, string reason)
    {
        // Nothing is saved beforehand and no energy display runs to seed ten points, so totals
        // that were not paid read as 0 below.
        Policy.policy = policy;
        ReadyPurchaser();
        var (button, raised) = Button("deal_3");
        button.Buy();
        Settle();

        Assert.Equal(0, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.Equal(0, Prefs.GetInt(SavedKeys.TotalEnergy));
        Assert.Equal(0, raised());
        Assert.True(LogSink.Contains($"OnPurchaseFailed: FAIL. Product: 'deal_3', PurchaseFailureReason: {reason}"));
    }

    [Fact]
    public void A_paid_deal_is_in_the_save_file_right_after_the_frame_that_delivers_it()
    {
        ReadyPurchaser();
        // Opened before the purchase, and no further frame or shutdown follows Settle, so the
        // values on disk must have been written by the delivery itself.
        using var save = new SaveFile();
        Button("deal_3").button.Buy();
        Settle(); // stops at the frame that hands the delivery over

        Assert.Equal(7000, save.OnDisk(SavedKeys.TotalCash));
        Assert.Equal(20, save.OnDisk(SavedKeys.TotalEnergy));
    }

    [Fact]
    public void A_delivery_while_nothing_is_pending_pays_nothing_and_raises_nothing()
    {
        var purchaser = ReadyPurchaser();
        var raised = 0;
        var success = new UiEvent();
        success.AddListener(() => raised++);
        // Bought directly, without a button, so that the pending name can be cleared between the
        // purchase and its delivery. A delivery that finds no pending name counts as unrecognised
        // in this run.
        purchaser.BuyProduct("deal_3", success);
        Purchaser._Product = ""; // as after another delivery cleared it
        Settle();

        Assert.True(LogSink.Contains("ProcessPurchase: FAIL. Unrecognized product: 'deal_3'"));
        Assert.Equal(0, Prefs.GetInt(SavedKeys.TotalCash));
        Assert.Equal(0, raised);
    }

    [Fact]
    public void The_ads_removal_remembered_by_the_store_is_restored_at_start_once_and_never_reported_as_a_failure()
    {
        ReadyPurchaser();
        Button("remove_ads").button.Buy();
        Settle();

        // A new installation: saved progress gone, the store still remembers and delivers it again.
        NewProcess(keepSave: false);
        Assert.True(LogSink.Contains("ProcessPurchase: 'remove_ads' restored from the store."));
        Assert.Equal(1, Prefs.GetInt(SavedKeys.IsAdsPlay));
        Assert.Equal("True", Prefs.GetString(SavedKeys.NoAds));

        // Every later start delivers it again; nothing is granted twice and nothing is logged as a failure.
        NewProcess(keepSave: true);
        Assert.True(LogSink.Contains("ProcessPurchase: 'remove_ads' delivered again; already granted."));
        Assert.False(LogSink.Contains("ProcessPurchase: FAIL. Unrecognized product: 'remove_ads'"));
        Assert.Equal(1, Prefs.GetInt(SavedKeys.IsAdsPlay));

        // Buying again what is already owned still raises the button's success event, but the
        // store takes it from its ledger.
        var (button, raised) = Button("remove_ads");
        button.Buy();
        Settle();
        Assert.Equal(1, Prefs.GetInt(SavedKeys.IsAdsPlay));
        Assert.Equal(1, raised());
        Assert.Single(Policy.requests); // not asked (or charged) twice
    }

    [Fact]
    public void A_subscription_the_store_hands_over_at_every_start_is_recognised_grants_nothing_and_logs_no_failure()
    {
        ReadyPurchaser();
        Purchaser.instance!.BuySubscription();
        Settle();
        // Copied into a dictionary, because the restarts below replace the preference store.
        // Comparing the copies shows that the repeated deliveries change no saved value at all.
        var before = ((MemoryPreferenceStore)Prefs.Store).Snapshot.ToDictionary(kv => kv.Key, kv => kv.Value);

        const string Delivered = "ProcessPurchase: 'subscription' delivered; the subscription has nothing to pay out.";
        for (var start = 1; start <= 2; start++)
        {
            NewProcess(keepSave: true);
            // The log sink is kept across restarts, so its messages add up: one from the purchase
            // itself and one for each start, which makes 2 and then 3.
            Assert.Equal(1 + start, LogSink.Messages(LogLevel.Info).Count(m => m == Delivered));
            Assert.DoesNotContain(LogSink.Messages(LogLevel.Info), m => m.StartsWith("ProcessPurchase: FAIL", StringComparison.Ordinal));
        }
        Assert.Equal(before, ((MemoryPreferenceStore)Prefs.Store).Snapshot.ToDictionary(kv => kv.Key, kv => kv.Value));
        Assert.Single(Policy.requests);
    }

    [Fact]
    public void A_deal_paid_for_in_a_run_that_stopped_before_its_pay_out_is_paid_once_at_the_next_start()
    {
        ReadyPurchaser();
        // Set only after the purchaser is ready, or its start would wait a minute as well. The
        // store installed by NewProcess has the short delay again, so the next start delivers
        // promptly.
        Store.settings.answerDelaySeconds = 60f;
        Button("deal_3").button.Buy();
        Host.RunFrames(2); // paid for at the store; the delivery waits, and the run stops here
        Assert.Single(Policy.requests);
        Assert.Equal(0, Prefs.GetInt(SavedKeys.TotalCash));

        NewProcess(keepSave: true);
        Assert.True(LogSink.Contains("ProcessPurchase: 'deal_3' bought earlier and never paid out; paid now."));
        Assert.Equal((7000, 20), (Prefs.GetInt(SavedKeys.TotalCash), Prefs.GetInt(SavedKeys.TotalEnergy)));

        // The second restart must leave 7000 and not 14000: the late pay-out is made once,
        // although the ledger still exists.
        NewProcess(keepSave: true);
        Assert.Equal((7000, 20), (Prefs.GetInt(SavedKeys.TotalCash), Prefs.GetInt(SavedKeys.TotalEnergy)));
        Assert.Single(Policy.requests);
    }

    /// <summary>
    /// Plays a restart of the game. The ledger folder, the policy and the log sink carry over; the
    /// saved values do so only with keepSave, and without it the run looks like a new installation
    /// on a store that remembers.
    /// </summary>
    private void NewProcess(bool keepSave)
    {
        // Copied before the reset, which would otherwise take the saved values with it.
        var saved = keepSave ? ((MemoryPreferenceStore)Prefs.Store).Snapshot.ToArray() : [];
        ProcessState.Reset();
        Log.AddSink(LogSink);
        foreach (var (key, value) in saved)
        {
            // Each value goes back with the type it had, since the game reads its keys by type;
            // what is neither a number nor a text is restored as a float.
            if (value.Kind == PrefKind.Int) Prefs.SetInt(key, value.Int);
            else if (value.Kind == PrefKind.String) Prefs.SetString(key, value.String!);
            else Prefs.SetFloat(key, value.Float);
        }
        // The order matters: game registration, then the store, then the purchaser, which
        // registers with whatever store is installed when it starts. The last Settle hands over
        // deliveries that follow the initialisation.
        GameSetup.Install();
        InstallStore();
        ReadyPurchaser();
        Settle();
    }

    [Fact]
    public void The_main_menu_cash_display_is_refreshed_after_a_pay_out()
    {
        // The display hangs below an object with the main menu's tag, as in the real scene.
        var menu = new GameObject("MainMenu") { tag = Tags.MainMenu };
        var display = new GameObject("Cash", menu).AddComponent<CashLabel>();
        ReadyPurchaser();
        Button("cash_2").button.Buy();
        Settle();
        // One entry of 3000 shows two things: the display is refreshed once, and only after the
        // new total has been saved.
        Assert.Equal([3000], display.Shown);
    }

    /// <summary>
    /// Records the saved cash at the moment of each refresh in place of drawing it.
    /// </summary>
    private sealed class CashLabel : CashDisplay
    {
        public readonly List<int> Shown = new();
        public override void UpdateCash() => Shown.Add(Prefs.GetInt(SavedKeys.TotalCash));
    }
}

/// <summary>
/// Tests of the purchaser itself: when it accepts purchases, which instance survives, and how the
/// subscription and restoring are handled.
/// </summary>
public sealed class PurchaserLifecycleTests : PurchaserTest
{
    [Fact]
    public void Before_the_store_answers_a_purchase_is_only_logged()
    {
        // Created without Settle, so the store has not answered yet. The Settle after the purchase
        // shows that the early request is dropped and not carried out later.
        var purchaser = CreatePurchaser();
        var (button, raised) = Button("cash_1");
        button.Buy();
        Settle();
        Assert.True(LogSink.Contains("BuyProductID FAIL. Not initialized."));
        Assert.Empty(Policy.requests);
        Assert.Equal(0, raised());
        Assert.Same(purchaser, Purchaser.instance);
    }

    [Fact]
    public void Unknown_products_are_refused_with_a_log_line()
    {
        ReadyPurchaser().BuyProductID("cash_9");
        Assert.True(LogSink.Contains("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase"));
    }

    [Fact]
    public void A_second_controller_in_a_later_scene_removes_itself_and_the_first_survives_the_load()
    {
        // The first purchaser comes with the main menu scene, so it is not created here. The
        // second is added by hand and has had two frames to remove itself before the asserts.
        Enter(SceneNames.MainMenu);
        Host.Frame();
        var first = Purchaser.instance!; // the one the scene's services object carries
        Settle();
        Enter(SceneNames.Desert);
        var second = CreatePurchaser("Purchaser (2)");
        Host.Frame();

        Assert.True(first.IsAlive());
        Assert.False(second.gameObject.IsAlive());
        Assert.Same(first, Purchaser.instance);
        // The product ids must still be those of the table, in the same order, after the second
        // controller has gone.
        Assert.Equal(PurchaserProducts.Table.Select(p => p.id), Purchaser.GetIDs());
    }

    [Fact]
    public void The_subscription_is_always_registered_under_its_store_ids()
    {
        ReadyPurchaser();
        // Looked up by the game's own id, "subscription", while each store knows the product under
        // a different one. The local store uses the Google Play id, which is why its listing
        // carries that name.
        var subscription = Purchaser.m_StoreController!.products.WithID("subscription")!;
        Assert.Equal(ProductType.Subscription, subscription.definition.type);
        Assert.Equal(Purchaser.kProductNameGooglePlaySubscription, subscription.storeSpecificId);
        Assert.Equal(Purchaser.kProductNameAppleSubscription, subscription.definition.StoreSpecificId(StoreNames.AppleAppStore));

        Purchaser.instance!.BuySubscription();
        Settle();
        Assert.True(LogSink.Contains("ProcessPurchase: 'subscription' delivered; the subscription has nothing to pay out."));
        Assert.False(LogSink.Contains("ProcessPurchase: FAIL. Unrecognized product: 'subscription'"));
    }

    [Theory]
    [InlineData("Linux", "RestorePurchases FAIL. Not supported on this platform. Current = Linux")]
    [InlineData("iOS", "RestorePurchases continuing: True. If no further messages, no purchases available to restore.")]
    public void Restore_asks_the_store_only_on_the_Apple_platforms(string platform, string line)
    {
        ReadyPurchaser();
        // Changed only once the purchaser is ready, so that the restore call alone is tested for
        // the platform.
        Application.platform = platform;
        Purchaser.instance!.RestorePurchases();
        Settle();
        Assert.True(LogSink.Contains(line));
    }
}
