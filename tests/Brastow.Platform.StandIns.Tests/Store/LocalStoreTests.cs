/*
 * Covers the local store from start-up through purchases to what survives a restart, plus the
 * listing file it sells from. Initialization and purchases are answered later, through reports
 * delivered while frames run, so tests call the store, settle it or run frames, and then compare
 * the listener's events in order. The fixture supplies the host, a purchase policy that stands for
 * the player, a log sink and a data folder. Restart tests clear the memory and build a new store
 * over the same ledger file.
 */
using Brastow.Engine;

namespace Brastow.StandIns.Tests.Store;

public sealed class LocalStoreInitializationTests : StoreFixture
{
    [Fact]
    public void Answer_prepared_on_a_worker_reaches_the_listener_on_the_main_thread_in_a_later_frame()
    {
        var main = Environment.CurrentManagedThreadId;
        var store = NewStore();
        var listener = new RecordingListener();
        store.Initialize(listener, Catalogue());
        // Waits for the worker without running a frame, which separates the answer being ready
        // from its being delivered.
        Assert.True(store.WaitForWorkers(Patience));

        // The worker is done, yet nothing was called from it or from Initialize.
        Assert.Empty(listener.Events);
        Assert.Equal(1, store.pendingReports);

        Assert.True(Host.RunUntil(() => listener.Events.Count > 0, 600));
        Assert.Equal(["initialized"], listener.Events);
        // Exactly one call, on the thread that runs the frames, so listeners may touch game
        // objects directly.
        Assert.Equal([main], listener.Threads);
    }

    [Fact]
    public void Products_carry_the_listing_texts_and_unlisted_ones_are_not_for_sale()
    {
        var listener = Register(NewStore());
        var products = listener.Controller!.products;

        // Products keep the catalogue's order, and one without a listing stays in the collection,
        // marked as not for sale.
        Assert.Equal(["cash_1", "remove_ads", "deal", "unlisted"], products.all.Select(p => p.definition.id));
        var cash = products.WithID("cash_1")!;
        Assert.True(cash.availableToPurchase);
        Assert.Equal(new ProductMetadata("1,000 Cash (Brastow)", "A pouch of cash.", "$0.99"), cash.metadata);
        var unlisted = products.WithID("unlisted")!;
        Assert.False(unlisted.availableToPurchase);
        Assert.Equal(ProductMetadata.Empty, unlisted.metadata);
        // Product ids are matched with regard to case.
        Assert.Null(products.WithID("CASH_1"));
    }

    [Theory]
    [InlineData(StoreNames.GooglePlay, "gp.deal", "Deal (Brastow)")]
    [InlineData(StoreNames.AppleAppStore, "ios.deal", "Deal (Apple)")]
    [InlineData(StoreNames.AmazonApps, "amz.deal", "Deal (Amazon)")]
    public void Each_store_lists_a_product_under_its_own_id(string store, string storeId, string title)
    {
        var products = Register(NewStore(store)).Controller!.products;
        var deal = products.WithID("deal")!;
        Assert.Equal(storeId, deal.storeSpecificId);
        Assert.Equal(title, deal.metadata.localizedTitle);
        Assert.True(deal.availableToPurchase);
        // Both lookups give the same object, so a change of state seen through one is seen through
        // the other.
        Assert.Same(deal, products.WithStoreSpecificID(storeId));
    }

    [Fact]
    public void A_store_told_to_fail_and_a_store_with_nothing_listed_both_report_failure()
    {
        var failing = Register(NewStore(change: s => s.failInitialization = InitializationFailureReason.AppNotKnown));
        Assert.Equal(["init failed AppNotKnown"], failing.Events);

        // The catalogue still names products here, but none of them is listed, and that alone
        // makes initialization fail. No controller is ever handed over.
        var empty = Register(NewStore(change: s => s.listing = () => StoreListing.Empty));
        Assert.Equal(["init failed NoProductsAvailable"], empty.Events);
        Assert.Null(empty.Controller);
    }

    [Fact]
    public void A_listing_that_throws_on_the_worker_is_reported_as_unavailable_not_crashed()
    {
        // The exception must not escape on the worker: it ends up in the error log, while the
        // listener gets an ordinary failure reason.
        var listener = Register(NewStore(change: s => s.listing = () => throw new InvalidOperationException("console down")));
        Assert.Equal(["init failed PurchasingUnavailable"], listener.Events);
        Assert.True(LogSink.Contains("console down", LogLevel.Error));
    }

