/*
 * Pins down the rules of the advertisement manager with fake providers in place of a real service.
 * A request passes the switches and, for interstitials, the no-ads flag and the pacing; then a
 * walk over the registered providers picks the one to serve it. The provider's reports come back
 * through a wrapped callback that posts music and analytics messages and moves the caller's
 * callback to the main thread. Tests use either the static entry points, bus messages or the
 * underscore methods of the instance, and they share the saved counter and flag through Prefs.
 */
using Brastow.Engine;

namespace Ostrel.Tests.Monetization;

/// <summary>
/// Covers the decision whether an interstitial is due, which depends on the level passed in, the
/// manager's threshold and a counter kept in Prefs.
/// </summary>
public sealed class AdvertisementManagerPacingTests : AdsFixture
{
    /// <summary>
    /// The squares 9, 25, 49 and 121 are the telling cases: their only divisor above 1 and below
    /// themselves is the square root, so a search that stops one step short of the root would call
    /// them prime. Numbers below 4, negative ones included, are answered with true.
    /// </summary>
    [Theory]
    [InlineData(-7, true)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(9, false)]
    [InlineData(25, false)]
    [InlineData(49, false)]
    [InlineData(97, true)]
    [InlineData(121, false)]
    public void Prime_test_counts_numbers_below_four_as_prime(int number, bool prime) =>
        Assert.Equal(prime, AdvertisementManager.IsPrimeNumber(number));

    /// <summary>
    /// With the prime selector on, a level shows an ad only when it is not prime, and the threshold
    /// is ignored: level 16 shows despite a threshold of 99. With it off, the level must reach the
    /// threshold, so 5 passes a threshold of 5 and 4 does not.
    /// </summary>
    [Theory]
    // level threshold, prime selector, current level, shown
    [InlineData(0, true, 1, false)]
    [InlineData(0, true, 2, false)]
    [InlineData(0, true, 3, false)]
    [InlineData(0, true, 4, true)]
    [InlineData(0, true, 7, false)]
    [InlineData(0, true, 9, true)]
    [InlineData(0, true, 15, true)]
    [InlineData(99, true, 16, true)]
    [InlineData(5, false, 4, false)]
    [InlineData(5, false, 5, true)]
    [InlineData(5, false, 7, true)]
    public void Positive_levels_follow_the_prime_rule_or_the_threshold(int threshold, bool primes, int currentLevel, bool shown)
    {
        CreateManager(m => { m.level = threshold; m.usePrimesSelector = primes; });

        Assert.Equal(shown, AdvertisementManager.WillShowInterstitial(currentLevel));
        // A positive level must leave the saved counter untouched; only occasions without a level
        // are counted.
        Assert.False(Prefs.HasKey(AdvertisementManager.LevelsCounterKey));
    }

    /// <summary>
    /// The counter is raised first and compared afterwards. With threshold 3 and nothing saved the
    /// counts are 1, 2, 3, so the third call is the first to pass; with 5 saved the next count is 6
    /// and passes at once. Counting goes on after the threshold is reached.
    /// </summary>
    [Theory]
    [InlineData(3, 0, new[] { false, false, true, true, true })]
    [InlineData(1, 0, new[] { true, true })]
    [InlineData(0, 0, new[] { true })]
    [InlineData(3, 5, new[] { true, true })]
    public void Occasions_without_a_level_count_in_the_saved_counter_until_the_threshold(int threshold, int savedBefore, bool[] expected)
    {
        if (savedBefore > 0) Prefs.SetInt("OSTREL_levels", savedBefore);
        CreateManager(m => m.level = threshold);

        // ToArray makes each call happen exactly once and before the asserts. Left lazy, the
        // sequence would call the manager again on each enumeration and push the counter up.
        var shown = expected.Select(_ => AdvertisementManager.WillShowInterstitial(0)).ToArray();

        Assert.Equal(expected, shown);
        Assert.Equal(savedBefore + expected.Length, Prefs.GetInt("OSTREL_levels"));
    }

