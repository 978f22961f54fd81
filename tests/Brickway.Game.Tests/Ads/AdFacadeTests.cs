/*
 * Checks rewarded videos, interstitials and the banner against a booted game: the status returned,
 * the ad on screen, the reward callback, the warnings and the recorded event rows. Each test boots
 * and disposes its own AdGame, which sets the load latency to zero and the fill rate as asked. A
 * typical test waits for a unit to load, requests the ad, then runs the host past the moment when
 * it can be skipped, pays out or can be closed. Key presses are timed against those moments,
 * because too early they do nothing.
 */
using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Engine.UI;
using Brickway.Services.Ads;
using Brickway.Services.Events;
using Mardok.Sdk.Services.Ads;

namespace Brickway.Game.Tests.Ads;

public sealed class AdFacadeTests
{
    /// <summary>
    /// Not tied to being offline: the test with no ad to show expects this row too, with the
    /// reachability left alone.
    /// </summary>
    private const string NoInternetRow = "monetize_reward_no_internet";
    private const string NoInterstitialRow = "monetize_interstitial_no_internet";

    [Fact]
    public void A_watched_rewarded_video_calls_the_callback_with_1_once_per_reward_and_the_next_request_replaces_it()
    {
        using AdGame ad = AdGame.Boot(fill: 1);
        ad.RunUntil(() => ad.Adaptor.IsLoadRewardedAd(), "no rewarded video loaded");
        var first = new List<int>();
        Assert.Equal(AdEnums.RewardAdStatus.ShowVideoReward, ad.Ads.ShowAdsReward(first.Add, "Bonus5Brick", true));
        FullScreenAdView view = ad.Network.CurrentAd!;
        Assert.Equal("Bonus5Brick", view.Info.Placement);
        // Game time stands still under the ad while the ad's own countdown runs on: the reward
        // below arrives before the scale returns to 1.
        Assert.Equal(0f, ad.Game.Runtime.Time.TimeScale);

        // Enter and Esc do nothing while there is nothing to press.
        ad.Game.Host.RunSeconds(1f);
        ad.Press(Key.Enter);
        ad.Press(Key.Escape);
        Assert.Same(view, ad.Network.CurrentAd);
        Assert.False(view.IsLeaving);

        // With the 1 s and the key presses above this passes 5.5 s, by when the reward is paid.
        // The callback has run while the ad is still up, and closing it must not pay a second
        // time.
        ad.Game.Host.RunSeconds(4.5f);
        Assert.Equal([1], first);
        Assert.True(view.CanClose);
        Assert.Equal("Reward granted!", view.Notice);
        ad.Press(Key.Enter);
        Assert.Null(ad.Network.CurrentAd);
        Assert.Equal(1f, ad.Game.Runtime.Time.TimeScale);
        Assert.Equal([1], first);

        // Hidden, the unit reloads at once; the next request's callback takes the reward, not the first one's.
        ad.RunUntil(() => ad.Adaptor.IsLoadRewardedAd(), "the rewarded unit did not reload after closing");
        var second = new List<int>();
        ad.Ads.ShowAdsReward(second.Add, "continue", true);
        ad.Game.Host.RunSeconds(5.5f);
        ad.Press(Key.Enter);
        Assert.Equal([1], first);
        Assert.Equal([1], second);
        Assert.Equal(2, ad.Rows().Count(r => r.Source == EventSources.Ads && r.Name == "reward"));
    }

    [Fact]
    public void A_skipped_video_grants_nothing_says_so_and_a_click_on_it_goes_to_attribution()
    {
        using AdGame ad = AdGame.Boot(fill: 1);
        ad.RunUntil(() => ad.Adaptor.IsLoadRewardedAd(), "no rewarded video loaded");
        var rewards = new List<int>();
        ad.Ads.ShowAdsReward(rewards.Add, "vicvory_gold", true);
        FullScreenAdView view = ad.Network.CurrentAd!;

        // A click on the ad is reported; it opens nothing and the ad plays on.
        Vector2 middle = new(ad.Game.Runtime.Display.ScreenWidth / 2f, ad.Game.Runtime.Display.ScreenHeight / 2f);
        ad.Game.Host.Input.Tap(middle);
        ad.Game.Host.RunFrames(3);
        Assert.Same(view, ad.Network.CurrentAd);

        ad.Game.Host.RunSeconds(2.1f);
        Assert.True(view.CanSkip);

        // Enter never gives the reward up: only Esc (or the pad's east button, or a click on it) skips. (The click
        // on the ad above left the focus on it, where Enter would click it again.)
        ad.Game.Runtime.Interface.SetFocus(null);
        ad.Press(Key.Enter);
        Assert.False(view.IsLeaving);
        ad.Press(Key.Escape);
        // Leaving is not yet gone: the ad stays up for a moment with its notice, so CurrentAd is
        // checked only after the wait.
        Assert.True(view.IsLeaving);
        Assert.Equal("Skipped: no reward", view.Notice);
        ad.Game.Host.RunSeconds(1.5f);
        Assert.Null(ad.Network.CurrentAd);
        // With the 2.1 s and 1.5 s before it, this runs well past the 5.5 s in which a watched
        // video pays, so a reward still pending would show up.
        ad.Game.Host.RunSeconds(5f);
        Assert.Empty(rewards);

        List<EventRow> rows = ad.Rows();
        Assert.Contains(rows, r => r.Source == EventSources.Ads && r.Name == "skipped" && r.Params.Contains("vicvory_gold"));
        // Exactly one row for the one tap: neither Enter nor Esc was counted as a click on the ad.
        EventRow click = Assert.Single(rows, r => r.Source == EventSources.Attribution && r.Name == "event_video_reward_clicked");
        Assert.Equal(AdGame.Json(("clicked_video", "vicvory_gold")), click.Params);
    }

