/*
 * Covers the manager that passes analytics calls on to its registered controllers. Calls arrive by
 * static methods or as bus messages whose dictionaries are read with defaults; both ways go
 * through the same switches and end in the recording controller, whose text is compared. The tests
 * also fix the life cycle: registration order, a single live instance, and message handling that
 * begins with the first frame and ends when the manager is destroyed.
 */
using Brastow.Engine;

namespace Ostrel.Tests.Analytics;

public sealed class AnalyticsManagerTests : EngineFixture
{
    private readonly RecordingController _controller = new();

    /// <summary>A manager with every switch on and one recording controller, past its first frame.</summary>
    private AnalyticsManager CreateManager(Action<AnalyticsManager>? configure = null, bool start = true)
    {
        // Level 5 is listed twice to show that a duplicate entry does not send the event twice.
        // Level 0 is listed so that a level message without a level, which is read as 0, still
        // gets through.
        var manager = new AnalyticsManager
        {
            homeScreen = true, login = true, share = true, invite = true, rate = true,
            movesAdded = true, coinsAdded = true, IAP = true, levelsToTrack = [0, 5, 5],
        };
        // Runs before the component is added, so the settings are in place when the manager starts
        // up.
        configure?.Invoke(manager);
        new GameObject("Analytics").AddComponent(manager);
        manager.RegisterAnalyticsController(_controller);
        // With start set to false the manager has its controller but does not yet hear the bus.
        if (start) Host.RunFrames(1);
        return manager;
    }

    private static void Post(string id, Dictionary<string, object?>? data) => MessageManager.main.PostNotification(id, null, data);

    // ---- direct calls and gates ----

    public static TheoryData<string, Action, string> DirectCalls => new()
    {
        { "homeScreen", () => AnalyticsManager.TrackScreen("Main Menu"), "TrackScreen(Main Menu)" },
        { "login", () => AnalyticsManager.TrackLogin("Net"), "TrackLogin(Net)" },
        { "share", () => AnalyticsManager.TrackShare("Net"), "TrackShare(Net)" },
        { "invite", () => AnalyticsManager.TrackInvite(3, "Net"), "TrackInvite(3, Net)" },
        { "movesAdded", AnalyticsManager.TrackMovesAdded, "TrackMovesAdded()" },
        { "coinsAdded", () => AnalyticsManager.TrackObtainedCoins("Shop", 50), "TrackObtainedCoins(Shop, 50)" },
        { "rate", () => AnalyticsManager.TrackRate("Menu"), "TrackRate(Menu)" },
        { "rate", () => AnalyticsManager.TrackShowRatePopup("Menu"), "TrackShowRatePopup(Menu)" },
        { "IAP", () => AnalyticsManager.TrackIAP("remove_ads", 0f, ""), "TrackIAP(remove_ads, 0, )" },
    };

    /// <summary>
    /// Each row names the switch field that guards the call. The two rating calls share the rate
    /// switch.
    /// </summary>
    [Theory]
    [MemberData(nameof(DirectCalls))]
    public void A_call_is_forwarded_when_its_switch_is_on_and_dropped_when_off(string gate, Action call, string expected)
    {
        var manager = CreateManager();
        call();
        Assert.Equal([expected], _controller.Calls);

        // The switch is found by its field name through reflection, so renaming a field on the
        // manager breaks the row at run time, not at compile time.
        typeof(AnalyticsManager).GetField(gate)!.SetValue(manager, false);
        call();
        // Still one call in the list: the first, made while the switch was on.
        Assert.Single(_controller.Calls);
    }

    [Fact]
    public void Without_a_live_manager_every_operation_does_nothing()
    {
        var manager = CreateManager();
        GameObject.Destroy(manager.gameObject);
        // The frame lets the destruction take effect before the static calls are tried.
        Host.RunFrames(1);

        AnalyticsManager.TrackBase();
        AnalyticsManager.TrackScreen("x");
        AnalyticsManager.TrackIAP("sku", 1f, "USD");
        AnalyticsManager.TrackInterstitial();
        AnalyticsManager.TrackCrossPromo(AnalyticsManager.CrossPromoEvent.Shown, "b");
        Post(AnalyticsManager.TrackRateMessageID, null);
        Host.RunFrames(1);

        Assert.Null(AnalyticsManager.Instance);
        Assert.Empty(_controller.Calls);
    }

    [Fact]
    public void Controllers_get_events_in_registration_order_and_twice_when_registered_twice()
    {
        var manager = CreateManager();
        var other = new RecordingController();
        var order = new List<string>();
        // Throw is used here as a plain callback: it runs on each recorded call, and these two
        // write to one shared list, which shows the order across controllers.
        _controller.Throw = _ => order.Add("first");
        other.Throw = _ => order.Add("second");
        manager.RegisterAnalyticsController(other);
        // The same controller goes in a second time and is not filtered out, so one event reaches
        // it twice, at its first and at its last place.
        manager.RegisterAnalyticsController(_controller);

        AnalyticsManager.TrackBase();

        Assert.Equal(["first", "second", "first"], order);
    }