    [Fact]
    public void The_answer_waits_the_configured_real_time_even_while_game_time_stands_still()
    {
        // With game time stopped, a delay counted in scaled time would never run out.
        Time.timeScale = 0f;
        var store = NewStore(change: s => s.answerDelaySeconds = 0.5f);
        var listener = new RecordingListener();
        store.Initialize(listener, Catalogue());
        Assert.True(store.WaitForWorkers(Patience));
        Host.RunFrames(1); // the pump sees the answer
        // At 60 frames a second, 29 frames after the answer was seen is about 0.48 seconds, still
        // under the 0.5 delay. Two more make about 0.52, and the report is due.
        Host.RunFrames(29);
        Assert.Empty(listener.Events);
        Host.RunFrames(2);
        Assert.Equal(["initialized"], listener.Events);
    }

    [Fact]
    public void The_pump_survives_a_scene_load()
    {
        SceneManager.Register("A", 0, () => { });
        SceneManager.Register("B", 1, () => { });
        SceneManager.LoadNow("A");
        var store = NewStore();
        var listener = new RecordingListener();
        store.Initialize(listener, Catalogue());
        // The load is requested while the answer is still undelivered, and the next frame carries
        // it out. Whatever delivers reports must outlive scene A, or the wait below runs out.
        SceneManager.LoadScene("B");
        Host.Frame();
        Assert.True(store.WaitForWorkers(Patience));
        Assert.True(Host.RunUntil(() => listener.Events.Count > 0, 600));
    }
}

public sealed class LocalStorePurchaseTests : StoreFixture
{
    [Theory]
    [InlineData(PurchasePolicy.Approve, "purchased cash_1")]
    [InlineData(PurchasePolicy.Cancel, "failed cash_1 UserCancelled")]
    [InlineData(PurchasePolicy.Fail, "failed cash_1 PaymentDeclined")]
    public void The_policy_decides_each_purchase(PurchasePolicy policy, string report)
    {
        Policy.policy = policy;
        var store = NewStore();
        var listener = Register(store);
        listener.Controller!.InitiatePurchase("cash_1");
        Assert.Equal(["initialized"], listener.Events); // never during the call
        Settle(store);

        Assert.Equal(["initialized", report], listener.Events);
        // The policy is asked exactly once, whichever way it answers.
        var asked = Assert.Single(Policy.requests);
        Assert.Equal(new PurchaseRequest("cash_1", "cash_1", "1,000 Cash (Brastow)", "$0.99", ProductType.Consumable), asked);
    }

    [Fact]
    public void A_failure_carries_the_reason_the_policy_names()
    {
        Policy.policy = PurchasePolicy.Fail;
        Policy.failureReason = PurchaseFailureReason.SignatureInvalid;
        var store = NewStore();
        var listener = Register(store);
        listener.Controller!.InitiatePurchase("deal");
        Settle(store);
        Assert.Equal("failed deal SignatureInvalid", listener.Events[^1]);
    }

    [Fact]
    public void An_unanswered_purchase_stays_open_and_blocks_the_next_one()
    {
        Policy.policy = PurchasePolicy.NeverAnswer;
        var store = NewStore();
        var listener = Register(store);
        listener.Controller!.InitiatePurchase("cash_1");
        // Five seconds without an event shows that silence is not turned into a failure after a
        // short while.
        Host.RunSeconds(5);
        Assert.Equal(["initialized"], listener.Events);

        listener.Controller.InitiatePurchase("deal");
        Settle(store);
        Assert.Equal(["initialized", "failed deal ExistingPurchasePending"], listener.Events);
        // The second purchase was turned down before the player was asked about it.
        Assert.Single(Policy.requests);
    }

    [Fact]
    public void Products_that_are_not_for_sale_fail_without_asking_the_player()
    {
        var store = NewStore();
        var listener = Register(store);
        // Two ways to be unavailable: in the catalogue but not listed, and not in the catalogue at
        // all. The second request follows at once and is not reported as ExistingPurchasePending,
        // so a refused request does not count as an open purchase.
        listener.Controller!.InitiatePurchase("unlisted");
        listener.Controller.InitiatePurchase("no_such_product");
        Settle(store);
        Assert.Equal(["initialized", "failed unlisted ProductUnavailable", "failed no_such_product ProductUnavailable"], listener.Events);
        Assert.Empty(Policy.requests);
    }

