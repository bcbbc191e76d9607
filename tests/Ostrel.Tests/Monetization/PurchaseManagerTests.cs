/*
 * Runs IAPManager against the local store: the course of a purchase, its failures, the catalogue,
 * and the change of managers, scenes and processes. The end of a purchase shows twice, first as a
 * message on the bus and then as a callback from a queue that a pump empties one entry per tick.
 * Tests therefore step frames until the callback has come before they look at it.
 * InitializedManager serves where the store must have answered, CreateManager alone where it must
 * not have done so yet.
 */
using Brastow.Engine;
using Brastow.StandIns;
using Ostrel.Tests.Analytics;

namespace Ostrel.Tests.Monetization;

/// <summary>
/// Covers the way from BuyProduct to the callback, and what the pump guarantees: order, spacing,
/// delivery with time stopped and survival of a throwing callback.
/// </summary>
public sealed class PurchaseManagerFlowTests : PurchaseFixture
{
    [Fact]
    public void A_bought_product_reaches_the_bus_at_the_answer_and_the_callback_on_the_main_thread_a_pump_tick_later()
    {
        var main = Environment.CurrentManagedThreadId;
        var analytics = new RecordingController();
        // Analytics has to be in place before the purchase, or there would be no controller to
        // receive the tracking call checked below.
        new GameObject("Analytics").AddComponent(new AnalyticsManager { IAP = true }).RegisterAnalyticsController(analytics);
        var manager = InitializedManager();
        var calls = new CallbackRecorder();
        // Drops whatever starting up may have sent, so that the first message awaited below
        // belongs to this purchase.
        Messages.Clear();

        manager.BuyProduct("coins_small", calls.Callback);
        Assert.True(Host.RunUntil(() => Messages.Count > 0, 600));
        var answeredAt = Time.frameCount;
        Assert.True(Host.RunUntil(() => calls.Calls.Count > 0, 600));

        var success = Messages.Single(m => m.ID == IAPManager.PurchaseSuccessMessageID);
        Assert.Same(manager, success.Sender);
        Assert.Equal("coins_small", success.data!["sku"]);
        var call = Assert.Single(calls.Calls);
        Assert.Equal(PurchaseResult.Success, call.result);
        // Bus and callback share one dictionary, so an observer that changes it changes what the
        // callback receives.
        Assert.Same(success.data, call.data);
        Assert.Equal(main, call.thread);
        // A tick of 0.1 s is six frames at 60 a second; the seventh allows for a tick that falls
        // due between two frames.
        Assert.InRange(call.frame - answeredAt, 0, 7); // one 0.1 s tick of the pump at 60 frames a second

        Assert.Equal(["TrackIAP(coins_small, 0, )"], analytics.Calls);
        Assert.DoesNotContain(Messages, m => m.ID == IAPManager.PurchaseFailMessageID);
        Assert.Empty(manager.callbacks);
    }

    [Fact]
    public void A_second_purchase_of_a_product_before_the_first_answer_is_ignored_entirely()
    {
        var dialog = new HeldConfirmation();
        // The store must be replaced before the manager exists, because the manager registers with
        // whichever service is installed in its first frame.
        MakeStore(change: s => s.confirmation = dialog);
        var manager = InitializedManager();
        var first = new CallbackRecorder();
        var second = new CallbackRecorder();
        manager.BuyProduct("coins_small", first.Callback);
        manager.BuyProduct("coins_small", second.Callback);
        // The second call is stopped before it gets to the store, so the player is asked once.
        Assert.Equal(1, dialog.Asked);

        dialog.Answer!(PurchaseDecision.Buy);
        // One second is about ten pump ticks, long enough for a second callback to appear if one
        // had been queued.
        Host.RunSeconds(1);
        Assert.Single(first.Calls);
        // The second caller is told nothing, neither success nor failure.
        Assert.Empty(second.Calls);
        Assert.Single(Messages, m => m.ID == IAPManager.PurchaseSuccessMessageID);
    }