    [Fact]
    public void An_interstitial_shows_its_placement_closes_after_2_seconds_and_reports_impression_and_click()
    {
        using AdGame ad = AdGame.Boot(fill: 1);
        ad.RunUntil(() => ad.Adaptor.IsLoadInterstitial(), "no interstitial loaded");
        Assert.True(ad.Ads.ShowInterstitial("victory_enough", 1));
        FullScreenAdView view = ad.Network.CurrentAd!;
        // Still short of the 2 s; the 0.7 s after the click makes 2.2 s. The click in between
        // neither closes the ad nor holds up its close button.
        ad.Game.Host.RunSeconds(1.5f);
        Assert.False(view.CanClose);
        view.ClickAd();
        ad.Game.Host.RunSeconds(0.7f);
        Assert.True(view.CanClose);

        // The gamepad's east button is Esc's twin.
        ad.Game.Host.Input.Enqueue(s => s.SetPadButton(PadButton.East, true));
        ad.Game.Host.Step();
        ad.Game.Host.Input.Enqueue(s => s.SetPadButton(PadButton.East, false));
        ad.Game.Host.Step();
        Assert.Null(ad.Network.CurrentAd);

        List<EventRow> attribution = ad.Rows().Where(r => r.Source == EventSources.Attribution && r.Name.StartsWith("event_", StringComparison.Ordinal)).ToList();
        // The impression's key repeats the whole event name, while the click's key goes without
        // the event_ prefix. The list is exact, so order and count matter too.
        Assert.Equal(
            [("event_interstitial_ad_impression", AdGame.Json(("event_interstitial_ad_impression", "victory_enough"))),
             ("event_interstitial_ad_clicked", AdGame.Json(("interstitial_ad_clicked", "victory_enough")))],
            attribution.Select(r => (r.Name, r.Params)));
    }

    [Fact]
    public void With_no_rewarded_video_an_interstitial_is_shown_that_grants_nothing_and_with_neither_the_player_is_warned()
    {
        using AdGame ad = AdGame.Boot(fill: 1, tune: a => a.Network.SetFillRate(AdGame.Shipped().RewardedAdUnitId, 0));
        // The rewarded unit was set to no fill before its first load. Both waits are needed: the
        // interstitial must be ready and the rewarded failure must have come in before the request
        // is made.
        ad.RunUntil(() => ad.Adaptor.IsLoadInterstitial(), "no interstitial loaded");
        ad.RunUntil(() => ad.Adaptor.rewardedRetryAttempt > 0, "the rewarded unit did not fail");

        var rewards = new List<int>();
        Assert.Equal(AdEnums.RewardAdStatus.ShowInterstitialReward, ad.Ads.ShowAdsReward(rewards.Add, "defeat", true));
        Assert.Equal(AdFormat.Interstitial, ad.Network.CurrentAd!.Info.Format);
        Assert.Equal("defeat", ad.Network.CurrentAd.Info.Placement);
        ad.Game.Host.RunSeconds(2.5f);
        // Set before the close, because closing reloads the unit at once; any later, that reload
        // could fill and the second request would find an interstitial again.
        ad.Network.SetFillRate(ad.Adaptor.InterstitialAdUnitId, 0);
        ad.Press(Key.Enter);
        ad.Game.Host.RunSeconds(1f);
        Assert.Empty(rewards);
        Assert.Empty(ad.Warnings);

        ad.RunUntil(() => !ad.Adaptor.IsLoadInterstitial() && ad.Adaptor.interstitialRetryAttempt > 0, "the interstitial unit did not fail");
        Assert.Equal(AdEnums.RewardAdStatus.NoVideoNoInterstitialReward, ad.Ads.ShowAdsReward(rewards.Add, "defeat", true));
        Assert.Equal([(AdManager.NoVideoText, 2f)], ad.Warnings);
        Assert.Empty(rewards);

        string reason = AdGame.Json(("Reason", "defeat"), ("detail", ""));
        // Covers both requests together: two Monetize_no_reward rows, but the other two names once
        // each. Login is left out, being no ad event.
        Assert.Equal(
            [("Monetize_no_reward", "{}"), ("Monetize_no_reward", "{}"), (NoInternetRow, reason), (NoInterstitialRow, reason)],
            ad.Analytics().Where(r => r.Name != "Login"));
    }

