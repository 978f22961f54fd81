/*
 * Checks the game's analytics from the logging calls of AnalyticManager down to the rows that land
 * in the event queue. Each test boots a game through AdGame, logs something, lets frames run where
 * the result needs time, and compares the rows with what should have been kept. Two tests register
 * their own queue and SDK before boot, so that the dependency check is still pending when the
 * first events are logged. The others boot with the check settled one way or the other, and cover
 * a failed check, the name and parameters of the loggers, and a click made offline. A successful
 * start writes a Login row of its own, so tests either expect that row or filter it out.
 */
using Brickway.Engine.Diagnostics;
using Brickway.Game.Analytics;
using Brickway.Game.Core.Statics;
using Brickway.Game.Tests.Ads;
using Brickway.Services.Analytics;
using Brickway.Services.Events;
using Mardok.Sdk.Services.Ads;

namespace Brickway.Game.Tests.Analytics;

public sealed class AnalyticsTests
{
    [Fact]
    public void Events_before_analytics_is_ready_are_dropped_and_Login_follows_once_when_it_is()
    {
        // A check that takes a second, so the first frames surely come before it.
        using AdGame ad = AdGame.Boot(fill: 0, waitForAnalytics: false, beforeBoot: game =>
        {
            // The queue is opened in the game's own data directory and handed to the runtime to
            // dispose at shutdown, so the test must not dispose it itself. It has to exist before
            // the SDK, which takes it in its constructor.
            EventQueue queue = EventQueue.Open(game.DataDirectory, "test-run", game.Runtime.Log)!;
            game.Runtime.AddService(queue, disposeAtShutdown: true);
            game.Runtime.AddService(new AnalyticsSdk(queue, available: true, TimeSpan.FromSeconds(1)));
        });
        Assert.False(GameServices.Instance!.AnalyticsInited);
        AnalyticManager.LogEvent("early_event");
        ad.Reachability.Offline = true;
        // The refused ad falls in the same not-ready window as early_event, so anything this call
        // logs must be dropped too. The exact list compared further down would show it if it were
        // kept.
        Assert.Equal(AdEnums.RewardAdStatus.NoInternet, ad.Ads.ShowAdsReward(null, "Bonus5Brick", true));
        Assert.Equal([(AdManager.NoInternetText, 2f)], ad.Warnings);

        ad.WaitForAnalyticsCheck();
        Assert.True(GameServices.Instance.AnalyticsInited);
        Assert.Equal(AnalyticsSdk.DefaultAppName, GameServices.Instance.AnalyticsApp!.Name);
        // A second of frames after the check gives a late event or a second Login time to appear
        // before the rows are read.
        ad.Game.Host.RunSeconds(1f);
        // The whole list is compared, which proves two things at once: early_event was dropped
        // rather than held back and sent later, and Login was written once.
        Assert.Equal([("Login", "{}")], ad.Analytics());
        Assert.True(ad.Game.Log.Contains(LogLevel.Info, "Analytics is ready."));

        // The messaging token came on its own thread and was kept.
        Assert.True(SpinWait.SpinUntil(() => GameServices.Instance.MessageToken.Length > 0, TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void The_games_own_gate_drops_events_until_its_start_up_found_analytics_ready_even_where_the_sdk_would_take_them()
    {
        // Declared outside the boot callback because the test body needs the same SDK instance
        // afterwards.
        AnalyticsSdk? sdk = null;
        using AdGame ad = AdGame.Boot(fill: 0, waitForAnalytics: false, beforeBoot: game =>
        {
            EventQueue queue = EventQueue.Open(game.DataDirectory, "test-run", game.Runtime.Log)!;
            game.Runtime.AddService(queue, disposeAtShutdown: true);
            sdk = new AnalyticsSdk(queue, available: true, TimeSpan.FromSeconds(1.5));

            // Checked once already (as by an earlier start in the same process): the SDK itself takes events from
            // now on, so only the game's own gate can hold them until the game's start-up is through.
            Assert.Equal(DependencyStatus.Available, sdk.CheckAndFixDependenciesAsync().Result);
            game.Runtime.AddService(sdk);
        });
        // The SDK already has an instance while the game's flag is still false. Without this pair
        // of checks, a drop could not be pinned on the game's own gate.
        Assert.NotNull(sdk!.DefaultInstance);
        Assert.False(GameServices.Instance!.AnalyticsInited);
        AnalyticManager.LogEvent("early_event");
        // A second route in: the named loggers must be stopped by the gate just as the plain
        // LogEvent is.
        AnalyticManager.M_LogRewardShow("Bonus5Brick", "");

        ad.WaitForAnalyticsCheck();
        ad.Game.Host.RunSeconds(1f);
        Assert.Equal([("Login", "{}")], ad.Analytics());
    }

    [Fact]
    public void A_failed_dependency_check_logs_nothing_tells_the_player_nothing_and_still_starts_attribution_and_social()
    {
        using AdGame ad = AdGame.Boot(fill: 1, analytics: false);
        // With analytics off the check ends in UnavailableMissing, so the flag stays false even
        // though start-up is through.
        Assert.False(GameServices.Instance!.AnalyticsInited);
        Assert.True(ad.Game.Log.Contains(LogLevel.Error, "Could not resolve all analytics dependencies: UnavailableMissing"));
        AnalyticManager.LogEvent("after_failure");
        AnalyticManager.M_LogRewardShow("Bonus5Brick", "");
        ad.Game.Host.RunSeconds(1f);

        List<EventRow> rows = ad.Rows();
        // User properties are ruled out along with events, since both are kept under sources of
        // their own in the same queue.
        Assert.DoesNotContain(rows, r => r.Source is EventSources.Analytics or EventSources.UserProperty);
        Assert.Contains(rows, r => r.Source == EventSources.Social && r.Name == "init");
        Assert.Contains(rows, r => r.Source == EventSources.Attribution && r.Name == "sdk_start");
        Assert.Empty(ad.Warnings);
        Assert.Equal(string.Empty, GameServices.Instance.MessageToken);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the call to make, and the expected name and
    /// parameters. The calls are lambdas because the rows are built before the test has booted a
    /// game; they must run only after that. Parameters are compared as JSON text, so types show:
    /// the amount 5 stands without quotes, the level "4" with them. Names keep their case, as
    /// "Monetize_no_reward" does.
    /// </summary>
    public static TheoryData<string, Action, string, string> Loggers => new()
    {
        { "click", () => AnalyticManager.M_LogClickVideo("r", "d"), "monetize_reward_click", Pair("r", "d") },
        { "no reward", () => AnalyticManager.M_LogNoReward("r", "d"), "monetize_no_reward", Pair("r", "d") },
        { "no interstitial", () => AnalyticManager.M_LogNoInterstitial("r", "d"), "monetize_no_interstitial", Pair("r", "d") },
        { "reward failed", () => AnalyticManager.M_LogRewardFailed("r", "d"), "monetize_reward_failed", Pair("r", "d") },
        { "reward skipped", () => AnalyticManager.M_LogRewardSkipped("r", "d"), "monetize_reward_skipped", Pair("r", "d") },
        { "interstitial failed", () => AnalyticManager.M_LogInterstitialFailed("r", "d"), "monetize_interstitial_failed", Pair("r", "d") },
        { "reward show", () => AnalyticManager.M_LogRewardShow("r", "d"), "monetize_reward_show", Pair("r", "d") },
        { "reward success", () => AnalyticManager.M_LogRewardSuccess("r", "d"), "monetize_reward_success", Pair("r", "d") },
        { "interstitial success", () => AnalyticManager.M_LogInterstitialSuccess("r", "d"), "monetize_interstitial_success", Pair("r", "d") },
        { "reward no internet", () => AnalyticManager.M_LogRewardNoInternet("r", "d"), "monetize_reward_no_internet", Pair("r", "d") },
        { "interstitial no internet", () => AnalyticManager.M_LogInterstitialNoInternet("r", "d"), "monetize_interstitial_no_internet", Pair("r", "d") },
        { "neither", () => AnalyticManager.M_LogNoRewardNoInterstitial("r", "d"), "monetize_no_reward_no_interstitial", Pair("r", "d") },
        { "watch ads", () => AnalyticManager.LogWatchAds("Bonus5Brick", 5), "watch_ads", """{"Reason":"Bonus5Brick","Amount":5}""" },
        { "one pair", () => AnalyticManager.LogEvent("level_start", "level", "4"), "level_start", """{"level":"4"}""" },
        { "bare", () => AnalyticManager.LogEvent("Monetize_no_reward"), "Monetize_no_reward", "{}" },
        { "user property", () => AnalyticManager.SetAnalyticsUserProperties(UserProperties.GEM, "12"), "gem", """{"value":"12"}""" },
        { "video click", () => Context.ShowVideoAds("shop", null), "monetize_reward_click", Pair("shop", "") },
    };

    [Theory]
    [MemberData(nameof(Loggers))]
    public void Every_logger_records_its_event_name_and_parameters(string what, Action log, string name, string parameters)
    {
        using AdGame ad = AdGame.Boot(fill: 0);
        // Exactly one row may remain after the filter, so a logger that writes nothing fails here
        // just as one that writes twice does. Login and the ad rows are left out because the boot
        // or the ads may add them.
        log();
        (string Name, string Params) row = Assert.Single(ad.Rows().Where(r => r.Name != "Login" && r.Source != EventSources.Ads && r.Source is EventSources.Analytics or EventSources.UserProperty).Select(r => (r.Name, r.Params)));
        Assert.True((name, parameters) == row, $"{what}: expected {name} {parameters}, got {row.Name} {row.Params}");
    }

    [Fact]
    public void The_video_click_offline_also_reports_the_missing_network()
    {
        using AdGame ad = AdGame.Boot(fill: 0);
        // Offline is set after boot, so start-up itself ran with the network there and only the
        // click meets its absence.
        ad.Reachability.Offline = true;
        Context.ShowVideoAds("shop", () => throw new InvalidOperationException("nothing calls the kept callback"));
        ad.Game.Host.RunSeconds(1f);
        // The order counts: the click is recorded first and the missing network second, both with
        // the same reason and an empty detail.
        Assert.Equal(
            [("monetize_reward_click", Pair("shop", "")), ("monetize_reward_no_internet", Pair("shop", ""))],
            ad.Analytics().Where(r => r.Name != "Login"));
    }

    /// <summary>
    /// The result is matched as text, so the order of the two keys and their case, "Reason" but
    /// "detail", are part of what is checked.
    /// </summary>
    private static string Pair(string reason, string detail) => AdGame.Json(("Reason", reason), ("detail", detail));
}