    [Fact]
    public void Three_ends_in_one_frame_are_delivered_a_tenth_of_a_second_apart_in_order()
    {
        var manager = CreateManager(); // the store has not answered yet
        var calls = new CallbackRecorder();
        manager.BuyProduct("coins_small", calls.Callback);
        manager.BuyProduct("coins_big", calls.Callback);
        manager.BuyProduct("no_ads", calls.Callback);
        // Without an initialised store each purchase fails inside BuyProduct, so all three
        // messages are there before a frame has passed. That puts three callbacks in the queue at
        // once.
        Assert.Equal(3, Messages.Count(m => m.ID == IAPManager.PurchaseFailMessageID));

        Assert.True(Host.RunUntil(() => calls.Calls.Count == 3, 600));
        Assert.Equal(["coins_small", "coins_big", "no_ads"], calls.Calls.Select(c => (string)c.data["sku"]!));
        // The pump acts on the first frame at or after its tick, so a gap lies between 0.1 s and
        // one frame more, about 0.117 s. The 1e-6 absorbs rounding.
        for (var i = 1; i < 3; i++)
            Assert.InRange(calls.Calls[i].realtime - calls.Calls[i - 1].realtime, 0.1 - 1e-6, 0.1 + 1.0 / 60 + 1e-6);
        Assert.All(calls.Calls, c => Assert.Equal("Not initialized", c.data["failure_reason"]));
        Assert.True(LogSink.Contains("BuyProductID FAIL. Not initialized."));
    }

    [Fact]
    public void The_pump_keeps_delivering_while_the_game_is_stopped()
    {
        var manager = CreateManager();
        var calls = new CallbackRecorder();
        Time.timeScale = 0f;
        manager.BuyProduct("coins_small", calls.Callback);
        // Ten frames are about 0.17 s of real time, more than one tick of 0.1 s. A pump that
        // counted scaled time would stand still at a time scale of 0.
        Host.RunFrames(10);
        Assert.Single(calls.Calls);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_later_purchases_still_call_back()
    {
        var manager = InitializedManager();
        manager.BuyProduct("coins_small", (_, _) => throw new InvalidOperationException("caller bug"));
        // The store's delay of 0.05 s and one tick of 0.1 s fit well within this half second.
        Host.RunSeconds(0.5);
        Assert.True(LogSink.Contains("caller bug", LogLevel.Error));
        // The entry leaves the queue although its callback threw, so it is not tried again and
        // does not block those behind it.
        Assert.Empty(manager.callbacks);

        var calls = new CallbackRecorder();
        // Buying the same product again also shows that the first purchase no longer counts as
        // under way; otherwise this call would be ignored.
        manager.BuyProduct("coins_small", calls.Callback);
        Assert.True(Host.RunUntil(() => calls.Calls.Count == 1, 600));
        Assert.Equal(PurchaseResult.Success, calls.Calls[0].result);
    }
}

/// <summary>
/// Covers purchases that end badly at each stage: before the store is asked, while starting, and by
/// the store's refusal. The caller hears Failed with a failure_reason, which is a text in some
/// cases and an exception in another.
/// </summary>
public sealed class PurchaseManagerFailureTests : PurchaseFixture
{
    [Theory]
    [InlineData(PurchasePolicy.Cancel, "UserCancelled")]
    [InlineData(PurchasePolicy.Fail, "PaymentDeclined")]
    public void A_store_refusal_reaches_the_caller_and_the_bus_with_both_ids_and_the_reason(PurchasePolicy policy, string reason)
    {
        Policy.policy = policy;
        var manager = InitializedManager();
        var calls = new CallbackRecorder();
        // This product is used because its two ids differ: the sku is "special", the Google ID
        // "gp.special". Swapping them in the data would go unnoticed with coins_small.
        manager.BuyProduct("special", calls.Callback);
        Assert.True(Host.RunUntil(() => calls.Calls.Count == 1, 600));

        var data = calls.Calls[0].data;
        Assert.Equal(PurchaseResult.Failed, calls.Calls[0].result);
        // The cast requires the reason to be stored as a string, not as an enum value.
        Assert.Equal(("special", "gp.special", reason), ((string)data["sku"]!, (string)data["store_sku"]!, (string)data["failure_reason"]!));
        Assert.Same(data, Messages.Single(m => m.ID == IAPManager.PurchaseFailMessageID).data);
        Assert.True(LogSink.Contains($"OnPurchaseFailed: FAIL. Product: 'gp.special', PurchaseFailureReason: {reason}"));
    }