    [Fact]
    public void With_level_3_the_third_occasion_hands_the_first_interstitial_to_a_provider()
    {
        var manager = CreateManager(m => m.level = 3);
        var provider = Register(manager, true)[0];

        // Each request may count only once. If the check and the show both raised the counter, the
        // second request would already pass the threshold of 3.
        var results = Enumerable.Range(0, 4).Select(_ => AdvertisementManager.ShowInterstitial(0, null, InterstitialKind.Any)).ToArray();

        Assert.Equal([false, false, true, true], results);
        Assert.Equal(["interstitial Any", "interstitial Any"], provider.Calls);
    }

    /// <summary>
    /// The refusals are tried in turn: no manager, switch off, flag set. Each has to come before
    /// the counting, or refused occasions would use up the threshold.
    /// </summary>
    [Fact]
    public void No_instance_switched_off_or_no_ads_answer_false_without_counting()
    {
        Assert.False(AdvertisementManager.WillShowInterstitial(0));

        var manager = CreateManager(m => m.enableInterstitial = false);
        Register(manager, true);
        Assert.False(AdvertisementManager.WillShowInterstitial(0));
        Assert.False(AdvertisementManager.IsInterstitialReady());

        manager.enableInterstitial = true;
        Prefs.SetString(manager.noAdsKey, "True");
        Assert.False(AdvertisementManager.WillShowInterstitial(0));
        Assert.False(AdvertisementManager.IsInterstitialReady());
        Assert.False(Prefs.HasKey("OSTREL_levels"));
    }

    [Fact]
    public void A_destroyed_instance_counts_as_absent()
    {
        var manager = CreateManager();
        Register(manager, true);
        GameObject.Destroy(manager.gameObject);
        // Destruction takes effect when a frame runs, so the static entry points are tested only
        // after it.
        Host.RunFrames(1);

        Assert.Null(AdvertisementManager.Instance);
        Assert.False(AdvertisementManager.IsRewardedVideoReady());
        // The callback throws when invoked, which proves that a request without a manager is
        // refused silently rather than reported as Failed.
        Assert.False(AdvertisementManager.ShowRewardedVideo((_, _, _) => throw new InvalidOperationException("not called")));
    }

    [Fact]
    public void A_second_manager_destroys_its_object_and_the_first_stays()
    {
        var first = CreateManager(name: "First");
        var second = CreateManager(name: "Second");
        Host.RunFrames(1);

        Assert.Same(first, AdvertisementManager.Instance);
        Assert.False(second.gameObject.IsAlive());
        // Only the live manager observes requests by message.
        var provider = Register(first, true)[0];
        MessageManager.main.PostNotification(AdvertisementManager.ShowRewardedMessageID, null, null);
        // A single entry also proves that the second manager left no observer behind, since that
        // would have handled the message as well.
        Assert.Equal(["rewarded"], provider.Calls);
    }
}

/// <summary>
/// Covers how providers are ordered at registration and which of them serves a request as the start
/// index moves.
/// </summary>
public sealed class AdvertisementManagerProviderTests : AdsFixture
{
    /// <summary>
    /// An order beyond the end is capped to the current count, and an equal order pushes the
    /// earlier provider back. For orders 1, 0, 1: P0 is capped to index 0, P1 goes in front of it,
    /// and P2 lands at index 1, giving P1 P2 P0. A negative order stays out of the list and
    /// replaces the previous fallback.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 0 }, "P1 P0", "")]
    [InlineData(new[] { 0, 1, 2 }, "P0 P1 P2", "")]
    [InlineData(new[] { 0, 0, 0 }, "P2 P1 P0", "")]
    [InlineData(new[] { 1, 0, 1 }, "P1 P2 P0", "")]
    [InlineData(new[] { -1 }, "", "P0")]
    [InlineData(new[] { 0, -1, -2 }, "P0", "P2")]
    public void Registration_inserts_at_the_capped_order_and_negative_orders_make_the_fallback(int[] orders, string list, string fallback)
    {
        var manager = CreateManager();
        for (var i = 0; i < orders.Length; i++) manager.RegisterAdManager(new FakeProvider("P" + i, orders[i]));

        Assert.Equal(list, string.Join(" ", manager._adManagers));
        Assert.Equal(fallback, manager.fallbackManager?.ToString() ?? "");
    }

