using Brickway.Engine.Hosting;
using Brickway.Game.Content;
using Brickway.Services;
using Brickway.Services.Ads;
using Brickway.Services.Analytics;
using Brickway.Services.Attribution;
using Brickway.Services.Events;
using Brickway.Services.Settings;
using Brickway.Services.Social;

namespace Brickway.Game;

/// <summary>
/// Sets up the outside services on a runtime, each unless a test has put its own there first: reachability,
/// haptics, the clock, the event queue in the data folder (and its uploader when the settings name a collector), the
/// analytics, messaging, attribution and social stand-ins, and the ad network with the game's house ad.
/// </summary>
internal static class ServiceSetup
{
    public static GameOptions Install(Runtime runtime, GameOptions options)
    {
        ServiceSettings settings = options.Services ?? ReadShipped();
        options = options with { Services = settings };
        Add<INetworkReachability>(runtime, () => new NetworkReachability(options.Offline));
        Add<IHaptics>(runtime, () => new DesktopHaptics());
        Add<IClock>(runtime, () => new SystemClock());

        string runId = Guid.NewGuid().ToString("D");
        EventQueue? openedHere = null;
        if (options.RecordsEvents && runtime.GetService<EventQueue>() is null && EventQueue.Open(options.DataDirectory, runId, runtime.Log) is EventQueue opened)
        {
            openedHere = opened;
            runtime.AddService(opened);
        }

        EventQueue? queue = runtime.GetService<EventQueue>();
        string deviceId = options.RecordsEvents ? DeviceIdentity.LoadOrCreate(options.DataDirectory, runtime.Log) : UnrecordedDevice;
        Add(runtime, () => new AnalyticsSdk(queue, settings.AnalyticsAvailable));
        Add(runtime, () => new MessagingSdk());
        Add(runtime, () => new AttributionSdk(queue, deviceId));
        Add(runtime, () => new SocialSdk(queue));
        Add(runtime, () => new AdNetwork(runtime, AdOptions(settings, runtime.Seed), runtime.GetService<INetworkReachability>()!, queue)
        {
            Creative = new HouseAdCreative(runtime),
        });

        if (queue is not null && settings.CollectorUrl.Length > 0 && runtime.GetService<EventUploader>() is null)
        {
            var uploader = new EventUploader(queue.Path, settings.CollectorUrl, deviceId, runtime.Log);
            uploader.Follow(queue);
            runtime.AddService(uploader, disposeAtShutdown: true);
            uploader.Start();
        }

        // Owned after the uploader, so closed before it (the last handed over goes first): the writer commits what
        // waits and stops, and only then does the uploader let go of the queue.
        if (openedHere is not null)
        {
            runtime.AddService(openedHere, disposeAtShutdown: true);
        }

        return options;
    }

    /// <summary>The ad network's dashboard: the units the settings name, each with its format.</summary>
    public static AdNetworkOptions AdOptions(ServiceSettings settings, int seed) => new()
    {
        Units = new Dictionary<string, AdFormat>
        {
            [settings.InterstitialAdUnitId] = AdFormat.Interstitial,
            [settings.RewardedAdUnitId] = AdFormat.Rewarded,
            [settings.BannerAdUnitId] = AdFormat.Banner,
        },
        FillRate = settings.AdFillRate,
        LatencyMin = settings.AdLatencyMin,
        LatencyMax = settings.AdLatencyMax,
        Seed = seed,
    };

    /// <summary>The device a boot that records no events names (no identity file is made for it).</summary>
    public const string UnrecordedDevice = "unrecorded";

    private static ServiceSettings ReadShipped()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", ServiceSettings.FileName);
        (ServiceSettings? settings, string? error) = ServiceSettingsReader.Read(path);
        return settings ?? throw new InvalidOperationException(error);
    }

    private static void Add<T>(Runtime runtime, Func<T> make)
        where T : class
    {
        if (runtime.GetService<T>() is null)
        {
            runtime.AddService(make());
        }
    }
}
