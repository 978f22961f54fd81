using Brickway.Engine.SceneGraph;
using Brickway.Game.Analytics;
using Brickway.Game.Core.Statics;
using Brickway.Services;
using Mardok.Sdk.Services.Interfaces;

namespace Mardok.Sdk.Services.Ads;

/// <summary>
/// The one way the game asks for ads: rewarded videos that hand a bonus back through a callback, interstitials at
/// fixed points, and the lobby's banner. It decides what to show when no rewarded video is ready, warns the player
/// when nothing can be shown, and logs the outcome. Loading, showing and retrying are the adaptor's.
/// </summary>
public sealed class AdManager : Component, IAdsManager
{
    public const string NoInternetText = "No Internet!";
    public const string NoVideoText = "No Video reward! Please try again later!";
    public const float WarningSeconds = 2f;

    public static AdManager? Instance
    {
        get => PerRuntime<AdManager>.Value;
        private set => PerRuntime<AdManager>.Value = value;
    }

    /// <summary>
    /// Shows the player a warning for some seconds; the warning popup fills it. Until one does, the warning goes to
    /// the log only.
    /// </summary>
    public static Action<string, float>? WarningPresenter
    {
        get => Brickway.Engine.Hosting.Runtime.Current?.State<Presenter>().Show;
        set
        {
            if (Brickway.Engine.Hosting.Runtime.Current is { } runtime)
            {
                runtime.State<Presenter>().Show = value;
            }
        }
    }

    /// <summary>The running game's way to show a warning.</summary>
    private sealed class Presenter
    {
        public Action<string, float>? Show;
    }

    public MaxMediationController? MaxMediation;

    // The callbacks of the latest request; only onClosed and onGetReward are ever called.

    public Action? onLoaded;

    public Action<string>? onFailedToLoad;

    public Action? onOpening;

    public Action? onClosed;

    public Action? onAdClicked;

    public Action<int>? onGetReward;

    /// <summary>Warns the player: a line in the log, and the popup once the presenter is filled.</summary>
    public static void ShowWarning(string text, float seconds)
    {
        GameRuntime.Current.Log.Info($"Warning shown for {seconds} s: {text}");
        WarningPresenter?.Invoke(text, seconds);
    }

    public void Init() => MaxMediation?.Init();

    public void RegisterInterstitialListener(Action? onOpened, Action? onClosed, Action? onAdClicked, Action<int>? onGetReward)
    {
        onOpening = onOpened;
        this.onClosed = onClosed;
        this.onAdClicked = onAdClicked;
        this.onGetReward = onGetReward;
    }

    public void LoadInterstitial(int adsId, bool isRefresh) => throw new NotImplementedException();

    public bool ShowInterstitial(string placement, int id)
    {
        if (!IsInterstitialLoaded(id))
        {
            return false;
        }

        switch ((AdEnums.ShowType)id)
        {
            case AdEnums.ShowType.VIDEO_REWARD:
                MaxMediation!.ShowRewardedAd(placement);
                return true;
            case AdEnums.ShowType.INTERSTITIAL:
                MaxMediation!.ShowInterstitial(placement);
                return true;
            case AdEnums.ShowType.NO_AD:
                return true;
            default:
                return false;
        }
    }

    public bool ShowInterstitial(string placement, int id, Action? onOpened, Action? onClosed, Action? onAdClicked, Action<int>? onGetReward)
    {
        RegisterInterstitialListener(onOpened, onClosed, onAdClicked, onGetReward);
        return ShowInterstitial(placement, id);
    }

    public bool HideInterstitial(int id) => false;

    public bool IsInterstitialLoaded(int id)
    {
        switch ((AdEnums.ShowType)id)
        {
            case AdEnums.ShowType.VIDEO_REWARD:
                if (MaxMediation?.IsLoadRewardedAd() == true)
                {
                    return true;
                }

                MaxMediation?.LoadRewardedAd();
                return false;
            case AdEnums.ShowType.INTERSTITIAL:
                if (MaxMediation?.IsLoadInterstitial() == true)
                {
                    return true;
                }

                MaxMediation?.LoadInterstitial();
                return false;
            case AdEnums.ShowType.NO_AD:
                onClosed?.Invoke();
                return true;
            default:
                return false;
        }
    }