    /// <summary>
    /// The start index moves one step per request, not to the place after the provider that served.
    /// With providers 0 and 2 ready the starts are 0, 1, 2, 0; start 1 skips to provider 2 and
    /// start 2 finds it again, hence "0 2 2 0". The fallback is asked only when nobody in the list
    /// is ready.
    /// </summary>
    [Theory]
    // mediation type, readiness of providers, fallback ready (null = none), providers serving consecutive requests
    [InlineData(AdvertisementManager.MediationType.Sequential, new[] { true, true, true }, null, "0 1 2 0 1")]
    [InlineData(AdvertisementManager.MediationType.FirstServed, new[] { true, true, true }, null, "0 0 0")]
    [InlineData(AdvertisementManager.MediationType.FirstServed, new[] { false, true, true }, null, "1 1 1")]
    [InlineData(AdvertisementManager.MediationType.Sequential, new[] { true, false, true }, null, "0 2 2 0")]
    [InlineData(AdvertisementManager.MediationType.Sequential, new[] { false, false }, true, "F F")]
    [InlineData(AdvertisementManager.MediationType.FirstServed, new[] { false }, false, "- -")]
    [InlineData(AdvertisementManager.MediationType.FirstServed, new bool[0], true, "F")]
    [InlineData(AdvertisementManager.MediationType.Sequential, new bool[0], null, "-")]
    public void The_walk_serves_the_first_ready_provider_from_the_rotating_start(
        AdvertisementManager.MediationType type, bool[] ready, bool? fallbackReady, string served)
    {
        var manager = CreateManager(m => m.mediationType = type);
        var providers = Register(manager, ready);
        FakeProvider? fallback = null;
        if (fallbackReady is { } fr)
        {
            fallback = new FakeProvider("F", -1) { Ready = fr };
            manager.RegisterAdManager(fallback);
        }

        var got = new List<string>();
        // The expected string also sets the number of requests, one for each entry.
        foreach (var _ in served.Split(' '))
        {
            // Call counts are taken before each request, so the provider that served it is the one
            // whose count has risen.
            var before = providers.Select(p => p.Calls.Count).ToArray();
            var fallbackBefore = fallback?.Calls.Count ?? 0;
            var shown = manager._ShowInterstitial(null, InterstitialKind.Static);
            var index = Array.FindIndex(providers, p => p.Calls.Count > before[Array.IndexOf(providers, p)]);
            got.Add(index >= 0 ? index.ToString() : fallback != null && fallback.Calls.Count > fallbackBefore ? "F" : "-");
            // The return value has to agree with what the providers saw: true exactly when one of
            // them, or the fallback, was called.
            Assert.Equal(got[^1] != "-", shown);
        }

        Assert.Equal(served, string.Join(" ", got));
        // FirstServed must never move the start, or the first provider would lose its precedence.
        if (type == AdvertisementManager.MediationType.FirstServed) Assert.Equal(0, manager.nextIndexForInterstitial);
    }

    [Fact]
    public void Random_rotation_keeps_the_start_inside_the_list_and_reaches_every_provider()
    {
        var manager = CreateManager(m => m.mediationType = AdvertisementManager.MediationType.Random);
        var providers = Register(manager, true, true, true);

        // All three providers are ready, so the one at the start index serves. If the starts are
        // drawn evenly, the chance of missing a provider in 300 requests is about 3 × (2/3)^300,
        // which is practically zero.
        for (var i = 0; i < 300; i++)
        {
            manager._ShowRewardedVideo(null);
            Assert.InRange(manager.nextIndexForRewarded, 0, 2);
        }

        Assert.All(providers, p => Assert.NotEmpty(p.Calls));
    }

