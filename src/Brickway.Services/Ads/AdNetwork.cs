using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;
using Brickway.Services.Events;

namespace Brickway.Services.Ads;

/// <summary>
/// The ad network stand-in, an SDK of our own: it starts after a short while, loads ads for the units its dashboard
/// knows with a seeded latency and fill rate (failing with real error codes: no fill, no network, unknown unit, not
/// started), and shows them as full-screen overlays and a bottom banner drawn by the game over everything else.
/// Every event reaches its listeners on the main loop, in the network's pump, one frame after its cause at the
/// earliest. While a full-screen ad is up the game stands still (its time scale is 0), as a phone game does behind an
/// ad. Everything it is asked and everything it does is recorded in the event queue.
/// </summary>
public sealed partial class AdNetwork
{
    public const string NetworkName = "Brickway House Ads";

    /// <summary>Sort order of the banner's canvas; full-screen ads lie above it.</summary>
    public const int BannerSortOrder = 900;

    public const int FullScreenSortOrder = 1000;

    private readonly Runtime runtime;
    private readonly INetworkReachability network;
    private readonly IEventRecorder? recorder;
    private readonly Random random;
    private readonly Dictionary<string, UnitState> units = new(StringComparer.Ordinal);
    private readonly List<(double Due, Action Act)> timers = new();
    private readonly List<Action> due = new();
    private SceneNode? home;
    private string? sdkKey;
    private bool initializing;
    private float savedTimeScale = 1f;
    private readonly Dictionary<string, double> unitFillRates = new(StringComparer.Ordinal);

    public AdNetwork(Runtime runtime, AdNetworkOptions options, INetworkReachability network, IEventRecorder? recorder)
    {
        this.runtime = runtime;
        this.network = network;
        this.recorder = recorder;
        Options = options;
        FillRate = options.FillRate;
        random = new Random(options.Seed);
    }

    /// <summary>Share of loads that fill, 0…1, for units without a rate of their own (see <see cref="SetFillRate"/>).</summary>
    public double FillRate { get; set; }

    /// <summary>Gives one unit a fill rate of its own, as a network's dashboard can; none returns it to <see cref="FillRate"/>.</summary>
    public void SetFillRate(string unitId, double? rate)
    {
        if (rate is double r)
        {
            unitFillRates[unitId] = Math.Clamp(r, 0, 1);
        }
        else
        {
            unitFillRates.Remove(unitId);
        }
    }

    public AdNetworkOptions Options { get; }

    public AdUnitEvents Interstitial { get; } = new();

    public AdUnitEvents Rewarded { get; } = new();

    public AdUnitEvents RewardedInterstitial { get; } = new();

    public AdUnitEvents Banner { get; } = new();

    /// <summary>Raised once, on the main loop, when the SDK has started.</summary>
    public event Action? OnSdkInitializedEvent;

    public bool IsInitialized { get; private set; }

    public string? UserId { get; private set; }

