/*
 * Holds event names as the exact strings handed to the analytics SDK, so changing a value renames
 * the event in what is reported, while changing a field name affects only the code that refers to
 * it. AnalyticManager pairs these names with parameters in its named loggers. The start-up event
 * "Login" is not listed here: GameServices logs it as a literal.
 */
namespace Brickway.Game.Analytics;

/// <summary>Names of the events the game reports.</summary>
public static class AnalyticEvent
{
    public static readonly string WATCH_ADS = "watch_ads";
    public static readonly string FAILED_VIDEO = "failed_video";
    public static readonly string NO_VIDEO = "no_video";
    public static readonly string NO_INTERNET_VIDEO = "no_internet_video";
    public static readonly string INTERSTITIAL_VIDEO = "interstitial_video";
    public static readonly string CLICK_VIDEO = "click_video";
    public static readonly string COMPLETED_VIDEO = "completed_video";
    /// <summary>
    /// Sent by M_LogClickVideo, whose name suggests CLICK_VIDEO; that is a separate event with its
    /// own string.
    /// </summary>
    public static readonly string MONETIZE_REWARD_CLICK = "monetize_reward_click";
    public static readonly string MONETIZE_NO_REWARD = "monetize_no_reward";
    public static readonly string MONETIZE_NO_INTERSTITIAL = "monetize_no_interstitial";
    public static readonly string MONETIZE_REWARD_FAILED = "monetize_reward_failed";
    public static readonly string MONETIZE_REWARD_SKIPPED = "monetize_reward_skipped";
    public static readonly string MONETIZE_INTERSTITIAL_FAILED = "monetize_interstitial_failed";
    public static readonly string MONETIZE_REWARD_SHOW = "monetize_reward_show";
    public static readonly string MONETIZE_REWARD_SUCCESS = "monetize_reward_success";
    public static readonly string MONETIZE_INTERSTITIAL_SUCCESS = "monetize_interstitial_success";
    public static readonly string MONETIZE_REWARD_NO_INTERNET = "monetize_reward_no_internet";
    public static readonly string MONETIZE_INTERSTITIAL_NO_INTERNET = "monetize_interstitial_no_internet";
    /// <summary>
    /// One event of its own: M_LogNoRewardNoInterstitial sends it without also logging
    /// MONETIZE_NO_REWARD or MONETIZE_NO_INTERSTITIAL.
    /// </summary>
    public static readonly string MONETIZE_NO_REWARD_NO_INTERSTITIAL = "monetize_no_reward_no_interstitial";
    public static readonly string MONETIZE_REWARD_CAPPED = "monetize_reward_capped";
    public static readonly string MONETIZE_INTERSTITIAL_CAPPED = "monetize_interstitial_capped";
}
