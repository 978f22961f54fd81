using Brickway.Engine.Input;
using Brickway.Services.Events;

namespace Brickway.Game.Tests.Ads;

/// <summary>Failed loads are retried after 2, 4, 8, 16, 32 and then 64 s of game time; a success starts the count again.</summary>
public sealed class AdaptorRetryTests
{
    // The retries wait in game time: a faster clock keeps the test short without changing what is measured.
    private const float TimeScale = 8f;

    [Fact]
    public void Seven_rewarded_failures_wait_2_4_8_16_32_64_and_64_seconds()
    {
        using AdGame ad = AdGame.Boot(fill: 0, waitForAnalytics: false);
        ad.Game.Runtime.Time.TimeScale = TimeScale;
        List<float> loads = LoadTimes(ad, ad.Adaptor.RewardedAdUnitId, count: 8);
        AssertGaps(loads, [2, 4, 8, 16, 32, 64, 64]);
        Assert.Equal(7, ad.Adaptor.rewardedRetryAttempt);
    }

    [Fact]
    public void Three_interstitial_failures_wait_2_4_8_and_after_a_success_the_next_failure_waits_2_again()
    {
        using AdGame ad = AdGame.Boot(fill: 0, waitForAnalytics: false);
        ad.Game.Runtime.Time.TimeScale = TimeScale;
        string unit = ad.Adaptor.InterstitialAdUnitId;
        List<float> loads = LoadTimes(ad, unit, count: 3);
        ad.RunUntil(() => ad.Adaptor.interstitialRetryAttempt == 3, "the third load did not fail");
        ad.Network.SetFillRate(unit, 1);
        loads.AddRange(LoadTimes(ad, unit, count: 1, already: ad.Network.LoadRequests(unit)));
        AssertGaps(loads, [2, 4, 8]);
        ad.RunUntil(() => ad.Adaptor.IsLoadInterstitial(), "the fourth load did not fill");
        Assert.Equal(0, ad.Adaptor.interstitialRetryAttempt);

        // Shown and closed (Esc, once the close button is up): the unit reloads at once, that load fails, the next waits 2 s.
        ad.Network.SetFillRate(unit, 0);
        Assert.True(ad.Ads.ShowInterstitial("Qualified", 1));
        ad.Game.Host.RunSeconds(2.2f);
        Assert.True(ad.Network.CurrentAd!.CanClose);
        int before = ad.Network.LoadRequests(unit);
        ad.Press(Key.Escape);
        Assert.Null(ad.Network.CurrentAd);
        List<float> after = LoadTimes(ad, unit, count: 2, already: before);
        AssertGaps(after, [2]);
        Assert.Equal(TimeScale, ad.Game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_build_s_kinds_seven_start_the_interstitial_rewarded_and_banner_units_and_touch_no_other()
    {
        using AdGame ad = AdGame.Boot(fill: 1, waitForAnalytics: false);
        ad.RunUntil(() => ad.Adaptor.IsLoadInterstitial() && ad.Adaptor.IsLoadRewardedAd(), "the first loads did not fill");
        List<EventRow> rows = ad.Rows().Where(r => r.Source == EventSources.Ads).ToList();
        string[] loaded = rows.Where(r => r.Name == "load").Select(r => r.Params).Distinct().ToArray();
        Assert.Contains(AdGame.Json(("unit", ad.Adaptor.InterstitialAdUnitId)), loaded);
        Assert.Contains(AdGame.Json(("unit", ad.Adaptor.RewardedAdUnitId)), loaded);
        Assert.Contains(AdGame.Json(("unit", ad.Adaptor.BannerAdUnitId)), loaded);
        Assert.Equal(3, loaded.Length);
        Assert.Single(rows, r => r.Name == "banner_create" && r.Params == AdGame.Json(("unit", ad.Adaptor.BannerAdUnitId), ("position", "BottomCenter")));
        Assert.DoesNotContain(rows, r => r.Name.StartsWith("mrec_", StringComparison.Ordinal));
        Assert.Equal(0, ad.Network.LoadRequests(ad.Adaptor.RewardedInterstitialAdUnitId));
        Assert.Equal(0, ad.Network.LoadRequests(ad.Adaptor.MRecAdUnitId));
    }

    /// <summary>Game times of the unit's next <paramref name="count"/> loads.</summary>
    private static List<float> LoadTimes(AdGame ad, string unit, int count, int already = 0)
    {
        var times = new List<float>();
        int seen = already;
        while (times.Count < count)
        {
            ad.RunUntil(() => ad.Network.LoadRequests(unit) > seen, $"load {times.Count + 1} of {count} did not come", 200f / TimeScale);
            seen = ad.Network.LoadRequests(unit);
            times.Add(ad.Game.Runtime.Time.Time);
        }

        return times;
    }

    private static void AssertGaps(List<float> times, float[] expected)
    {
        float[] gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
        Assert.Equal(expected.Length, gaps.Length);
        for (int i = 0; i < gaps.Length; i++)
        {
            // The failure reaches the adaptor a frame or two after the load: the wait starts then.
            Assert.InRange(gaps[i], expected[i], expected[i] + 0.5f);
        }
    }
}