    /// <summary>
    /// Each format is requested once, and all three land on provider 0. With one shared index the
    /// rewarded video would have gone to provider 1. Afterwards each index has moved from 0 to 1 by
    /// itself.
    /// </summary>
    [Fact]
    public void Each_format_rotates_its_own_start_index()
    {
        var manager = CreateManager(m => m.mediationType = AdvertisementManager.MediationType.Sequential);
        var providers = Register(manager, true, true);

        manager._ShowInterstitial(null, InterstitialKind.Any);
        manager._ShowRewardedVideo(null);
        manager._ShowBanner();

        Assert.Equal(["interstitial Any", "rewarded", "banner bottom"], providers[0].Calls);
        Assert.Equal((1, 1, 1), (manager.nextIndexForInterstitial, manager.nextIndexForRewarded, manager.nextIndexForBanner));
    }

    [Fact]
    public void Readiness_asks_the_list_then_the_fallback()
    {
        var manager = CreateManager();
        var providers = Register(manager, false, false);
        Assert.False(AdvertisementManager.IsInterstitialReady());

        // Order -1 makes this the fallback, and its readiness alone turns all three answers to
        // true while the listed providers still say no.
        var fallback = new FakeProvider("F", -1) { Ready = true };
        manager.RegisterAdManager(fallback);
        Assert.True(AdvertisementManager.IsInterstitialReady());
        Assert.True(AdvertisementManager.IsRewardedVideoReady());
        Assert.True(AdvertisementManager.IsBannerReady());

        // The switches win over a ready provider, the fallback included.
        manager.enableRewardedVideo = false;
        manager.enableBanner = false;
        Assert.False(AdvertisementManager.IsRewardedVideoReady());
        Assert.False(AdvertisementManager.IsBannerReady());
        Assert.All(providers, p => Assert.Empty(p.Calls));
    }

    /// <summary>
    /// These screens address a provider directly: readiness is not asked, as both providers here
    /// are not ready, and there is no walk. An index past the end throws instead of being capped as
    /// it is at registration.
    /// </summary>
    [Fact]
    public void Test_and_consent_screens_go_to_the_provider_at_the_index()
    {
        var manager = CreateManager();
        var providers = Register(manager, false, false);

        AdvertisementManager.ShowAdvertisementTest(1);
        AdvertisementManager.ShowConsentWindow(0);

        Assert.Equal(["consent"], providers[0].Calls);
        Assert.Equal(["test"], providers[1].Calls);
        Assert.Throws<ArgumentOutOfRangeException>(() => AdvertisementManager.ShowAdvertisementTest(2));
    }
}

/// <summary>
/// Covers what happens after a request is accepted or refused: the return value, the caller's
/// callback, the music and analytics messages and the flag for a full-screen ad.
/// </summary>
public sealed class AdvertisementManagerResultTests : AdsFixture
{
    [Fact]
    public void Nothing_ready_logs_fails_the_callback_on_the_main_thread_and_unpauses_once()
    {
        var manager = CreateManager();
        Register(manager, false);
        var results = new List<(AdResult, Thread)>();

        var shown = AdvertisementManager.ShowInterstitial(0, r => results.Add((r, Thread.CurrentThread)), InterstitialKind.Any);

        Assert.False(shown);
        Assert.False(AdvertisementManager.isShowingFullScreenAd);
        Assert.True(LogSink.Contains("OSTREL: NO Interstitial ready", LogLevel.Info));
        // No frame has run since the request, so the failure is delivered within the call itself.
        Assert.Equal([(AdResult.Failed, MainThread)], results);
        // The unpause is posted although no pause came before it, so observers must accept an
        // unpause while the music is playing.
        Assert.Equal([AdvertisementManager.UnpauseMusicMessageID], PostedIds());
    }

