/*
 * Drives the ad network through two stages. Init looks up the services, subscribes to the SDK's
 * started event and starts the SDK; OnSdkInitialized then sets up each kind whose flag is set in
 * TypeAdsUse. From there the interstitial and rewarded kinds run on SDK events: a load failure
 * schedules another load through Retry, while a hidden or undisplayable ad is replaced at once.
 * Show methods check readiness first and do nothing when no ad is ready. Init must come before the
 * other calls, since the unit ids and the SDK reference are filled in there.
 */
using Brickway.Engine.SceneGraph;
using Brickway.Game.Core.Statics;
using Brickway.Services.Ads;
using Brickway.Services.Attribution;
using Brickway.Services.Settings;

namespace Mardok.Sdk.Services.Ads;

/// <summary>
/// Binds the ad façade to the ad network: starts the SDK, creates and loads the units of the enabled kinds, answers
/// the ready checks, shows ads with their placement, reloads after every display and retries failed loads after
/// 2, 4, 8, 16, 32 and then 64 s. The reward event becomes the façade's reward callback; clicks and impressions go
/// to install attribution. Keys and unit ids come from the settings file.
/// </summary>
public sealed class MaxMediationController : Component
{
    /// <summary>
    /// Its onGetReward is read when a reward arrives, so a callback set after the ad opened is
    /// still used; with no manager or callback the reward event passes without effect.
    /// </summary>
    public AdManager? adsManager;

    /// <summary>
    /// Written here only by ToggleBannerVisibility; ShowBanner and HideBanner leave it alone.
    /// </summary>
    public bool isBannerShowing;
    public bool isMRecShowing;

    /// <summary>
    /// Consecutive load failures, which set the wait before the next try. A successful load returns
    /// it to 0, and so does a click on an interstitial.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    public int rewardedInterstitialRetryAttempt;

    /// <summary>The ad kinds this build uses (from the settings file).</summary>
    public TypeAdsMax TypeAdsUse = TypeAdsMax.Inter | TypeAdsMax.Banner | TypeAdsMax.Reward;

    /// <summary>
    /// Null until Init finds the service. The load and ready methods use null-conditional calls, so
    /// without it a load is skipped and a ready check gives false.
    /// </summary>
    private AdNetwork? sdk;
    private AttributionSdk? attribution;
    private ServiceSettings? settings;
    private bool initStarted;

    /// <summary>
    /// Read from the settings on each use, so it is empty until Init has found them.
    /// </summary>
    public string InterstitialAdUnitId => settings?.InterstitialAdUnitId ?? string.Empty;

    public string RewardedAdUnitId => settings?.RewardedAdUnitId ?? string.Empty;

    public string RewardedInterstitialAdUnitId => settings?.RewardedInterstitialAdUnitId ?? string.Empty;

    public string BannerAdUnitId => settings?.BannerAdUnitId ?? string.Empty;

    public string MRecAdUnitId => settings?.MRecAdUnitId ?? string.Empty;

    /// <summary>The SDK has reported it started and the units of the enabled kinds are made.</summary>
    public bool IsInitialized { get; private set; }

    public void Init()
    {
        if (initStarted)
        {
            return;
        }

        // Set before the lookups, so a call that finds no settings or network also counts: later
        // calls return early and do not look again.
        initStarted = true;
        settings = GameRuntime.Options?.Services;
        sdk = Runtime.GetService<AdNetwork>();
        attribution = Runtime.GetService<AttributionSdk>();
        if (settings is null || sdk is null)
        {
            Runtime.Log.Warning("No ad network is set up; the game runs without ads.");
            return;
        }

        // Replaces the field's default with the number from the settings, read as bits: 5 is 1 +
        // 4, interstitial and rewarded without the banner.
        TypeAdsUse = (TypeAdsMax)settings.TypeAdsUse;
        // Subscribing, the user id and the key all come before InitializeSdk, so the started event
        // cannot be missed even if it is raised during that call.
        sdk.OnSdkInitializedEvent += OnSdkInitialized;
        sdk.SetUserId(attribution?.GetDeviceId() ?? string.Empty);
        sdk.SetSdkKey(settings.AdSdkKey);
        sdk.InitializeSdk();
    }