    [Fact]
    public void An_answer_given_twice_counts_once()
    {
        var dialog = new HeldConfirmation();
        var store = NewStore(change: s => s.confirmation = dialog);
        var listener = Register(store);
        listener.Controller!.InitiatePurchase("cash_1");
        // Both answers arrive with no frame between them. The first one decides, and the second
        // leaves nothing but a warning.
        dialog.Answer!(PurchaseDecision.Buy);
        dialog.Answer(PurchaseDecision.Cancel);
        Settle(store);
        Assert.Equal(["initialized", "purchased cash_1"], listener.Events);
        Assert.True(LogSink.Contains("second answer", LogLevel.Warning));
    }

    [Fact]
    public void A_purchase_answered_pending_is_kept_until_confirmed_and_the_next_one_may_start()
    {
        var store = NewStore();
        var listener = Register(store);
        // Must be set before the purchase is delivered, because it is what the listener returns
        // from processing it.
        listener.Answer = PurchaseProcessingResult.Pending;
        listener.Controller!.InitiatePurchase("cash_1");
        Settle(store);
        // Confirming raises no event of its own, as the final list shows.
        listener.Controller.ConfirmPendingPurchase(listener.Controller.products.WithID("cash_1")!);
        listener.Controller.InitiatePurchase("deal");
        Settle(store);
        Assert.Equal(["initialized", "purchased cash_1", "purchased deal"], listener.Events);
    }

    [Fact]
    public void Two_registrations_on_one_store_keep_their_own_listeners_and_share_what_was_bought()
    {
        var store = NewStore();
        var first = Register(store);
        // This registration has a catalogue of its own with a single product, and gets its own
        // controller although the store is shared.
        var second = Register(store, ConfigurationBuilder.Instance(StandardPurchasingModule.Instance()).AddProduct("remove_ads", ProductType.NonConsumable));
        Assert.NotSame(first.Controller, second.Controller);

        first.Controller!.InitiatePurchase("remove_ads");
        Settle(store);
        Assert.Equal("purchased remove_ads", first.Events[^1]);
        Assert.Equal(["initialized"], second.Events);

        // The other path asking for it gets it again without paying twice.
        second.Controller!.InitiatePurchase("remove_ads");
        Settle(store);
        Assert.Equal(["initialized", "purchased remove_ads"], second.Events);
        // One request covers both deliveries, so the second came from the shared record of what is
        // owned.
        Assert.Single(Policy.requests);
    }

    /// <summary>
    /// Keeps the answer callback so that a test can choose when, and how often, to call it. The
    /// field is null until Ask has run; the test uses it straight after InitiatePurchase, so the
    /// store has to ask within that call.
    /// </summary>
    private sealed class HeldConfirmation : IPurchaseConfirmation
    {
        public Action<PurchaseDecision>? Answer;
        public void Ask(PurchaseRequest request, Action<PurchaseDecision> answer) => Answer = answer;
    }
}

/// <summary>
/// Tests what the ledger file carries from one run to the next, and how the store behaves when that
/// file is damaged, locked or impossible to write.
/// </summary>
public sealed class LocalStoreLedgerTests : StoreFixture
{
    [Fact]
    public void A_bought_non_consumable_is_restored_after_a_restart_and_consumables_are_not()
    {
        var firstRun = NewStore();
        var listener = Register(firstRun);
        listener.Controller!.InitiatePurchase("remove_ads");
        listener.Controller.InitiatePurchase("cash_1"); // refused: one at a time
        Settle(firstRun);
        Assert.True(File.Exists(LedgerPath));

        ProcessState.Reset(); // a new run of the game: nothing in memory
        Log.AddSink(LogSink);
        var secondRun = NewStore();
        var again = Register(secondRun);
        Settle(secondRun);

        var noAds = again.Controller!.products.WithID("remove_ads")!;
        Assert.True(noAds.hasReceipt);
        Assert.False(again.Controller.products.WithID("cash_1")!.hasReceipt);
        // The second run bought nothing itself: the delivery comes from the ledger, as part of
        // starting up.
        Assert.Equal(["initialized", "purchased remove_ads"], again.Events);
    }