    /// <summary>
    /// No provider is registered at all, so the type and the amount cannot come from a service;
    /// they are the values the manager fills in for a failure.
    /// </summary>
    [Fact]
    public void An_unserved_rewarded_request_fails_with_the_default_reward()
    {
        CreateManager();
        var results = new List<string>();

        Assert.False(AdvertisementManager.ShowRewardedVideo((r, t, a) => results.Add($"{r} {t} {a}")));

        Assert.Equal(["Failed virtual_currency 1"], results);
        Assert.True(LogSink.Contains("OSTREL: Rewarded Video not shown "));
    }

    [Fact]
    public void An_interstitial_shown_then_closed_on_another_thread_reaches_the_caller_on_the_main_thread()
    {
        var manager = CreateManager();
        var provider = Register(manager, true)[0];
        var results = new List<(AdResult, Thread)>();

        Assert.True(AdvertisementManager.ShowInterstitial(0, r => results.Add((r, Thread.CurrentThread)), InterstitialKind.Video));
        // The pause is posted within the request, before the provider has reported anything.
        Assert.Equal([AdvertisementManager.PauseMusicMessageID], PostedIds());
        Assert.True(LogSink.Contains("OSTREL: Interstitial from provider 0"));

        OnWorker(() =>
        {
            provider.LastInterstitial!(AdResult.Shown);
            provider.LastInterstitial!(AdResult.Closed);
        });
        // The reports have been made on the worker, but the caller hears nothing until a frame
        // drains the queue. Both then arrive in the order in which they were reported.
        Assert.Empty(results);
        Host.RunFrames(1);

        Assert.Equal([(AdResult.Shown, MainThread), (AdResult.Closed, MainThread)], results);
        Assert.Equal([AdvertisementManager.PauseMusicMessageID, AdvertisementManager.UnpauseMusicMessageID], PostedIds());
        // Unlike the callback, the unpause is posted on the reporting thread without waiting for a
        // frame.
        lock (Posted) Assert.NotSame(MainThread, Posted[1].thread);
        // Closed ends an interstitial but does not count as watched, so nothing is tracked.
        Assert.Equal(0, PostedCount("AnalyticsManager.TrackInterstitial"));
    }

    [Fact]
    public void A_rewarded_video_reports_shown_rewarded_closed_with_one_analytics_and_one_unpause()
    {
        var manager = CreateManager();
        var provider = Register(manager, true)[0];
        var results = new List<string>();
        AdvertisementManager.ShowRewardedVideo((r, t, a) => results.Add($"{r} {t} {a} {(Thread.CurrentThread == MainThread ? "main" : "other")}"));

        OnWorker(() =>
        {
            provider.LastRewarded!(AdResult.Shown, "virtual_currency", 1.0);
            provider.LastRewarded!(AdResult.Rewarded, "virtual_currency", 1.0);
            provider.LastRewarded!(AdResult.Closed, "virtual_currency", 1.0);
        });
        Host.RunFrames(1);

        Assert.Equal(["Shown virtual_currency 1 main", "Rewarded virtual_currency 1 main", "Closed virtual_currency 1 main"], results);
        // The exact list shows which report causes which message: Shown posts nothing, Rewarded
        // posts the tracking and Closed the unpause.
        Assert.Equal(
            [AdvertisementManager.PauseMusicMessageID, "AnalyticsManager.TrackRewardedVideo", AdvertisementManager.UnpauseMusicMessageID],
            PostedIds());
    }

