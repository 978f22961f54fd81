using System.Text.Json;
using Brickway.Engine.Input;
using Brickway.Game.Analytics;
using Brickway.Game.Screens;
using Brickway.Game.UI;
using Brickway.Game.World;
using Brickway.Services;
using Brickway.Services.Ads;
using Brickway.Services.Events;
using Brickway.Services.Settings;
using Mardok.Sdk.Services.Ads;

namespace Brickway.Game.Tests.Ads;

/// <summary>
/// The game booted with the real stand-in services, tuned for a test: loads answer at once, fill as asked, and the
/// warnings the façade shows are caught. Rows are read back from the real event queue.
/// </summary>
public sealed class AdGame : IDisposable
{
    private AdGame(GameHarness game)
    {
        Game = game;
        AdManager.WarningPresenter = (text, seconds) => Warnings.Add((text, seconds));
    }

    public GameHarness Game { get; }

    public List<(string Text, float Seconds)> Warnings { get; } = new();

    public AdNetwork Network => Game.Runtime.GetService<AdNetwork>()!;

    public AdManager Ads => AdManager.Instance!;

    public MaxMediationController Adaptor => Ads.MaxMediation!;

    public NetworkReachability Reachability => (NetworkReachability)Game.Runtime.GetService<INetworkReachability>()!;

    public static ServiceSettings Shipped()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", ServiceSettings.FileName);
        return ServiceSettingsReader.Read(path).Settings!;
    }

    /// <summary>Boots, waits for the ad network and (unless told otherwise) for analytics to be ready.</summary>
    public static AdGame Boot(double fill = 1, bool analytics = true, bool waitForAnalytics = true, Action<GameHarness>? beforeBoot = null, Action<AdGame>? tune = null)
    {
        ServiceSettings settings = Shipped() with { AdFillRate = fill, AdLatencyMin = 0, AdLatencyMax = 0, AnalyticsAvailable = analytics };
        var ad = new AdGame(GameHarness.Boot(steps: 1, configure: o => o with { Services = settings }, beforeBoot: beforeBoot, preset: BootPreset.Play));

        // The network exists from boot and starts a few tenths of a second later: tuned before its first load.
        tune?.Invoke(ad);
        ad.RunUntil(() => ad.Adaptor.IsInitialized, "the ad network did not start");
        if (waitForAnalytics)
        {
            ad.WaitForAnalyticsCheck();
        }

        return ad;
    }

    public void WaitForAnalyticsCheck()
    {
        RunUntil(() => GameServices.Instance?.DependencyCheck is not null, "the dependency check did not start");
        Assert.True(GameServices.Instance!.DependencyCheck!.Wait(TimeSpan.FromSeconds(10)), "the dependency check did not finish");
    }

    /// <summary>Runs until the lobby stands over a built map, the loading overlay gone, with a rewarded video loaded.</summary>
    public void RunUntilLobbyWithVideo() =>
        RunUntil(
            () => MainScreen.Instance is { } l && l.Node.ActiveSelf && MapController.Instance is { IsBuilt: true } &&
                GUIManager.Instance?.LoadingUI?.Node.ActiveSelf != true && Adaptor.IsLoadRewardedAd(),
            "no lobby over a built map, or no video");

    public void RunUntil(Func<bool> condition, string why, float seconds = 30f) =>
        Assert.True(Game.Host.RunUntil(condition, seconds), why);

    /// <summary>Every committed row of the queue, after what was recorded so far is committed.</summary>
    public List<EventRow> Rows()
    {
        EventQueue queue = Game.Runtime.GetService<EventQueue>()!;
        Assert.True(queue.Flush(TimeSpan.FromSeconds(10)));
        return EventQueueReader.ReadAll(queue.Path).Rows!;
    }

    public List<(string Name, string Params)> Analytics() =>
        Rows().Where(r => r.Source == EventSources.Analytics).Select(r => (r.Name, r.Params)).ToList();

    /// <summary>Taps a key for one frame.</summary>
    public void Press(Key key)
    {
        Game.Host.Input.KeyDown(key);
        Game.Host.Step();
        Game.Host.Input.KeyUp(key);
        Game.Host.Step();
    }

    public static string Json(params (string Key, object Value)[] pairs) =>
        JsonSerializer.Serialize(pairs.ToDictionary(p => p.Key, p => p.Value));

    public void Dispose()
    {
        AdManager.WarningPresenter = null;
        Game.Dispose();
    }
}
