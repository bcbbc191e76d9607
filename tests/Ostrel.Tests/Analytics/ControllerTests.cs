/*
 * Checks the two layers that turn manager calls into named events. The base controller builds a
 * generic name and hands it to TrackEvent, which does nothing there; the social controller uses
 * its own names and sends them to the app events service, whose in-memory store the tests read
 * back. Start-up matters as well: a social controller needs a manager on its own object,
 * initialises the service if that has not been done, and activates it. The last test follows
 * posted messages down to the lines of a real file.
 */
using System.Globalization;
using Brastow.Engine;
using Brastow.StandIns;

namespace Ostrel.Tests.Analytics;

public sealed class ControllerTests : EngineFixture
{
    private readonly MemoryAppEventStore _events = new();

    /// <summary>
    /// Replaces the service before a test adds a controller, because adding a social controller
    /// already records an event.
    /// </summary>
    public ControllerTests() => AppEvents.Service = new LocalAppEvents(_events);

    /// <summary>The base naming scheme, caught where it reaches <see cref="TrackEvent"/>.</summary>
    private sealed class CapturingController : BaseAnalyticsController
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Only the presence of parameters is noted, since the base scheme passes none for the
        /// calls in the table.
        /// </summary>
        public override void TrackEvent(string eventName, int numToSum, Dictionary<string, object?>? eventParams) =>
            Events.Add($"{eventName}; {numToSum}; {(eventParams == null ? "none" : "some")}");
    }

    /// <summary>
    /// The manager goes on first: a controller looks for it on its own object and does not start
    /// without it.
    /// </summary>
    private static GameObject AnalyticsObject() => new GameObject("Analytics").AddComponent<AnalyticsManager>().gameObject;

    /// <summary>
    /// Spaces in names become underscores. The number is the event's sum where the call has an
    /// amount: 4 invitations, level 12, 30 coins. Ad milestones put theirs in the name instead and
    /// send 0. The origin of coins and ratings, and the product and price of a purchase, do not
    /// appear at all.
    /// </summary>
    public static TheoryData<Action<IAnalyticsController>, string> BaseNames => new()
    {
        { c => c.TrackBase(), "Base; 1; none" },
        { c => c.TrackScreen("Main Menu"), "Show_Main_Menu; 1; none" },
        { c => c.TrackLogin("Social Net"), "Login_Social_Net; 0; none" },
        { c => c.TrackInvite(4, "Social Net"), "Invitation_Social_Net; 4; none" },
        { c => c.TrackShare("Net"), "Share_Net; 0; none" },
        { c => c.TrackLevelProgression(12), "Level_Completed; 12; none" },
        { c => c.TrackMovesAdded(), "Moves_Added; 0; none" },
        { c => c.TrackObtainedCoins("Wave", 30), "Coins_Added; 30; none" },
        { c => c.TrackRate("Rate"), "Rated; 0; none" },
        { c => c.TrackShowRatePopup("Rate"), "Rate_Shown; 0; none" },
        { c => c.TrackIAP("cash_1", 0.99f, "USD"), "IAP; 0; none" },
        { c => c.TrackInterstitial(100), "Interstitial_100; 0; none" },
        { c => c.TrackRewardedVideo(25), "Video_Reward_25; 0; none" },
    };

    [Theory]
    [MemberData(nameof(BaseNames))]
    public void The_base_controller_names_each_call_for_its_generic_event(Action<IAnalyticsController> call, string expected)
    {
        var controller = AnalyticsObject().AddComponent<CapturingController>();
        call(controller);
        Assert.Equal([expected], controller.Events);
    }

    [Fact]
    public void The_base_controller_itself_sends_nothing()
    {
        var controller = AnalyticsObject().AddComponent<BaseAnalyticsController>();
        controller.TrackScreen("Main Menu");
        controller.TrackEvent("Anything", 1, null);
        // The base TrackEvent is an empty end point, so a subclass has to override it for anything
        // to leave the program.
        Assert.Empty(_events.Records);
    }

    /// <summary>
    /// Puts a record on one line, with a dash for a missing value. The type name after each
    /// parameter tells the number 30 from the text "30", which would otherwise print alike.
    /// </summary>
    private static string Describe(AppEventRecord r)
    {
        var parameters = r.Parameters == null
            ? "none"
            : "{" + string.Join(", ", r.Parameters.Select(p => $"{p.Key}={p.Value}({p.Value?.GetType().Name})")) + "}";
        return $"{r.Kind}: {r.Name}; {r.Value?.ToString(CultureInfo.InvariantCulture) ?? "-"}; {parameters}";
    }

    /// <summary>
    /// The names differ from the base scheme. The screen and the origin travel as parameters with
    /// their spaces kept, the level moves into the name, and the invitation count is the value. A
    /// purchase carries its currency in the name field and its price as the value. TrackBase sends
    /// nothing, and the rating popup drops its origin.
    /// </summary>
    public static TheoryData<Action<IAnalyticsController>, string?> SocialEvents => new()
    {
        { c => c.TrackBase(), null },
        { c => c.TrackScreen("Main Menu"), "app_event: Show; 1; {screenName=Main Menu(String)}" },
        { c => c.TrackLogin("Net"), "app_event: Login; 1; none" },
        { c => c.TrackInvite(4, "Net"), "app_event: Friends_Invited; 4; none" },
        { c => c.TrackShare("Net"), "app_event: Share; 1; none" },
        { c => c.TrackLevelProgression(12), "app_event: Progress_Level_12; 1; none" },
        { c => c.TrackMovesAdded(), "app_event: Moves_Added; 1; none" },
        { c => c.TrackObtainedCoins("Wave", 30), "app_event: Coins_Added; 1; {origin=Wave(String), coins=30(Int32)}" },
        { c => c.TrackRate("Rate"), "app_event: Rated; 1; {origin=Rate(String)}" },
        { c => c.TrackShowRatePopup("Rate"), "app_event: Rate_Popup; 1; none" },
        { c => c.TrackIAP("remove_ads", 0f, ""), "purchase: ; 0; none" },
        { c => c.TrackIAP("cash_2", 1.99f, "EUR"), "purchase: EUR; 1.99; none" },
        { c => c.TrackInterstitial(100), "app_event: Ads_Interstitial_100; 1; none" },
        { c => c.TrackRewardedVideo(25), "app_event: Ads_Rewarded_25; 1; none" },
        { c => c.TrackEvent("Retention_Day_3_", 0, null), "app_event: Retention_Day_3_; 0; none" },
        { c => c.TrackEvent("CrossPromo_Shown", 1, new() { ["bundle"] = "b" }), "app_event: CrossPromo_Shown; 1; {bundle=b(String)}" },
    };

    [Theory]
    [MemberData(nameof(SocialEvents))]
    public void The_social_controller_sends_its_own_names_to_the_app_events_service(Action<IAnalyticsController> call, string? expected)
    {
        AppEvents.Service = new LocalAppEvents(_events);
        var controller = AnalyticsObject().AddComponent<SocialAnalyticsController>();
        // Adding the controller has already recorded its start-up, so those records are counted
        // here and skipped below.
        var startUp = _events.Records.Count;

        call(controller);

        var sent = _events.Records.Skip(startUp).Select(Describe).ToList();
        Assert.Equal(expected == null ? [] : [expected], sent);
    }

    [Fact]
    public void A_purchase_carries_no_product_identifier()
    {
        var controller = AnalyticsObject().AddComponent<SocialAnalyticsController>();
        controller.TrackIAP("remove_ads", 0f, "");
        var purchase = _events.Records.Last();
        Assert.Equal(LocalAppEvents.PurchaseKind, purchase.Kind);
        Assert.Null(purchase.Parameters);
        // No ordinary event goes along with the purchase either, so the product cannot be learned
        // from the records.
        Assert.DoesNotContain(_events.Records, r => r.Name == "remove_ads" || r.Kind == LocalAppEvents.EventKind);
    }

    [Fact]
    public void The_first_social_controller_initialises_the_service_and_activates_on_completion()
    {
        var analytics = AnalyticsObject();
        analytics.AddComponent<SocialAnalyticsController>();
        // Initialisation is requested while the component is being added, before any frame runs.
        Assert.Equal([LocalAppEvents.InitKind], _events.Records.Select(r => r.Kind));
        Assert.True(LogSink.Contains("initialising the social network's app events", LogLevel.Info));

        // Completion arrives with the next frame, and only then is the activation sent.
        Host.RunFrames(1);
        Assert.True(AppEvents.Service.IsInitialized);
        Assert.Equal([LocalAppEvents.InitKind, LocalAppEvents.ActivateKind], _events.Records.Select(r => r.Kind));

        // Another controller later only activates again.
        analytics.AddComponent<SocialAnalyticsController>();
        // The service is initialised by now, so the second controller activates at once, with no
        // frame in between.
        Assert.Equal([LocalAppEvents.InitKind, LocalAppEvents.ActivateKind, LocalAppEvents.ActivateKind], _events.Records.Select(r => r.Kind));
    }

    [Fact]
    public void A_controller_without_a_manager_on_its_object_is_an_error_and_starts_nothing()
    {
        // A manager exists in the scene but on another object, which is not enough: the controller
        // does not search beyond its own.
        new GameObject("Manager").AddComponent<AnalyticsManager>();
        var controller = new GameObject("Stray").AddComponent<SocialAnalyticsController>();
        Host.RunFrames(2);

        Assert.Contains(LogSink.Messages(LogLevel.Error), m => m.Contains("no AnalyticsManager", StringComparison.Ordinal));
        // Not even the initialisation is recorded, and the controller is not registered with the
        // other manager. It stays alive but idle.
        Assert.Empty(_events.Records);
        Assert.Empty(AnalyticsManager.Instance!.Controllers);
        Assert.False(controller.IsDestroyed);
    }

    [Fact]
    public void Controllers_on_a_removed_copy_of_the_manager_stay_silent()
    {
        var first = AnalyticsObject();
        var controller = first.AddComponent<SocialAnalyticsController>();
        Host.RunFrames(1);
        var before = _events.Records.Count;

        var copy = AnalyticsObject();
        copy.AddComponent<SocialAnalyticsController>();
        Host.RunFrames(1);

        Assert.False(copy.IsAlive());
        // The copy's controller must neither initialise, activate nor register. Otherwise the
        // start-up would be recorded again and each event would go out twice.
        Assert.Equal(before, _events.Records.Count);
        Assert.Equal([controller], AnalyticsManager.Instance!.Controllers);
    }

    [Fact]
    public void An_error_of_the_service_reaches_the_caller_through_the_manager()
    {
        // FailCalls makes the service's calls throw, so the start-up fails too.
        AppEvents.Service = new LocalAppEvents(_events, new AppEventsOptions { FailCalls = true });
        var analytics = new GameObject("Analytics");
        analytics.AddComponent(new AnalyticsManager { rate = true });
        // Both steps are inside the assertion, as the start-up runs partly when the component is
        // added and partly in the next frame.
        Assert.Throws<HookException>(() =>
        {
            analytics.AddComponent<SocialAnalyticsController>();
            Host.RunFrames(1);
        });

        // The controller was registered in spite of the failed start-up. This call is direct and
        // not made from a hook, so the service's own exception arrives unwrapped.
        Assert.Throws<AppEventsException>(() => AnalyticsManager.TrackRate("Rate"));
    }

    [Fact]
    public void Posted_rate_events_reach_the_events_file_end_to_end()
    {
        var dir = Directory.CreateTempSubdirectory("ostrel-analytics-");
        try
        {
            Application.persistentDataPath = dir.FullName;
            AppEvents.Service = new LocalAppEvents(new JsonLinesAppEventStore(() => Application.persistentDataPath));
            var analytics = new GameObject("Analytics");
            // Both messages posted below are guarded by the rate switch, so it is the one that has
            // to be on.
            analytics.AddComponent(new AnalyticsManager { rate = true });
            analytics.AddComponent<SocialAnalyticsController>();
            Host.RunFrames(1);

            MessageManager.main.PostNotification(AnalyticsManager.TrackShowRatePopupMessageID, null, null);
            MessageManager.main.PostNotification(AnalyticsManager.TrackRateMessageID, null, null);

            // The file is read without closing or flushing the store, so each line has to be on
            // disk when its post returns.
            var lines = File.ReadAllLines(JsonLinesAppEventStore.PathIn(dir.FullName));
            // Two start-up lines, initialisation and activation, come before the two posted
            // events.
            Assert.Equal(4, lines.Length);
            Assert.Contains("\"kind\":\"activate_app\"", lines[1]);
            Assert.Contains("\"name\":\"Rate_Popup\"", lines[2]);
            // Rated carries the default origin "Rate", because the message was posted without
            // data.
            Assert.Contains("\"name\":\"Rated\",\"value\":1,\"parameters\":{\"origin\":\"Rate\"}", lines[3]);
        }
        finally { dir.Delete(recursive: true); }
    }
}