    /// <summary>
    /// Five results end the ad: Finished, Skipped, Failed, NotReady and Closed. Shown and Rewarded
    /// leave it running, so the music stays paused and the flag stays set. Only Finished is
    /// tracked. A new result value needs a row here that says on which side it falls.
    /// </summary>
    [Theory]
    [InlineData(AdResult.Finished, true, true)]
    [InlineData(AdResult.Skipped, false, true)]
    [InlineData(AdResult.Failed, false, true)]
    [InlineData(AdResult.NotReady, false, true)]
    [InlineData(AdResult.Closed, false, true)]
    [InlineData(AdResult.Rewarded, false, false)]
    [InlineData(AdResult.Shown, false, false)]
    public void Interstitial_results_track_finished_ones_and_unpause_on_every_end(AdResult result, bool tracked, bool unpaused)
    {
        var manager = CreateManager();
        var provider = Register(manager, true)[0];
        manager._ShowInterstitial(null, InterstitialKind.Any);
        Assert.True(AdvertisementManager.isShowingFullScreenAd);

        // Called without a frame afterwards, so the messages and the flag must be handled in the
        // callback itself, even though the caller passed null.
        provider.LastInterstitial!(result);

        Assert.Equal(tracked ? 1 : 0, PostedCount("AnalyticsManager.TrackInterstitial"));
        Assert.Equal(unpaused ? 1 : 0, PostedCount(AdvertisementManager.UnpauseMusicMessageID));
        Assert.Equal(!unpaused, AdvertisementManager.isShowingFullScreenAd);
    }

    /// <summary>
    /// A refusal differs from a failure: no callback, no messages, only the return value false. The
    /// threshold of 2 refuses the first occasion because its count is 1, and the rewarded video is
    /// stopped by its switch. Callers that wait for a callback must check the return value first.
    /// </summary>
    [Fact]
    public void Requests_refused_by_pacing_or_switches_never_call_the_callback()
    {
        var manager = CreateManager(m => { m.level = 2; m.enableRewardedVideo = false; });
        Register(manager, true);
        var calls = 0;

        Assert.False(AdvertisementManager.ShowInterstitial(0, _ => calls++, InterstitialKind.Any));
        Assert.False(AdvertisementManager.ShowRewardedVideo((_, _, _) => calls++));
        Host.RunFrames(1);

        Assert.Equal(0, calls);
        Assert.Empty(PostedIds());
    }

    [Fact]
    public void Banners_warn_without_an_instance_or_when_switched_off()
    {
        Assert.False(AdvertisementManager.ShowBanner());
        AdvertisementManager.HideBanner();
        // Showing and hiding each log the warning, which makes two; the same holds below for the
        // switched-off banner, whose warning carries the name of the manager's object.
        Assert.Equal(2, LogSink.Messages(LogLevel.Warning).Count(m => m == "Ostrel.AdvertisementManager has not been initialized."));

        var manager = CreateManager(m => m.enableBanner = false, name: "AdsObject");
        var provider = Register(manager, true)[0];
        Assert.False(AdvertisementManager.ShowBanner());
        AdvertisementManager.HideBanner();

        Assert.Equal(2, LogSink.Messages(LogLevel.Warning).Count(m => m == "Banner are not enabled in AdsObject"));
        // With banners off, hiding is refused too and does not reach the provider.
        Assert.Empty(provider.Calls);
    }

    /// <summary>
    /// The first show skips provider 0 and is served by provider 1. Hiding then goes to both listed
    /// providers, including the one that showed nothing. Once provider 1 is no longer ready the
    /// second show falls to the fallback, and the third finds nobody and returns false.
    /// </summary>
    [Fact]
    public void Banners_walk_without_music_and_hide_at_every_listed_provider_but_not_the_fallback()
    {
        var manager = CreateManager(m => m.bannerPosition = BannerPosition.top);
        var providers = Register(manager, false, true);
        var fallback = new FakeProvider("F", -1) { Ready = true };
        manager.RegisterAdManager(fallback);

        Assert.True(AdvertisementManager.ShowBanner());
        AdvertisementManager.HideBanner();
        providers[1].Ready = false;
        Assert.True(AdvertisementManager.ShowBanner());
        fallback.Ready = false;
        Assert.False(AdvertisementManager.ShowBanner());

        Assert.Equal(["hide"], providers[0].Calls);
        Assert.Equal(["banner top", "hide"], providers[1].Calls);
        Assert.Equal(["banner top"], fallback.Calls);
        Assert.True(LogSink.Contains("OSTREL: Banner from provider 1"));
        Assert.True(LogSink.Contains("OSTREL: Banner from fallback provider "));
        Assert.True(LogSink.Contains("OSTREL: Banner not shown "));
        // Banners do not cover the screen, so even the unserved request posts neither a pause nor
        // an unpause.
        Assert.Empty(PostedIds());
    }
}