    /// <summary>
    /// The first sku is in the catalogue but not in the store's listing, the second is in neither.
    /// Both must end the same way.
    /// </summary>
    [Theory]
    [InlineData("not_listed")]
    [InlineData("not_in_catalogue")]
    public void A_product_the_store_does_not_sell_fails_at_once_without_asking(string sku)
    {
        var manager = InitializedManager();
        var calls = new CallbackRecorder();
        manager.BuyProduct(sku, calls.Callback);
        // Checked before any further frame: the failure message is sent during BuyProduct, and
        // just the callback waits for the pump.
        Assert.Single(Messages, m => m.ID == IAPManager.PurchaseFailMessageID);
        Assert.True(Host.RunUntil(() => calls.Calls.Count == 1, 600));
        Assert.Equal("Not purchasing product, either is not found or is not available for purchase", calls.Calls[0].data["failure_reason"]);
        Assert.True(LogSink.Contains($"BuyProduct FAIL ({sku}). Not purchasing product"));
        Assert.Empty(Policy.requests);
    }

    [Fact]
    public void An_error_while_starting_ends_as_failed_with_the_error_as_reason()
    {
        var manager = InitializedManager();
        // Swapped in after initialisation, which is when the real controller exists to be wrapped.
        // Its products stay available, so the purchase gets past the lookup and fails at
        // InitiatePurchase.
        IAPManager.m_StoreController = new ThrowingController(IAPManager.m_StoreController!);
        var calls = new CallbackRecorder();
        manager.BuyProduct("coins_small", calls.Callback);
        Assert.True(Host.RunUntil(() => calls.Calls.Count == 1, 600));
        // Here the reason is the exception object, so code that reads failure_reason cannot assume
        // a string.
        Assert.IsType<InvalidOperationException>(calls.Calls[0].data["failure_reason"]);
        Assert.True(LogSink.Contains("BuyProductID: FAIL. Exception during purchase. store offline"));
    }

    [Fact]
    public void A_failed_initialisation_is_logged_and_nothing_is_purchasable()
    {
        MakeStore(change: s => s.failInitialization = InitializationFailureReason.PurchasingUnavailable);
        var manager = CreateManager();
        // A failed initialisation is an answer too, so the wait ends normally.
        AwaitStore();
        Assert.False(IAPManager.IsInitialized());
        Assert.True(LogSink.Contains("OnInitializeFailed InitializationFailureReason:PurchasingUnavailable"));
        Assert.All(manager.iaps, i => Assert.False(i.isPurchasable));
    }

    [Theory]
    [InlineData("Linux", "RestorePurchases FAIL. Not supported on this platform. Current = Linux")]
    [InlineData("macOS", null)]
    [InlineData("iOS", null)]
    public void Restore_logs_where_it_is_not_supported(string platform, string? line)
    {
        var manager = InitializedManager();
        Application.platform = platform;
        LogSink.Clear();
        manager.RestorePurchases();
        // SingleOrDefault gives null when no such line was logged, which is what the macOS and iOS
        // rows expect, and throws if there are several.
        Assert.Equal(line, LogSink.Messages(LogLevel.Info).SingleOrDefault(m => m.StartsWith("RestorePurchases", StringComparison.Ordinal)));
    }

    [Fact]
    public void Restore_before_initialisation_says_so()
    {
        // CreateManager steps one frame, while the store's 0.05 s delay lasts about three, so the
        // manager is not initialised here.
        CreateManager().RestorePurchases();
        Assert.True(LogSink.Contains("RestorePurchases FAIL. Not initialized."));
    }

