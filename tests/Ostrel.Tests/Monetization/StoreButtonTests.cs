/*
 * Drives store buttons from a click to the paid amount, using a simulated store whose answers
 * arrive on later frames. Place builds a panel with a wired button and runs one frame; the manager
 * helpers of the base fixture supply the catalogue and the store connection. Order matters: a
 * button placed before the store has answered stays locked, so most tests initialize the manager
 * first. Results are read from the _events list, the TotalCash preference and the button's
 * interactable flag.
 */
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.StandIns;

namespace Ostrel.Tests.Monetization;

public sealed class StoreButtonTests : PurchaseFixture
{
    private readonly List<string> _events = new();

    /// <summary>A store button as a store panel lays it out: image, button, three labels; Buy on its click list.</summary>
    private StoreButton Place(string sku)
    {
        var (root, card) = Ui.Modal("Store", new Vector2(1000f, 600f), 0);
        _ = root;
        // The object name "Buy " plus the sku is the path that Host.Click uses to find the button.
        var button = Ui.Button(card, "Buy " + sku, "", UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 200f)), Color.gray, fontSize: 24);
        // The initializer fills sku, labels and image before AddComponent receives the component,
        // so its start-up code cannot run with them unset.
        var store = button.gameObject.AddComponent(new StoreButton
        {
            sku = sku,
            Title = Ui.Label(button.gameObject, "Title", "", UiRect.Row(10f, 30f, 20f), 20),
            Price = Ui.Label(button.gameObject, "Price", "", UiRect.Row(50f, 30f, 20f), 20),
            Description = Ui.Label(button.gameObject, "Description", "", UiRect.Row(90f, 30f, 20f), 16),
            ButtonImage = button.GetComponent<Image>(),
            coinsSprite = new Sprite("coins"),
        });
        // Buy hangs on the click list, so a click on a locked button does not reach it.
        button.onClick.AddListener(store.Buy);
        store.successEvent.AddListener(() => _events.Add("success"));
        store.failedEvent.AddListener(() => _events.Add("failed"));
        // The start-up frame sets the labels and the lock state; callers can check both as soon as
        // Place returns.
        Host.Frame();
        return store;
    }

    /// <summary>
    /// The limit turns an answer that does not come into a failed assertion instead of an endless
    /// wait.
    /// </summary>
    private void Await(Func<bool> done) => Assert.True(Host.RunUntil(done, 600));

    /// <summary>
    /// Starting from 200, an approved purchase of 500 gives 700 and a cancelled one leaves 200. The
    /// button is locked right after the click, which blocks a second purchase while the first is
    /// pending, and both outcomes must release it.
    /// </summary>
    [Theory]
    [InlineData(PurchasePolicy.Approve, "success", 700)]
    [InlineData(PurchasePolicy.Cancel, "failed", 200)]
    public void A_click_buys_pays_the_amount_on_success_and_unlocks_the_button_either_way(PurchasePolicy policy, string raised, int cash)
    {
        Prefs.SetInt("TotalCash", 200);
        Policy.policy = policy;
        var catalogue = Catalogue();
        catalogue[0].amount = 500;
        InitializedManager(catalogue);
        var store = Place("coins_small");
        var button = store.GetComponent<Button>()!;
        Assert.True(button.interactable);

        Host.Click("Buy coins_small");
        Assert.False(button.interactable);
        Await(() => _events.Count > 0);

        Assert.Equal([raised], _events);
        Assert.Equal(cash, Prefs.GetInt("TotalCash"));
        Assert.True(button.interactable);
    }

    /// <summary>
    /// The wait ends as soon as the event is seen, so the payment has to be on disk without the
    /// store's usual autosave delay. Otherwise a stop just after the purchase would lose coins
    /// already paid for.
    /// </summary>
    [Fact]
    public void The_paid_amount_is_in_the_save_file_right_after_the_frame_of_the_answer()
    {
        Directory.CreateDirectory(Application.persistentDataPath);
        using var file = new FilePreferenceStore(Path.Combine(Application.persistentDataPath, FilePreferenceStore.DefaultFileName));
        Prefs.Store = file;
        var catalogue = Catalogue();
        catalogue[0].amount = 500;
        InitializedManager(catalogue);
        Place("coins_small");

        Host.Click("Buy coins_small");
        Await(() => _events.Count > 0);

        // The raw JSON is parsed instead of asking the store object, which could answer from
        // memory. The amount sits under values, TotalCash, int.
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file.Path));
        Assert.Equal(500, saved.RootElement.GetProperty("values").GetProperty("TotalCash").GetProperty("int").GetInt32());
    }

    [Fact]
    public void A_pack_paid_for_in_a_run_that_stopped_before_its_button_was_told_is_paid_once_at_the_next_start()
    {
        InitializedManager();
        Place("coins_small");
        // With a 60 second delay, two frames are enough for the store to take the purchase but far
        // too few for its answer.
        Store.settings.answerDelaySeconds = 60f;
        Host.Click("Buy coins_small");
        Host.RunFrames(2); // paid for at the store; the run stops before the answer arrives
        Assert.Equal(0, Prefs.GetInt("TotalCash"));

        // The first pass must raise the cash from 0 to 500. The second starts with that 500 and
        // must leave it alone, which proves the purchase is not paid again. No button is placed in
        // either pass, so the payment does not depend on one.
        for (var run = 0; run < 2; run++)
        {
            // The cash is carried across the reset by hand, as a saved preference would be; the
            // log sink, cash account and store are then set up anew.
            var cash = Prefs.GetInt("TotalCash");
            ProcessState.Reset();
            Log.AddSink(LogSink);
            InstallCashAccount();
            Prefs.SetInt("TotalCash", cash);
            MakeStore();
            InitializedManager();
            Settle();
            Assert.Equal(500, Prefs.GetInt("TotalCash"));
        }
    }

    /// <summary>
    /// Waits until the store has no unreported purchases, so the cash is not checked before a late
    /// payment could arrive.
    /// </summary>
    private void Settle() => Assert.True(Host.RunUntil(() => Store.pendingReports == 0, 600));

    [Fact]
    public void Labels_show_the_store_texts_with_the_title_in_capitals_and_the_sprite_on_the_image()
    {
        InitializedManager();
        var store = Place("coins_small");
        Assert.Equal(("500 COINS ", "$0.99", "A few coins."), (store.Title!.text, store.Price!.text, store.Description!.text));
        Assert.Equal("coins", store.ButtonImage!.spriteName);
    }

    /// <summary>
    /// The manager exists but the store has not answered when the button starts. The lock and the
    /// test title are set at that moment and not revisited, even after the answer and another
    /// second of frames.
    /// </summary>
    [Fact]
    public void A_button_made_before_the_store_answered_stays_locked_with_the_test_texts()
    {
        CreateManager();
        var store = Place("coins_small");
        AwaitStore();
        Host.RunSeconds(1);
        Assert.False(store.interactable);
        Assert.False(store.GetComponent<Button>()!.interactable);
        Assert.Equal("T SMALL", store.Title!.text);
        Assert.False(Host.TryClick("Buy coins_small").fired);
    }

    /// <summary>
    /// The labels keep the empty strings given by Place, since there is no product to read texts
    /// from.
    /// </summary>
    [Fact]
    public void A_product_missing_from_the_catalogue_locks_the_button_and_leaves_the_labels()
    {
        InitializedManager();
        var store = Place("no_such");
        Assert.False(store.GetComponent<Button>()!.interactable);
        Assert.Equal("", store.Title!.text);
    }

    [Fact]
    public void An_answer_for_another_product_only_unlocks_the_button()
    {
        InitializedManager();
        var store = Place("coins_small");
        // Locked by hand to stand for a purchase in progress. The answer names coins_big while the
        // button sells coins_small, so it unlocks but neither raises an event nor pays.
        store.GetComponent<Button>()!.interactable = false;
        store.HandlePurchaseCallback(PurchaseResult.Success, new Dictionary<string, object?> { ["sku"] = "coins_big" });
        Assert.True(store.GetComponent<Button>()!.interactable);
        Assert.Empty(_events);
        Assert.Equal(0, Prefs.GetInt("TotalCash"));
    }

    /// <summary>
    /// The half-second store delay makes the overlay's enabled state observable first. The upper
    /// bound is 0.2 s plus one frame of 1/60 s, about 0.217 s, measured from the frame in which the
    /// product became purchasable.
    /// </summary>
    [Fact]
    public void The_availability_overlay_goes_within_a_fifth_of_a_second_of_the_store_answer()
    {
        MakeStore(change: s => s.answerDelaySeconds = 0.5f);
        var overlay = new GameObject("Overlay").AddComponent<Image>();
        overlay.gameObject.AddComponent(new IAPAvailable { sku = "coins_small" });
        CreateManager();
        Assert.True(overlay.enabled);

        Assert.True(Store.WaitForWorkers(Patience));
        Assert.True(Host.RunUntil(() => IAPManager.Instance!.GetIAP("coins_small")!.isPurchasable, 600));
        var answered = Time.time;
        Assert.True(Host.RunUntil(() => !overlay.enabled, 600));
        Assert.InRange(Time.time - answered, 0f, 0.2f + 1f / 60f);
    }

    /// <summary>
    /// The refusal logged by the manager is the proof that the button's call reached it.
    /// </summary>
    [Fact]
    public void The_restore_button_asks_the_manager()
    {
        InitializedManager();
        new GameObject("Restore").AddComponent<RestorePurchasesButton>().RestorePurchases();
        Assert.True(LogSink.Contains("RestorePurchases FAIL. Not supported on this platform."));
    }
}
