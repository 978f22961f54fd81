/*
 * Integer-backed vocabularies for ads: AdManager receives a ShowType as a plain int id and casts
 * it back, so the numbers must stay fixed, and it answers rewarded requests with a RewardAdStatus.
 */
namespace Mardok.Sdk.Services.Ads;

/// <summary>The façade's vocabulary; only <see cref="ShowType"/> and <see cref="RewardAdStatus"/> steer a flow.</summary>
public static class AdEnums
{
    public enum ShowType
    {
        /// <summary>
        /// Passes as loaded and shown: AdManager's load check calls onClosed at once and no ad
        /// opens.
        /// </summary>
        NO_AD = 0,
        INTERSTITIAL = 1,
        VIDEO_REWARD = 2,
        BANNER = 3,
        /// <summary>
        /// Like BANNER, id 4 reaches AdManager's default case and returns false.
        /// </summary>
        INTERSTITIAL_REWARD = 4,
    }

    public enum RewardAdStatus
    {
        NoInternet = 0,
        ShowVideoReward = 1,
        /// <summary>
        /// Also returned for a plain interstitial, which grants nothing; the bonus depends on the
        /// reward callback.
        /// </summary>
        ShowInterstitialReward = 2,
        NoVideoNoInterstitialReward = 3,
    }

    public enum OS
    {
        NONE = 0,
        ANDROID = 1,
        IOS = 2,
    }

    public enum AdLogStatus
    {
        VIEW_ONLY = 1,
        CLICK = 2,
    }

    public enum Orientation
    {
        UNKNOWN = 0,
        PORTRAIT = 1,
        LANDSCAPE = 2,
    }

    public enum ImageType
    {
        MORE_GAME_BACKGROUND = 0,
        MORE_GAME_ICON = 1,
        POPUP = 2,
        BUBBLE = 3,
    }

    public enum ScreenRatio
    {
        UNKNOW = 0,
        RATIO_169 = 1,
        RATIO_43 = 2,
    }

    public enum VideoRewardResponse
    {
        LOADED = 0,
        FAILED_TO_LOAD = 1,
        OPENING = 2,
        STARTED = 3,
        REWARDED = 4,
        CLOSED = 5,
        LEAVING_APP = 6,
    }

    public enum BannerResponse
    {
        LOADED = 0,
        FAILED_TO_LOAD = 1,
        OPENING = 2,
        CLOSED = 3,
        LEAVING_APP = 4,
    }
}