    /// <summary>The house ad the shown ads carry; none shows a plain card.</summary>
    public IAdCreative? Creative { get; set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAdView? CurrentAd { get; private set; }

    /// <summary>The banner's view while it is created (shown or not).</summary>
    public BannerView? BannerViewOnScreen { get; private set; }

    /// <summary>Loads asked of the network so far, per unit id (a developer's count; the event queue has each one).</summary>
    public int LoadRequests(string unitId) => units.TryGetValue(unitId, out UnitState? u) ? u.LoadRequests : 0;

    public void SetUserId(string userId) => UserId = userId;

    /// <summary>The key is checked at start-up; it is never recorded or logged.</summary>
    public void SetSdkKey(string key) => sdkKey = key;

    /// <summary>Starts the SDK; <see cref="OnSdkInitializedEvent"/> follows after <see cref="AdNetworkOptions.InitTime"/>.</summary>
    public void InitializeSdk()
    {
        if (initializing || IsInitialized)
        {
            return;
        }

        initializing = true;
        EnsureHome();
        Record("sdk_init", []);
        After(Options.InitTime, () =>
        {
            initializing = false;
            if (string.IsNullOrEmpty(sdkKey))
            {
                runtime.Log.Error("The ad network was started without an SDK key; no ad will load.");
                return;
            }

            IsInitialized = true;
            OnSdkInitializedEvent?.Invoke();
        });
    }

    public void LoadAd(string unitId)
    {
        UnitState unit = Unit(unitId);
        unit.LoadRequests++;
        Record("load", [new EventParam("unit", unitId)]);
        if (unit.Phase is UnitPhase.Loading or UnitPhase.Ready or UnitPhase.Showing)
        {
            // One request in flight per unit; a loaded ad stays loaded until it is shown.
            return;
        }

        if (!IsInitialized)
        {
            Fail(unit, AdErrorCode.SdkNotInitialized, "The SDK has not finished starting.", 0);
            return;
        }

        if (unit.Format is not AdFormat format || format is AdFormat.Banner or AdFormat.MRec)
        {
            Fail(unit, AdErrorCode.InvalidAdUnitId, $"Ad unit '{unitId}' is not a full-screen unit of this app.", 0);
            return;
        }

        unit.Phase = UnitPhase.Loading;
        double latency = NextLatency();
        After(latency, () =>
        {
            // The network decides when it answers, at the fill rate of that moment.
            bool fills = random.NextDouble() < FillRateOf(unitId);
            if (!network.IsReachable)
            {
                Fail(unit, AdErrorCode.NoNetwork, "The device is offline.", latency);
            }
            else if (!fills)
            {
                Fail(unit, AdErrorCode.NoFill, "No ad to show for this request.", latency);
            }
            else
            {
                unit.Phase = UnitPhase.Ready;
                Record("loaded", [new EventParam("unit", unitId), new EventParam("latency_ms", (long)(latency * 1000))]);
                EventsOf(format).Loaded(unitId, Info(unit, string.Empty));
            }
        });
    }

    public bool IsAdReady(string unitId) => units.TryGetValue(unitId, out UnitState? u) && u.Phase == UnitPhase.Ready;

    /// <summary>Shows the unit's loaded ad with a placement; a unit with nothing loaded, or a second full-screen ad, fails to display.</summary>
    public void ShowAd(string unitId, string placement)
    {
        UnitState unit = Unit(unitId);
        placement ??= string.Empty;
        Record("show", [new EventParam("unit", unitId), new EventParam("placement", placement)]);
        if (unit.Format is not AdFormat format || format is AdFormat.Banner or AdFormat.MRec)
        {
            return;
        }

        AdInfo info = Info(unit, placement);
        if (unit.Phase != UnitPhase.Ready || CurrentAd is not null)
        {
            AdErrorCode code = unit.Phase != UnitPhase.Ready ? AdErrorCode.AdNotReady : AdErrorCode.FullscreenAdAlreadyShowing;
            Record("display_failed", [new EventParam("unit", unitId), new EventParam("placement", placement), new EventParam("code", (long)code)]);
            Post(() => EventsOf(format).DisplayFailed(unitId, new AdError(code, code.ToString()), info));
            return;
        }

        unit.Phase = UnitPhase.Showing;
        savedTimeScale = runtime.Time.TimeScale;
        runtime.Time.TimeScale = 0f;
        CurrentAd = FullScreenAdView.Open(this, EnsureHome(), info);
        Record("displayed", [new EventParam("unit", unitId), new EventParam("placement", placement)]);
        Post(() => EventsOf(format).Displayed(unitId, info));
    }

    /// <summary>Runs what has come due: timers first, then the events they and the calls since the last pump raised.</summary>
    public void Pump()
    {
        double now = runtime.Time.UnscaledTime;
        for (int i = 0; i < timers.Count; i++)
        {
            if (timers[i].Due <= now)
            {
                due.Add(timers[i].Act);
                timers.RemoveAt(i);
                i--;
            }
        }

        // Work queued while these run waits for the next pump.
        int count = due.Count;
        for (int i = 0; i < count; i++)
        {
            due[i]();
        }

        due.RemoveRange(0, count);
    }

    internal void Clicked(AdInfo info)
    {
        Record("clicked", [new EventParam("unit", info.AdUnitId), new EventParam("placement", info.Placement)]);
        Post(() => EventsOf(info.Format).Clicked(info.AdUnitId, info));
    }

    internal void RewardEarned(AdInfo info)
    {
        Record("reward", [new EventParam("unit", info.AdUnitId), new EventParam("placement", info.Placement)]);
        Post(() => EventsOf(info.Format).Rewarded(info.AdUnitId, new AdReward("coins", 1), info));
    }

    /// <summary>The full-screen ad went away; <paramref name="completed"/> when it was watched to its end.</summary>
    internal void Closed(FullScreenAdView view, bool completed)
    {
        AdInfo info = view.Info;
        Record(completed ? "completed" : "skipped", [new EventParam("unit", info.AdUnitId), new EventParam("placement", info.Placement)]);
        Record("hidden", [new EventParam("unit", info.AdUnitId), new EventParam("placement", info.Placement)]);
        if (ReferenceEquals(CurrentAd, view))
        {
            CurrentAd = null;
            runtime.Time.TimeScale = savedTimeScale;
        }

        Unit(info.AdUnitId).Phase = UnitPhase.Idle;
        Post(() => EventsOf(info.Format).Hidden(info.AdUnitId, info));
    }

    internal Runtime Runtime => runtime;

    private void Fail(UnitState unit, AdErrorCode code, string message, double latency)
    {
        unit.Phase = UnitPhase.Idle;
        Record("load_failed", [new EventParam("unit", unit.Id), new EventParam("code", (long)code), new EventParam("latency_ms", (long)(latency * 1000))]);
        AdUnitEvents events = unit.Format is AdFormat f ? EventsOf(f) : Interstitial;
        Post(() => events.LoadFailed(unit.Id, new AdError(code, message)));
    }

    /// <summary>How long the next load takes: drawn from the options' range by the network's own random source.</summary>
    private double NextLatency() => Options.LatencyMin + (random.NextDouble() * (Options.LatencyMax - Options.LatencyMin));

    private double FillRateOf(string unitId) => unitFillRates.TryGetValue(unitId, out double r) ? r : FillRate;

    private AdUnitEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        AdFormat.RewardedInterstitial => RewardedInterstitial,
        _ => Banner,
    };