    /// <summary>
    /// Level 5 gives one call although it is listed twice, 0 is an ordinary listed level, and 6 is
    /// dropped because it is not in the list.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(0, true)]
    [InlineData(6, false)]
    public void Level_progression_is_sent_once_for_listed_levels_only(int level, bool sent)
    {
        CreateManager();
        AnalyticsManager.TrackLevelProgression(level);
        Assert.Equal(sent ? [$"TrackLevelProgression({level})"] : [], _controller.Calls);
    }

    [Fact]
    public void A_throwing_controller_stops_the_fan_out_and_reaches_the_caller()
    {
        var manager = CreateManager();
        var later = new RecordingController();
        manager.RegisterAnalyticsController(later);
        // The first controller in line throws, so the one registered after it never gets the
        // event; the fan-out does not catch per controller. A direct call passes the exception on
        // unwrapped.
        _controller.Throw = _ => throw new InvalidOperationException("back-end down");

        Assert.Throws<InvalidOperationException>(() => AnalyticsManager.TrackBase());
        Assert.Empty(later.Calls);
    }

    [Theory]
    [InlineData(null, "CrossPromo_Shown, 1, {}")]
    [InlineData("com.example.other", "CrossPromo_Shown, 1, {bundle=com.example.other}")]
    public void Cross_promotion_builds_its_event_name_and_parameters(string? bundle, string expected)
    {
        // The purchase switch is off and the event still goes out, so cross promotion does not
        // depend on it.
        CreateManager(m => m.IAP = false);
        // The enum name is appended to a fixed prefix, and the sum is 1. A null bundle gives an
        // empty dictionary, not a null one, which the recorder would print as "null".
        AnalyticsManager.TrackCrossPromo(AnalyticsManager.CrossPromoEvent.Shown, bundle);
        Assert.Equal([$"TrackEvent({expected})"], _controller.Calls);
    }

    [Fact]
    public void A_second_manager_removes_its_own_object_and_events_go_out_once()
    {
        var first = CreateManager();
        var copy = new GameObject("Copy");
        copy.AddComponent<AnalyticsManager>();
        // The second manager is gone after one frame, together with the whole object it was added
        // to, so nothing else should live on that object.
        Host.RunFrames(1);

        Assert.Same(first, AnalyticsManager.Instance);
        Assert.False(copy.IsAlive());
        Post(AnalyticsManager.TrackBaseMessageID, null);
        // A copy that had stayed subscribed would make this two calls.
        Assert.Equal(["TrackBase()"], _controller.Calls);
    }

    // ---- bus messages ----

    private static Dictionary<string, object?> Data(params (string key, object? value)[] pairs) =>
        pairs.ToDictionary(p => p.key, p => p.value);