    /// <summary>
    /// Both InitiatePurchase overloads throw, so the test holds whichever one the manager calls.
    /// </summary>
    private sealed class ThrowingController(IStoreController inner) : IStoreController
    {
        public ProductCollection products => inner.products;
        public void InitiatePurchase(Product product) => throw new InvalidOperationException("store offline");
        public void InitiatePurchase(string productId) => throw new InvalidOperationException("store offline");
        public void ConfirmPendingPurchase(Product product) { }
    }
}

public sealed class PurchaseCatalogueTests : PurchaseFixture
{
    [Fact]
    public void Store_texts_are_copied_with_titles_cut_before_their_first_bracket()
    {
        var manager = InitializedManager();
        var small = manager.GetIAP("coins_small")!;
        // The cut falls right before the bracket and nothing is trimmed: "500 Coins (Brastow)"
        // becomes "500 Coins " with its trailing space.
        Assert.Equal(("500 Coins ", "A few coins.", "$0.99"), (small.localizedTitle, small.localizedDescription, small.localizedPriceString));
        Assert.Equal("Big Coins", manager.GetIAP("coins_big")!.localizedTitle);
        Assert.Equal("No Ads ", manager.GetIAP("no_ads")!.localizedTitle);
        Assert.All(manager.iaps.Take(4), i => Assert.True(i.isPurchasable));

        var unlisted = manager.GetIAP("not_listed")!;
        Assert.False(unlisted.isPurchasable);
        // A product the store does not list keeps showing its test texts. This record sets a test
        // title alone, so description and price come out empty.
        Assert.Equal(("T unlisted", "", ""), (unlisted.localizedTitle, unlisted.localizedDescription, unlisted.localizedPriceString));
    }

    [Fact]
    public void Before_the_store_answers_and_in_a_debug_build_the_test_texts_show()
    {
        var manager = CreateManager();
        var small = manager.GetIAP("coins_small")!;
        Assert.Equal(("T small", "D small", "P small"), (small.localizedTitle, small.localizedDescription, small.localizedPriceString));
        Assert.False(small.isPurchasable);

        AwaitStore();
        // The record was fetched before the store answered and the flag is set after it, so the
        // choice between store and test texts is made at each read. Being purchasable does not
        // depend on the flag.
        Application.isDebugBuild = true;
        Assert.Equal(("T small", "D small", "P small"), (small.localizedTitle, small.localizedDescription, small.localizedPriceString));
        Assert.True(small.isPurchasable);
    }

    [Theory]
    [InlineData(StoreNames.GooglePlay)]
    [InlineData(StoreNames.AppleAppStore)]
    [InlineData(StoreNames.AmazonApps)]
    public void Empty_store_ids_are_filled_with_the_sku_and_registered_for_every_store(string store)
    {
        MakeStore(store);
        var manager = InitializedManager();
        var small = manager.GetIAP("coins_small")!;
        // All three ids are filled whichever store is in use, not just the one that applies.
        Assert.Equal(("coins_small", "coins_small", "coins_small"), (small.skuIOS, small.skuAndroid, small.skuAmazon));
        Assert.Equal("coins_small", IAPManager.m_StoreController!.products.WithID("coins_small")!.storeSpecificId);

        // A record with its own Google ID is listed only there.
        var special = IAPManager.m_StoreController.products.WithID("special")!;
        Assert.Equal(store == StoreNames.GooglePlay ? "gp.special" : "special", special.storeSpecificId);
        // Elsewhere the record is registered as "special", an ID the listing does not have, so it
        // cannot be bought there.
        Assert.Equal(store == StoreNames.GooglePlay, manager.GetIAP("special")!.isPurchasable);
    }

