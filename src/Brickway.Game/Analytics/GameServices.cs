using Brickway.Game.Core.Statics;
using Brickway.Services.Analytics;
using Brickway.Services.Attribution;
using Brickway.Services.Social;

namespace Brickway.Game.Analytics;

/// <summary>
/// Starts the outside services once per run: analytics and messaging after the dependency check, the social SDK and
/// install attribution. The check completes on a worker thread and so does what follows it: the ready flag is set
/// with release order after the app is stored, and read with acquire order by the loggers; the messaging token
/// arrives on the messaging thread and is replaced under a lock.
/// </summary>
public sealed class GameServices : Singleton<GameServices>
{
    private readonly Lock tokenGate = new();
    private string messageToken = string.Empty;
    private int analyticsReady;

    public AnalyticsApp? AnalyticsApp { get; private set; }

    /// <summary>True once analytics is ready; false until then, and for the whole run when the check failed.</summary>
    public bool AnalyticsInited => Volatile.Read(ref analyticsReady) == 1;

    public string MessageToken
    {
        get
        {
            lock (tokenGate)
            {
                return messageToken;
            }
        }
    }

    public SocialManager? socialManager;

    /// <summary>The dependency check's task, while it runs (tests wait on it).</summary>
    public Task? DependencyCheck { get; private set; }

    public void InitAnalytics()
    {
        AnalyticsSdk? sdk = Runtime.GetService<AnalyticsSdk>();
        if (sdk is null)
        {
            Runtime.Log.Warning("No analytics SDK is set up; analytics stays off.");
            return;
        }

        Engine.Hosting.Runtime runtime = Runtime;
        DependencyCheck = sdk.CheckAndFixDependenciesAsync().ContinueWith(
            task =>
            {
                // A check that finishes after its run has ended (a restart, a test's next game) touches nothing.
                if (runtime.HasShutDown || IsDestroyed)
                {
                    return;
                }

                DependencyStatus status = task.Status == TaskStatus.RanToCompletion ? task.Result : DependencyStatus.UnavailableOther;
                if (status == DependencyStatus.Available)
                {
                    AnalyticsApp = sdk.DefaultInstance;
                    SetupAnalytics();
                }
                else
                {
                    Runtime.Log.Error("Could not resolve all analytics dependencies: " + status);
                }
            },
            TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>Runs on the worker thread that finished the check.</summary>
    public void SetupAnalytics()
    {
        Volatile.Write(ref analyticsReady, 1);
        Runtime.Log.Info("Analytics is ready.");
        MessagingSdk? messaging = Runtime.GetService<MessagingSdk>();
        if (messaging is not null)
        {
            messaging.TokenReceived += OnTokenReceived;
            messaging.MessageReceived += OnMessageReceived;
        }

        // "Login" goes to this run's SDK: on this worker thread the game-wide lookups may already name a newer run.
        if (AnalyticsInited && !Runtime.HasShutDown)
        {
            Runtime.GetService<AnalyticsSdk>()?.LogEvent("Login");
        }
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs e)
    {
        lock (tokenGate)
        {
            messageToken = e.Token;
        }
    }

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
    }

    /// <summary>In place of the base's registration: the instance is registered by the first lookup.</summary>
    protected override void OnCreate()
    {
        if (Context.isInit)
        {
            Runtime.Destroy(Node);
        }
    }

    protected override void Start()
    {
        // The first lookup registers this object, here on the main thread, before the worker thread asks for it.
        _ = Instance;
        MessagingSdk? messaging = Runtime.GetService<MessagingSdk>();
        if (messaging is not null)
        {
            messaging.TokenRegistrationOnInitEnabled = true;
        }

        InitAnalytics();
        if (socialManager is null)
        {
            socialManager = new SocialManager(Runtime.GetService<SocialSdk>());
            socialManager.FirstInit();
        }

        AttributionSdk? attribution = Runtime.GetService<AttributionSdk>();
        if (attribution is not null && GameRuntime.Options?.Services is { } settings)
        {
            attribution.SetIsDebug(false);
            attribution.InitSdk(settings.AttributionDevKey, string.Empty);
            attribution.StartSdk();
        }
    }
}