    public bool OnBack() => throw new NotImplementedException();

    /// <summary>A rewarded video is ready; otherwise the fallback kind starts loading.</summary>
    public bool IsReady()
    {
        if (MaxMediation?.IsLoadRewardedAd() == true)
        {
            return true;
        }

        if (MaxMediation?.TypeAdsUse.HasFlag(TypeAdsMax.Inter_Reward) == true)
        {
            MaxMediation.LoadRewardedInterstitialAd();
        }
        else
        {
            MaxMediation?.LoadInterstitial();
        }

        return false;
    }

    public AdEnums.RewardAdStatus ShowAdsReward(Action<int>? onRewarded, string placement, bool isAutoLog)
    {
        void Forward(int amount) => onRewarded?.Invoke(amount);

        if (Runtime.GetService<INetworkReachability>()?.IsReachable == false)
        {
            NothingToShow(NoInternetText, placement, isAutoLog);
            return AdEnums.RewardAdStatus.NoInternet;
        }

        if (IsReady())
        {
            TakeRewardCallbacks(Forward);
            ShowInterstitial(placement, (int)AdEnums.ShowType.VIDEO_REWARD);
            return AdEnums.RewardAdStatus.ShowVideoReward;
        }

        if (isAutoLog)
        {
            AnalyticManager.LogEvent("Monetize_no_reward");
        }

        if (MaxMediation?.TypeAdsUse.HasFlag(TypeAdsMax.Inter_Reward) == true)
        {
            // The rewarded interstitial has no unit in this build: when one is ready the callbacks are taken and the
            // request reported as answered, but nothing is shown (the game's flows need only the other two kinds).
            if (MaxMediation.IsRewardedInterstitialAdReady())
            {
                TakeRewardCallbacks(Forward);
                return AdEnums.RewardAdStatus.ShowInterstitialReward;
            }
        }
        else if (MaxMediation?.IsLoadInterstitial() == true)
        {
            // An interstitial instead: it grants nothing, since interstitial events never call the reward callback.
            TakeRewardCallbacks(Forward);
            ShowInterstitial(placement, (int)AdEnums.ShowType.INTERSTITIAL);
            return AdEnums.RewardAdStatus.ShowInterstitialReward;
        }

        NothingToShow(NoVideoText, placement, isAutoLog);
        return AdEnums.RewardAdStatus.NoVideoNoInterstitialReward;
    }

    public void RegisterBannerListener(Action? onOpened, Action? onClosed, Action? onLeavingApplication)
    {
    }

    public bool ShowBanner(int bannerId)
    {
        try
        {
            return MaxMediation?.ShowBanner() ?? false;
        }
        catch (Exception ex)
        {
            Runtime.Log.Warning($"The banner could not be shown: {ex.Message}");
            return false;
        }
    }

    public bool HideBanner(int bannerId)
    {
        MaxMediation?.HideBanner();
        return true;
    }

    public int GetBannerWidth() => throw new NotImplementedException();

    public int GetBannerHeight() => throw new NotImplementedException();

    protected override void OnCreate()
    {
        if (Instance is not null && Alive(Instance))
        {
            Runtime.Destroy(Node);
            return;
        }

        Instance = this;
        Runtime.KeepAcrossLoads(Node);
        MaxMediation ??= Node.GetComponent<MaxMediationController>();
        if (MaxMediation is not null)
        {
            MaxMediation.adsManager = this;
        }

        Init();
    }

    /// <summary>No ad for a rewarded request: the warning, and (when asked) the same two events for either reason.</summary>
    private static void NothingToShow(string warning, string placement, bool isAutoLog)
    {
        ShowWarning(warning, WarningSeconds);
        if (isAutoLog)
        {
            AnalyticManager.M_LogRewardNoInternet(placement, string.Empty);
            AnalyticManager.M_LogInterstitialNoInternet(placement, string.Empty);
        }
    }

    private void TakeRewardCallbacks(Action<int> forward)
    {
        onOpening = null;
        onClosed = null;
        onAdClicked = null;
        onGetReward = forward;
    }
}