    [Fact]
    public void Lookup_removal_and_reordering_work_on_the_list()
    {
        var manager = CreateManager();
        Assert.Null(manager.GetIAP("nothing"));
        // The lookup is case-sensitive.
        Assert.Null(manager.GetIAP("COINS_SMALL"));

        // Moving the first record or an unknown sku changes nothing and does not throw.
        manager.MoveUpIAP("coins_small");
        manager.MoveUpIAP("nothing");
        Assert.Equal(["coins_small", "coins_big", "no_ads", "special", "not_listed"], manager.IAPS.Select(i => i.sku));
        // The record changes places with the one before it: no_ads goes from index 2 to 1 and
        // coins_big from 1 to 2.
        manager.MoveUpIAP("no_ads");
        Assert.Equal(["coins_small", "no_ads", "coins_big", "special", "not_listed"], manager.IAPS.Select(i => i.sku));

        Assert.True(manager.RemoveIAP("coins_big"));
        // The result tells whether a record was removed, so a repeated call gives false.
        Assert.False(manager.RemoveIAP("coins_big"));
        Assert.Equal(4, manager.IAPS.Count);
    }
}

/// <summary>
/// Covers what outlasts a manager: the live instance when a second one appears, the store
/// connection across scenes and the ledger across a restart.
/// </summary>
public sealed class PurchaseManagerLifecycleTests : PurchaseFixture
{
    [Fact]
    public void A_second_manager_removes_its_object_and_the_first_stays_live()
    {
        var first = InitializedManager();
        var second = CreateManager(name: "Services (2)");
        Host.Frame();
        Assert.False(second.gameObject.IsAlive());
        Assert.Same(first, IAPManager.Instance);
    }

    [Fact]
    public void The_manager_of_a_later_scene_gets_the_store_texts_and_hears_the_purchases()
    {
        SceneManager.Register("One", 0, () => new GameObject("Services").AddComponent(new IAPManager { iaps = Catalogue() }));
        SceneManager.Register("Two", 1, () => new GameObject("Services").AddComponent(new IAPManager { iaps = Catalogue() }));
        SceneManager.LoadNow("One");
        Host.Frame();
        AwaitStore();
        SceneManager.LoadScene("Two");
        Host.Frame();
        // Two frames are about 0.033 s, less than the 0.05 s the store takes to answer, and
        // AwaitStore is not called again. The later manager therefore has to take its texts from
        // the connection already made.
        Host.Frame();

        var manager = IAPManager.Instance!;
        Assert.True(manager.GetIAP("coins_small")!.isPurchasable);
        Assert.Equal("500 Coins ", manager.GetIAP("coins_small")!.localizedTitle);

        var calls = new CallbackRecorder();
        manager.BuyProduct("coins_small", calls.Callback);
        Assert.True(Host.RunUntil(() => calls.Calls.Count == 1, 600));
        Assert.Equal(PurchaseResult.Success, calls.Calls[0].result);
        // The message must come from the manager of the loaded scene, not from the one that first
        // registered with the store.
        Assert.Same(manager, Messages.Last(m => m.ID == IAPManager.PurchaseSuccessMessageID).Sender);
    }

    [Fact]
    public void A_remembered_no_ads_purchase_is_reported_again_after_a_restart()
    {
        var manager = InitializedManager();
        manager.BuyProduct("no_ads");
        Assert.True(Host.RunUntil(() => Messages.Any(m => m.ID == IAPManager.PurchaseSuccessMessageID), 600));

        // Stands for the restart. The log sink and the observer are attached again afterwards, and
        // Messages is emptied so that the success seen before does not count.
        ProcessState.Reset();
        Log.AddSink(LogSink);
        Messages.Clear();
        MessageManager.main.AddObserver(IAPManager.PurchaseSuccessMessageID, Messages.Add);
        // The new store opens the same ledger file, which is how the purchase outlives the reset.
        MakeStore();
        InitializedManager();
        // Nothing is bought after the restart, so the awaited message can come just from the
        // remembered purchase, and Single below requires it to be sent once.
        Assert.True(Host.RunUntil(() => Messages.Count > 0, 600));
        Assert.Equal("no_ads", Messages.Single().data!["sku"]);
    }
}