/// <summary>
/// Covers the saved no-ads flag: how its text is read, what damaged text does and how a purchase is
/// written.
/// </summary>
public sealed class AdvertisementManagerNoAdsTests : AdsFixture
{
    /// <summary>
    /// A null row stores nothing, so a missing key is read as not bought. All of these are valid
    /// states and must not log a warning.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("False", false)]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("FALSE", false)]
    public void The_saved_flag_reads_true_or_false_in_any_letter_case(string? stored, bool bought)
    {
        var manager = CreateManager();
        if (stored != null) Prefs.SetString(manager.noAdsKey, stored);

        Assert.Equal(bought, manager.isNoAdsPurchased());
        Assert.Empty(LogSink.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Reading is stricter than bool.TryParse, which ignores surrounding white space and trailing
    /// null characters and would accept " True" and "True\0". Here both count as damaged, and
    /// damaged means not bought.
    /// </summary>
    [Theory]
    [InlineData("yes")]
    [InlineData("1")]
    [InlineData("")]
    [InlineData(" True")]
    [InlineData("True\0")]
    public void A_damaged_flag_counts_as_not_bought_with_one_warning_and_interstitials_still_show(string stored)
    {
        var manager = CreateManager();
        var provider = Register(manager, true)[0];
        Prefs.SetString(manager.noAdsKey, stored);

        // Each request reads the flag again, yet the three of them may log only one warning
        // between them.
        for (var i = 0; i < 3; i++) Assert.True(AdvertisementManager.ShowInterstitial(0, null, InterstitialKind.Any));

        Assert.Equal(3, provider.Calls.Count);
        Assert.Single(LogSink.Messages(LogLevel.Warning), m => m.Contains("no-ads value", StringComparison.Ordinal));
        // The damaged text stays in the store as it was; reading must not repair or overwrite it.
        Assert.Equal(stored, Prefs.GetString(manager.noAdsKey));
    }

    [Fact]
    public void No_ads_bought_on_another_thread_is_written_on_the_main_thread_and_survives_a_restart()
    {
        var manager = CreateManager();
        var provider = Register(manager, true)[0];

        OnWorker(manager.NoAdsPurchased);
        // The purchase call has only queued the write, so the flag still reads as not bought until
        // the next frame runs on the main thread.
        Assert.False(manager.isNoAdsPurchased());
        Host.RunFrames(1);

        Assert.Equal("True", Prefs.GetString("Zeph.AdvertisementManager.NO_ADS"));
        Assert.False(AdvertisementManager.IsInterstitialReady());
        Assert.True(AdvertisementManager.IsRewardedVideoReady());
        Assert.True(AdvertisementManager.IsBannerReady());

        // Only the preferences survive the reset. The new manager has to find the flag there, as
        // nothing else tells it about the purchase.
        var store = Prefs.Store;
        ProcessState.Reset();
        Prefs.Store = store;
        CreateDispatcher();
        var again = CreateManager();
        Register(again, true);
        Assert.False(AdvertisementManager.ShowInterstitial(0, null, InterstitialKind.Any));
        Assert.True(AdvertisementManager.ShowRewardedVideo(null));
        // Refers to the provider of the first manager: requests after the restart must not reach
        // it.
        Assert.Empty(provider.Calls);
    }
}

/// <summary>
/// Covers requests that arrive over the message bus, where level, callback and sku come as loosely
/// typed entries and have to be checked before use.
/// </summary>
public sealed class AdvertisementManagerMessageTests : AdsFixture
{
    private static void Post(string id, Dictionary<string, object?>? data) => MessageManager.main.PostNotification(id, null, data);

    [Fact]
    public void A_show_interstitial_message_passes_its_level_and_callback()
    {
        var manager = CreateManager();
        var provider = Register(manager, false)[0];
        var results = new List<AdResult>();
        InterstitialCallback callback = results.Add;

        // Refused by pacing, so the callback stays silent. Level 8 is not prime and gets through
        // to the provider, which is not ready, and that is why the second message ends in Failed.
        Post(AdvertisementManager.ShowInterstitialMessageID, new() { ["level"] = 7, ["callback"] = callback });
        Assert.Empty(results); // 7 is prime: paced out
        Post(AdvertisementManager.ShowInterstitialMessageID, new() { ["level"] = 8, ["callback"] = callback });

        Assert.Equal([AdResult.Failed], results);
        // Both messages carried a positive level, so the saved counter was never used.
        Assert.False(Prefs.HasKey("OSTREL_levels"));
        Assert.Empty(provider.Calls);
    }

    /// <summary>
    /// Only a boxed int is accepted; a long or a double with the same value is not converted. The
    /// request is still carried out with level 0, so it raises the counter to 1 and, at the default
    /// threshold, is served.
    /// </summary>
    [Theory]
    [InlineData("8")]
    [InlineData(8.0)]
    [InlineData(8L)]
    public void A_level_that_is_not_an_integer_is_warned_about_and_counts_as_zero(object level)
    {
        var manager = CreateManager();
        var provider = Register(manager, true)[0];

        Post(AdvertisementManager.ShowInterstitialMessageID, new() { ["level"] = level });

        Assert.Single(LogSink.Messages(LogLevel.Warning), m => m.Contains("\"level\"", StringComparison.Ordinal));
        Assert.Equal(1, Prefs.GetInt("OSTREL_levels"));
        Assert.Single(provider.Calls);
    }

    [Fact]
    public void A_callback_of_the_wrong_kind_is_ignored_with_a_warning()
    {
        var manager = CreateManager();
        var provider = Register(manager, true)[0];
        // An interstitial callback has a different signature from the rewarded one, so it cannot
        // be invoked for a video. It throws to expose any attempt to do so.
        InterstitialCallback wrongKind = _ => throw new InvalidOperationException("not called");

        Post(AdvertisementManager.ShowRewardedMessageID, new() { ["callback"] = wrongKind });
        provider.LastRewarded!(AdResult.Closed, "virtual_currency", 1.0);
        Post(AdvertisementManager.ShowRewardedMessageID, null);

        // Both requests reach the provider: a bad callback costs the caller the reports, not the
        // ad. The second message has no data at all, which is allowed and adds no warning.
        Assert.Equal(["rewarded", "rewarded"], provider.Calls);
        Assert.Single(LogSink.Messages(LogLevel.Warning), m => m.Contains("\"callback\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Observers follow the enabled state. The single call after enabling again shows that the
    /// first registration was removed; otherwise one message would request two videos.
    /// </summary>
    [Fact]
    public void A_disabled_manager_observes_no_requests_and_re_enabling_observes_them_once()
    {
        var manager = CreateManager();
        var provider = Register(manager, true)[0];

        manager.enabled = false;
        Post(AdvertisementManager.ShowRewardedMessageID, null);
        Assert.Empty(provider.Calls);

        manager.enabled = true;
        Post(AdvertisementManager.ShowRewardedMessageID, null);
        Assert.Single(provider.Calls);
    }

    /// <summary>
    /// The null row leaves the key out of the data and 42 supplies a value of the wrong type. Both
    /// lead to one warning and leave the flag unset.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(42)]
    public void A_purchase_message_without_a_sku_text_is_warned_about_and_changes_nothing(object? sku)
    {
        var manager = CreateManager();
        var data = new Dictionary<string, object?>();
        if (sku != null) data["sku"] = sku;

        Post("IAPManager.PurchaseSuccess", data);
        // A flag write would only be queued for the main thread, so a frame has to run before its
        // absence means anything.
        Host.RunFrames(1);

        Assert.False(manager.isNoAdsPurchased());
        Assert.Single(LogSink.Messages(LogLevel.Warning), m => m.Contains("\"sku\"", StringComparison.Ordinal));
    }
}