    private AdInfo Info(UnitState unit, string placement) => new(unit.Id, unit.Format ?? AdFormat.Interstitial, placement, NetworkName);

    private UnitState Unit(string unitId)
    {
        unitId ??= string.Empty;
        if (!units.TryGetValue(unitId, out UnitState? unit))
        {
            unit = new UnitState(unitId, Options.Units.TryGetValue(unitId, out AdFormat f) ? f : null);
            units[unitId] = unit;
        }

        return unit;
    }

    private void After(double seconds, Action act) => timers.Add((runtime.Time.UnscaledTime + seconds, act));

    private void Post(Action act) => due.Add(act);

    private void Record(string name, ReadOnlySpan<EventParam> parameters) => recorder?.Record(EventSources.Ads, name, parameters);

    /// <summary>The network's own node: kept across loads, it pumps the network each frame and holds its views.</summary>
    private SceneNode EnsureHome()
    {
        if (home is null || home.IsDestroyed)
        {
            home = runtime.CreateNode("AdNetwork");
            runtime.KeepAcrossLoads(home);
            home.AddComponent<AdNetworkPump>().Network = this;
        }

        return home;
    }

    private enum UnitPhase
    {
        Idle,
        Loading,
        Ready,
        Showing,
    }

    private sealed class UnitState(string id, AdFormat? format)
    {
        public string Id { get; } = id;

        public AdFormat? Format { get; } = format;

        public UnitPhase Phase { get; set; }

        public int LoadRequests { get; set; }
    }
}