    /// <summary>
    /// Needs a non-null sdk and should run once: each call adds another set of handlers, so a
    /// second would double every reload, retry and attribution event.
    /// </summary>
    public void InitializeInterstitialAds()
    {
        AdUnitEvents events = sdk!.Interstitial;
        events.OnAdLoadedEvent += (_, _) => interstitialRetryAttempt = 0;
        events.OnAdLoadFailedEvent += (_, _) => Retry(ref interstitialRetryAttempt, nameof(LoadInterstitial), LoadInterstitial);
        events.OnAdDisplayFailedEvent += (_, _, _) => LoadInterstitial();
        // Loading as soon as the ad closes gives the next one time to arrive before it is asked
        // for.
        events.OnAdHiddenEvent += (_, _) => LoadInterstitial();
        events.OnAdClickedEvent += (_, info) =>
        {
            interstitialRetryAttempt = 0;
            SendAttribution("event_interstitial_ad_clicked", "interstitial_ad_clicked", info.Placement);
        };
        events.OnAdDisplayedEvent += (_, info) =>
        {
            SendAttribution("event_interstitial_ad_impression", "event_interstitial_ad_impression", info.Placement);
            Runtime.Log.Info("InterstitialDisplayedEvent");
        };
        LoadInterstitial();
    }

    public void LoadInterstitial() => sdk?.LoadAd(InterstitialAdUnitId);

    /// <summary>
    /// Comparing with true turns the null result of a missing SDK into false.
    /// </summary>
    public bool IsLoadInterstitial() => sdk?.IsAdReady(InterstitialAdUnitId) == true;

    /// <summary>
    /// Gives no sign when nothing was shown; a caller that must know checks IsLoadInterstitial
    /// first.
    /// </summary>
    public void ShowInterstitial(string placement)
    {
        if (IsLoadInterstitial())
        {
            sdk!.ShowAd(InterstitialAdUnitId, placement);
        }
    }