    [Theory]
    [InlineData("stops before the delivery", true)]
    [InlineData("leaves it pending", true)]
    [InlineData("completes it", false)]
    public void A_consumable_paid_for_is_handed_to_its_buyer_again_at_the_next_start_until_the_game_completes_it(string firstRunGame, bool owed)
    {
        var firstRun = NewStore(change: s => s.answerDelaySeconds = 0.05f);
        var buyer = Register(firstRun);
        // Raised only after registration, because the same delay holds back the initialization
        // answer. At 60 seconds the purchase is paid for but its delivery never arrives in this
        // run.
        if (firstRunGame == "stops before the delivery") firstRun.settings.answerDelaySeconds = 60f;
        buyer.Answer = firstRunGame == "leaves it pending" ? PurchaseProcessingResult.Pending : PurchaseProcessingResult.Complete;
        buyer.Controller!.InitiatePurchase("cash_1");
        // Settling would wait for the very delivery that is meant to stay outstanding.
        if (firstRunGame != "stops before the delivery") Settle(firstRun);

        NewRun();
        var secondRun = NewStore();
        var other = new OtherRegistration(); // the other purchase path is not owed it
        // Registered before the buyer and with the same catalogue, so neither coming first nor
        // knowing the product is enough to be handed the owed purchase.
        secondRun.Initialize(other, Catalogue());
        var again = Register(secondRun);
        Settle(secondRun);
        Assert.Equal(owed ? ["initialized", "restored cash_1"] : ["initialized"], again.Events);
        Assert.Equal(["initialized"], other.events);

        NewRun(); // completed in the second run: never again
        var thirdRun = NewStore();
        var third = Register(thirdRun);
        Settle(thirdRun);
        Assert.Equal(["initialized"], third.Events);
        // Reads the file afresh, so this checks what is on disk and not what the third store
        // remembers.
        Assert.Empty(new PurchaseLedger(LedgerPath).unfinished);
    }

