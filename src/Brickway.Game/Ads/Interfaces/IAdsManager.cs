using Mardok.Sdk.Services.Ads;

namespace Mardok.Sdk.Services.Interfaces;

/// <summary>The ad service as the game sees it: interstitials, rewarded videos and the banner, by kind id and placement.</summary>
public interface IAdsManager
{
    void RegisterInterstitialListener(Action? onOpened, Action? onClosed, Action? onAdClicked, Action<int>? onGetReward);

    void LoadInterstitial(int adsId, bool isRefresh);

    bool ShowInterstitial(string placement, int id);

    bool ShowInterstitial(string placement, int id, Action? onOpened, Action? onClosed, Action? onAdClicked, Action<int>? onGetReward);

    bool HideInterstitial(int id);

    bool IsInterstitialLoaded(int id);

    bool OnBack();

    AdEnums.RewardAdStatus ShowAdsReward(Action<int>? onRewarded, string placement, bool isAutoLog);

    void RegisterBannerListener(Action? onOpened, Action? onClosed, Action? onLeavingApplication);

    bool ShowBanner(int bannerId);

    bool HideBanner(int bannerId);

    int GetBannerWidth();

    int GetBannerHeight();
}