    [Fact]
    public void Offline_a_rewarded_request_warns_grants_nothing_and_logs_exactly_the_two_no_internet_events()
    {
        using AdGame ad = AdGame.Boot(fill: 1);
        ad.RunUntil(() => ad.Adaptor.IsLoadRewardedAd(), "no rewarded video loaded");
        // Cut off only once the video has loaded, so the refusal comes from the missing connection
        // and not from a missing ad.
        ad.Reachability.Offline = true;
        var rewards = new List<int>();
        Assert.Equal(AdEnums.RewardAdStatus.NoInternet, ad.Ads.ShowAdsReward(rewards.Add, "UpgradeStartBlock", true));
        Assert.Null(ad.Network.CurrentAd);
        // Longer than a video takes to pay, so a reward that came late would be caught.
        ad.Game.Host.RunSeconds(6f);
        Assert.Empty(rewards);
        Assert.Equal([(AdManager.NoInternetText, 2f)], ad.Warnings);
        string reason = AdGame.Json(("Reason", "UpgradeStartBlock"), ("detail", ""));
        Assert.Equal([(NoInternetRow, reason), (NoInterstitialRow, reason)], ad.Analytics().Where(r => r.Name != "Login"));
    }

    [Fact]
    public void Kind_ids_banner_and_the_interface_edge_behave_as_the_callers_expect()
    {
        using AdGame ad = AdGame.Boot(fill: 1, waitForAnalytics: false);
        int closed = 0;
        ad.Ads.onClosed = () => closed++;
        // Kind 0 waits for no load: asking and showing both answer true and run onClosed on the
        // spot, so the count goes to 1 and then 2.
        Assert.True(ad.Ads.IsInterstitialLoaded(0));
        Assert.Equal(1, closed);
        Assert.True(ad.Ads.ShowInterstitial("anything", 0));
        Assert.Equal(2, closed);
        Assert.False(ad.Ads.ShowInterstitial("anything", 3));
        Assert.False(ad.Ads.ShowInterstitial("anything", 4));
        Assert.False(ad.Ads.HideInterstitial(1));
        Assert.Throws<NotImplementedException>(() => ad.Ads.OnBack());

        // The lobby's moment asked for the banner already; any id shows that same one banner.
        ad.RunUntil(() => ad.Network.IsBannerShowing, "the banner is not showing");
        BannerView banner = ad.Network.BannerViewOnScreen!;
        Assert.True(ad.Ads.ShowBanner(7));
        Assert.Same(banner, ad.Network.BannerViewOnScreen);

        // The interface ends where the strip begins.
        ad.Game.Host.RunFrames(2);
        Rect window = UILayout.CanvasRect(ad.Game.Runtime.Display);
        Assert.Equal(ad.Network.Options.BannerHeight, ad.Game.Runtime.Interface.BottomInset);
        // The strip must end at the full canvas height and start BannerHeight above that, and the
        // screen layer must end exactly where the strip starts. Two decimals leave room for float
        // sums.
        Assert.Equal(window.Height, banner.StripRect.Y + banner.StripRect.Height, 2);
        Assert.Equal(window.Height - ad.Network.Options.BannerHeight, banner.StripRect.Y, 2);
        Canvas screens = Game.UI.GUIManager.Instance!.LayerScreen!;
        Rect layer = screens.Node.GetComponent<RectTransform>()!.LastRect;
        Assert.Equal(banner.StripRect.Y, layer.Y + layer.Height, 2);

        // Hidden by id 1 though 7 was the last one shown: the id does not pick a banner.
        Assert.True(ad.Ads.HideBanner(1));
        // The interface needs frames to take back the strip's height before the inset and LastRect
        // are read.
        ad.Game.Host.RunFrames(2);
        Assert.Equal(0f, ad.Game.Runtime.Interface.BottomInset);
        Assert.Equal(window.Height, screens.Node.GetComponent<RectTransform>()!.LastRect.Height, 2);
    }
}