    /// <summary>
    /// A separate listener type, unlike the RecordingListener used by the buyer in each run. It
    /// records any delivery by product id, so a purchase handed to the wrong registration shows up
    /// in its events.
    /// </summary>
    private sealed class OtherRegistration : IStoreListener
    {
        public readonly List<string> events = new();
        public void OnInitialized(IStoreController controller, IExtensionProvider extensions) => events.Add("initialized");
        public void OnInitializeFailed(InitializationFailureReason reason) => events.Add("init failed");
        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e) { events.Add("delivered " + e.purchasedProduct.definition.id); return PurchaseProcessingResult.Complete; }
        public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) => events.Add("failed");
    }

    /// <summary>
    /// Stands for quitting and starting again. The ledger file is left alone, so it is what links
    /// one run to the next. The log sink is attached again for the new run.
    /// </summary>
    private void NewRun()
    {
        ProcessState.Reset(); // a new run of the game: nothing in memory
        Log.AddSink(LogSink);
    }

    [Fact]
    public void Restore_delivers_every_owned_product_again_then_answers_true()
    {
        // Redelivery at start-up is switched off so that the second delivery below can be put down
        // to the restore call.
        var store = NewStore(change: s => s.redeliverOwnedOnInitialize = false);
        var listener = Register(store);
        listener.Controller!.InitiatePurchase("remove_ads");
        Settle(store);

        // Null means the callback has not come, which the final check treats as a failure just
        // like false.
        bool? restored = null;
        listener.Extensions!.GetExtension<IAppleExtensions>()!.RestoreTransactions(ok => restored = ok);
        Settle(store);
        Assert.Equal(["initialized", "purchased remove_ads", "purchased remove_ads"], listener.Events);
        Assert.True(restored);
    }

    [Fact]
    public void The_ledger_is_written_whole_and_leaves_no_temporary_file()
    {
        var store = NewStore();
        var listener = Register(store);
        listener.Controller!.InitiatePurchase("remove_ads");
        Settle(store);

        Assert.False(File.Exists(LedgerPath + ".tmp"));
        // A new ledger object reads the entry back from disk, which proves that the file is
        // complete and can be parsed.
        var entry = Assert.Single(new PurchaseLedger(LedgerPath).entries);
        Assert.Equal(("remove_ads", StoreNames.GooglePlay), (entry.product, entry.store));
        Assert.StartsWith("local-", entry.transaction);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"owned\": [{\"store\": \"GooglePlay\"}]}")]
    public void A_damaged_ledger_is_set_aside_and_reported_and_the_store_carries_on(string damaged)
    {
        // Written before the store exists, so the store meets it on first reading. The cases are
        // text that is not JSON, JSON of the wrong shape, and an owned entry that names no
        // product.
        File.WriteAllText(LedgerPath, damaged);
        var store = NewStore();
        var listener = Register(store);
        Assert.Equal(["initialized"], listener.Events);
        Assert.True(LogSink.Contains("is damaged", LogLevel.Warning));

        var aside = Assert.Single(Directory.GetFiles(DataDir, PurchaseLedger.DefaultFileName + ".damaged-*"));
        // The damaged text is kept unchanged under another name, so nothing that might be
        // recovered by hand is lost.
        Assert.Equal(damaged, File.ReadAllText(aside));

        listener.Controller!.InitiatePurchase("remove_ads");
        Settle(store);
        Assert.Single(new PurchaseLedger(LedgerPath).entries);
    }

    [Fact]
    public void A_ledger_held_by_another_program_is_neither_set_aside_nor_overwritten()
    {
        var first = NewStore();
        Register(first).Controller!.InitiatePurchase("remove_ads");
        Settle(first);
        var healthy = File.ReadAllText(LedgerPath);

        ProcessState.Reset();
        Log.AddSink(LogSink);
        // FileShare.None keeps the store from opening the file. Unlike a damaged ledger, a locked
        // one may be perfectly good, so the store works from memory and leaves the file as it is.
        using (new FileStream(LedgerPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var second = NewStore();
            var listener = Register(second);
            listener.Controller!.InitiatePurchase("remove_ads");
            Settle(second);
            Assert.Equal("purchased remove_ads", listener.Events[^1]);
        }

        Assert.True(LogSink.Contains("could not be read", LogLevel.Warning));
        Assert.True(LogSink.Contains("is not written this run", LogLevel.Warning));
        Assert.Empty(Directory.GetFiles(DataDir, PurchaseLedger.DefaultFileName + ".damaged-*"));
        // Compared after the using block, since the file cannot be read here while the lock is
        // held.
        Assert.Equal(healthy, File.ReadAllText(LedgerPath));
    }

    [Fact]
    public void A_ledger_that_cannot_be_written_keeps_the_purchase_for_the_run()
    {
        // A folder at the ledger's path makes writing the file fail, while the rest of the data
        // folder still works.
        Directory.CreateDirectory(LedgerPath); // a folder where the file should go
        var store = NewStore();
        var listener = Register(store);
        listener.Controller!.InitiatePurchase("remove_ads");
        Settle(store);
        Assert.Equal("purchased remove_ads", listener.Events[^1]);
        // Ownership is held in memory, so the player keeps the product until the game ends.
        Assert.True(store.ledger.Owns("remove_ads", StoreNames.GooglePlay));
        Assert.True(LogSink.Contains("ledger", LogLevel.Warning));
    }
}

public sealed class StoreListingTests : StoreFixture
{
    [Theory]
    [InlineData(null, "missing")]
    [InlineData("{ broken", "cannot be read")]
    [InlineData("{\"items\": []}", "no \"products\" list")]
    public void A_missing_or_damaged_listing_sells_nothing_with_a_warning(string? content, string warning)
    {
        var path = Path.Combine(DataDir, "listing.json");
        // For the null case no file is written, which gives the missing listing. The third case is
        // valid JSON that lacks the expected list.
        if (content != null) File.WriteAllText(path, content);
        Assert.Empty(StoreListing.Load(path).products);
        Assert.True(LogSink.Contains(warning, LogLevel.Warning));
    }

    [Fact]
    public void The_shipped_listing_offers_the_game_products_with_bracketed_titles()
    {
        // Loads the listing copied beside the test build, so a product id dropped from the shipped
        // data fails here.
        var listing = StoreListing.Load(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", StoreListing.DefaultRelativePath));
        foreach (var id in new[] { "cash_1", "cash_2", "cash_3", "cash_4", "deal_1", "deal_2", "deal_3", "deal_4", "remove_ads" })
        {
            var listed = listing.Find(id);
            Assert.NotNull(listed);
            Assert.Contains(" (Brastow)", listed.title);
            Assert.False(string.IsNullOrEmpty(listed.price));
        }
    }
}