    /// <summary>
    /// Missing data and data of the wrong type are handled differently per message. A missing
    /// screen name becomes "ScreenName", but the number 7 becomes null. Share also turns a
    /// non-string network into null, while invite falls back to the default. Coins need a string
    /// origin and purchases need a bundleID, or nothing is sent. A level message with null data is
    /// ignored, but an empty dictionary counts as level 0. The default currency is "$$".
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>?, string[]> Messages => new()
    {
        { AnalyticsManager.TrackBaseMessageID, null, ["TrackBase()"] },
        { AnalyticsManager.TrackScreenMessageID, null, ["TrackScreen(ScreenName)"] },
        { AnalyticsManager.TrackScreenMessageID, Data(("screenName", "Shop")), ["TrackScreen(Shop)"] },
        { AnalyticsManager.TrackScreenMessageID, Data(("screenName", 7)), ["TrackScreen(null)"] },
        { AnalyticsManager.TrackLoginMessageID, Data(), [$"TrackLogin({AnalyticsManager.DefaultSocialNetwork})"] },
        { AnalyticsManager.TrackShareMessageID, null, ["TrackShare(SocialNetwork)"] },
        { AnalyticsManager.TrackShareMessageID, Data(("socialNetwork", 1)), ["TrackShare(null)"] },
        { AnalyticsManager.TrackInviteMessageID, null, ["TrackInvite(1, SocialNetwork)"] },
        { AnalyticsManager.TrackInviteMessageID, Data(("amount", 4), ("socialNetwork", 2)), ["TrackInvite(4, SocialNetwork)"] },
        { AnalyticsManager.TrackRateMessageID, null, ["TrackRate(Rate)"] },
        { AnalyticsManager.TrackRateMessageID, Data(("origin", null)), ["TrackRate(null)"] },
        { AnalyticsManager.TrackShowRatePopupMessageID, null, ["TrackShowRatePopup(Rate)"] },
        { AnalyticsManager.TrackShowRatePopupMessageID, Data(("origin", "Settings")), ["TrackShowRatePopup(Settings)"] },
        { AnalyticsManager.TrackLevelProgressionMessageID, null, [] },
        { AnalyticsManager.TrackLevelProgressionMessageID, Data(), ["TrackLevelProgression(0)"] },
        { AnalyticsManager.TrackLevelProgressionMessageID, Data(("level", 5)), ["TrackLevelProgression(5)"] },
        { AnalyticsManager.TrackLevelProgressionMessageID, Data(("level", 9)), [] },
        { AnalyticsManager.TrackMovesAddedMessageID, null, ["TrackMovesAdded()"] },
        { AnalyticsManager.TrackObtainedCoinsMessageID, Data(("coins", 10)), [] },
        { AnalyticsManager.TrackObtainedCoinsMessageID, Data(("origin", 3), ("coins", 10)), [] },
        { AnalyticsManager.TrackObtainedCoinsMessageID, Data(("origin", "Wave"), ("coins", 10)), ["TrackObtainedCoins(Wave, 10)"] },
        { AnalyticsManager.TrackIAPMessageID, null, [] },
        { AnalyticsManager.TrackIAPMessageID, Data(("price", 1f)), [] },
        { AnalyticsManager.TrackIAPMessageID, Data(("bundleID", "pack1"), ("price", 4.99f)), ["TrackIAP(pack1, 4.99, $$)"] },
        { AnalyticsManager.TrackIAPMessageID, Data(("bundleID", "pack1"), ("price", 2f), ("currency", "EUR")), ["TrackIAP(pack1, 2, EUR)"] },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Bus_messages_are_read_with_their_defaults_and_forwarded(string id, Dictionary<string, object?>? data, string[] expected)
    {
        CreateManager();
        Post(id, data);
        Assert.Equal(expected, _controller.Calls);
        // The dropped messages and the quiet defaults must not warn; the cases that do warn are in
        // the WrongTypes table.
        Assert.Empty(LogSink.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Number types must match exactly, with no conversion: 10L is a long where an int is wanted,
    /// and 4.99 is a double where a float is wanted, so both are replaced by 0. Missing coins or a
    /// missing price warn in the same way. The event is still sent with the replacement value.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>, string, string> WrongTypes => new()
    {
        { AnalyticsManager.TrackLevelProgressionMessageID, Data(("level", "5")), "AnalyticsManager.TrackLevelProgression: Incorrect level format", "TrackLevelProgression(0)" },
        { AnalyticsManager.TrackObtainedCoinsMessageID, Data(("origin", "Wave")), "AnalyticsManager.TrackObtainedCoins: Incorrect obtained coins format", "TrackObtainedCoins(Wave, 0)" },
        { AnalyticsManager.TrackObtainedCoinsMessageID, Data(("origin", "Wave"), ("coins", 10L)), "AnalyticsManager.TrackObtainedCoins: Incorrect obtained coins format", "TrackObtainedCoins(Wave, 0)" },
        { AnalyticsManager.TrackIAPMessageID, Data(("bundleID", "pack1"), ("price", 4.99)), "AnalyticsManager.TrackIAP: Incorrect price format", "TrackIAP(pack1, 0, $$)" },
        { AnalyticsManager.TrackIAPMessageID, Data(("bundleID", "pack1")), "AnalyticsManager.TrackIAP: Incorrect price format", "TrackIAP(pack1, 0, $$)" },
        // An amount of another type would have thrown into the poster; it gets the default instead.
        { AnalyticsManager.TrackInviteMessageID, Data(("amount", "3")), "AnalyticsManager.TrackInvite: Incorrect amount format", "TrackInvite(1, SocialNetwork)" },
        { AnalyticsManager.TrackInviteMessageID, Data(("amount", null)), "AnalyticsManager.TrackInvite: Incorrect amount format", "TrackInvite(1, SocialNetwork)" },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void Data_of_the_wrong_type_is_warned_about_and_replaced_by_the_default(string id, Dictionary<string, object?> data, string warning, string expected)
    {
        CreateManager();
        Post(id, data);
        // Exactly one warning, so a value that fails its check is not reported twice.
        Assert.Equal([warning], LogSink.Messages(LogLevel.Warning));
        Assert.Equal([expected], _controller.Calls);
    }

    [Fact]
    public void Messages_are_seen_from_the_first_frame_until_the_manager_is_destroyed()
    {
        // The first post comes before the manager has had a frame and is lost; it is not kept for
        // later. Only the second post is counted.
        var manager = CreateManager(start: false);
        Post(AnalyticsManager.TrackBaseMessageID, null);
        Host.RunFrames(1);
        Post(AnalyticsManager.TrackBaseMessageID, null);
        Assert.Single(_controller.Calls);

        GameObject.Destroy(manager.gameObject);
        Host.RunFrames(1);
        Post(AnalyticsManager.TrackBaseMessageID, null);

        // Still the one call from before the destruction.
        Assert.Single(_controller.Calls);
        // Unsubscribing leaves the key in the bus's table with a null value, so the test looks for
        // null handlers and not for missing keys.
        Assert.All(MessageManager.main.observers.Where(o => o.Key.StartsWith("AnalyticsManager.", StringComparison.Ordinal)),
            o => Assert.Null(o.Value));
        // One entry for each message the manager listens to, the two ad messages included. Adding
        // or removing a message changes this number.
        Assert.Equal(13, MessageManager.main.observers.Count);
    }
}