    public void InitializeRewardedAds()
    {
        AdUnitEvents events = sdk!.Rewarded;
        events.OnAdLoadedEvent += (_, _) =>
        {
            rewardedRetryAttempt = 0;
            Runtime.Log.Info("Rewarded ad loaded");
        };
        events.OnAdLoadFailedEvent += (_, error) =>
        {
            Retry(ref rewardedRetryAttempt, nameof(LoadRewardedAd), LoadRewardedAd);
            Runtime.Log.Info("Rewarded ad failed to load with error code: " + (int)error.Code);
        };
        events.OnAdDisplayFailedEvent += (_, error, _) =>
        {
            LoadRewardedAd();
            Runtime.Log.Info("Rewarded ad failed to display with error code: " + (int)error.Code);
        };
        events.OnAdDisplayedEvent += (_, _) => Runtime.Log.Info("Rewarded ad displayed");
        events.OnAdClickedEvent += (_, info) => SendAttribution("event_video_reward_clicked", "clicked_video", info.Placement);
        events.OnAdHiddenEvent += (_, _) =>
        {
            LoadRewardedAd();
            Runtime.Log.Info("Rewarded ad dismissed");
        };
        // Passes a fixed 1, whatever reward the network reports. It does not wait for the ad to be
        // hidden, which is a separate event.
        events.OnAdReceivedRewardEvent += (_, _, _) => adsManager?.onGetReward?.Invoke(1);
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => sdk?.LoadAd(RewardedAdUnitId);

    public bool IsLoadRewardedAd() => sdk?.IsAdReady(RewardedAdUnitId) == true;

    public void ShowRewardedAd(string placeId)
    {
        if (IsLoadRewardedAd())
        {
            sdk!.ShowAd(RewardedAdUnitId, placeId);
        }
    }

    /// <summary>Loads the rewarded interstitial only; its handlers are not registered with the SDK.</summary>
    public void InitializeRewardedInterstitialAds() => LoadRewardedInterstitialAd();

    /// <summary>
    /// Skips the request while an ad is ready, unlike the other two load methods, which always ask.
    /// </summary>
    public void LoadRewardedInterstitialAd()
    {
        if (!IsRewardedInterstitialAdReady())
        {
            sdk?.LoadAd(RewardedInterstitialAdUnitId);
        }
    }

    public bool IsRewardedInterstitialAdReady() => sdk?.IsAdReady(RewardedInterstitialAdUnitId) == true;

    public void ShowRewardedInterstitialAd(string placeId)
    {
        if (IsRewardedInterstitialAdReady())
        {
            sdk!.ShowAd(RewardedInterstitialAdUnitId, placeId);
        }
    }

    public void InitializeBannerAds()
    {
        sdk!.CreateBanner(BannerAdUnitId, BannerPosition.BottomCenter);
        sdk.SetBannerBackgroundColor(BannerAdUnitId, Brickway.Engine.Rendering.Color.Black);
    }

    /// <summary>
    /// Returns true even when there is no SDK, so the result does not tell whether a banner
    /// appeared.
    /// </summary>
    public bool ShowBanner()
    {
        sdk?.ShowBanner(BannerAdUnitId);
        return true;
    }

    public void HideBanner() => sdk?.HideBanner(BannerAdUnitId);

    public void ToggleBannerVisibility()
    {
        if (isBannerShowing)
        {
            HideBanner();
        }
        else
        {
            ShowBanner();
        }

        // Flipped after the call, so the branch above acts on the old state: false shows the
        // banner and becomes true.
        isBannerShowing = !isBannerShowing;
    }

    public void InitializeMRecAds() => sdk?.CreateMRec(MRecAdUnitId, BannerPosition.BottomCenter);

    public void ToggleMRecVisibility()
    {
        if (isMRecShowing)
        {
            sdk?.HideMRec(MRecAdUnitId);
        }
        else
        {
            sdk?.ShowMRec(MRecAdUnitId);
        }

        isMRecShowing = !isMRecShowing;
    }

    // Handlers of the rewarded-interstitial kind. No step registers them with the SDK (the kind has no unit), so
    // they are kept for the day it gets one.
    internal void OnRewardedInterstitialAdLoadedEvent()
    {
        rewardedInterstitialRetryAttempt = 0;
        Runtime.Log.Info("Rewarded interstitial ad loaded");
    }

    internal void OnRewardedInterstitialAdFailedEvent(AdError error)
    {
        // Uses its own counter, so failures of this kind do not lengthen the waits of the others.
        Retry(ref rewardedInterstitialRetryAttempt, nameof(LoadRewardedInterstitialAd), LoadRewardedInterstitialAd);
        Runtime.Log.Info("Rewarded interstitial ad failed to load with error code: " + (int)error.Code);
    }

    internal void OnRewardedInterstitialAdFailedToDisplayEvent(AdError error)
    {
        LoadRewardedInterstitialAd();
        Runtime.Log.Info("Rewarded interstitial ad failed to display with error code: " + (int)error.Code);
    }

    internal void OnRewardedInterstitialAdDisplayedEvent() => Runtime.Log.Info("Rewarded interstitial ad displayed");

    internal void OnRewardedInterstitialAdClickedEvent() => Runtime.Log.Info("Rewarded interstitial ad clicked");

    internal void OnRewardedInterstitialAdDismissedEvent()
    {
        LoadRewardedInterstitialAd();
        Runtime.Log.Info("Rewarded interstitial ad dismissed");
    }

    internal void OnRewardedInterstitialAdReceivedRewardEvent()
    {
        adsManager?.onGetReward?.Invoke(1);
        Runtime.Log.Info("Rewarded interstitial ad received reward");
    }

    /// <summary>The delay before the next try after <paramref name="attempts"/> consecutive failures (counted after this one).</summary>
    public static float RetryDelay(int attempts) => MathF.Pow(2f, Math.Min(6, attempts));

    /// <summary>
    /// Tests each flag separately, so any mix of kinds works; with None nothing is loaded, yet
    /// IsInitialized still becomes true.
    /// </summary>
    private void OnSdkInitialized()
    {
        Runtime.Log.Info("Ad network initialised");
        if (TypeAdsUse.HasFlag(TypeAdsMax.Inter))
        {
            InitializeInterstitialAds();
        }

        if (TypeAdsUse.HasFlag(TypeAdsMax.Reward))
        {
            InitializeRewardedAds();
        }

        if (TypeAdsUse.HasFlag(TypeAdsMax.Inter_Reward))
        {
            LoadRewardedInterstitialAd();
        }

        if (TypeAdsUse.HasFlag(TypeAdsMax.Banner))
        {
            InitializeBannerAds();
        }

        if (TypeAdsUse.HasFlag(TypeAdsMax.MRec))
        {
            InitializeMRecAds();
        }

        // Set last, once the loads have been requested. They may still be under way, so readiness
        // is asked per kind.
        IsInitialized = true;
    }

    /// <summary>
    /// Counts the failure before working out the delay: a counter at 0 becomes 1 and waits 2 s,
    /// while one at 6 becomes 7, is capped at 6 and waits 64 s. The counter is passed by ref so
    /// that one method serves every kind.
    /// </summary>
    private void Retry(ref int attempts, string operation, Action load)
    {
        attempts++;
        Invoke(operation, load, RetryDelay(attempts));
    }

    /// <summary>
    /// Sends one key with the placement as its value; without an attribution service the event is
    /// dropped.
    /// </summary>
    private void SendAttribution(string eventName, string key, string placement) =>
        attribution?.SendEvent(eventName, new Dictionary<string, string> { [key] = placement });
}
