/*
 * Passes events and user properties to the current run's AnalyticsSdk through static methods, so
 * callers need no instance. The named advertising loggers choose an event name, build its
 * parameters and go through the span overload of LogEvent. Each call asks Sdk() afresh, and that
 * gate opens once GameServices.SetupAnalytics has set its ready flag.
 */
using Brickway.Game.Core.Statics;
using Brickway.Services.Analytics;
using Brickway.Services.Events;

namespace Brickway.Game.Analytics;

/// <summary>
/// The one place the game logs analytics events. Every logger does nothing until the service start-up reports
/// analytics ready: an event logged earlier is dropped, not kept for later.
/// </summary>
public sealed class AnalyticManager : Singleton<AnalyticManager>
{
    /// <summary>
    /// A call with only a name binds to the one-argument overload instead, because C# prefers it to
    /// an empty params list.
    /// </summary>
    public static void LogEvent(string eventName, params ReadOnlySpan<EventParam> parameters)
    {
        if (Sdk() is AnalyticsSdk sdk)
        {
            sdk.LogEvent(eventName, parameters);
        }
    }

    public static void LogEvent(string eventName, string paramName, string paramValue)
    {
        if (Sdk() is AnalyticsSdk sdk)
        {
            sdk.LogEvent(eventName, paramName, paramValue);
        }
    }

    public static void LogEvent(string eventName)
    {
        if (Sdk() is AnalyticsSdk sdk)
        {
            sdk.LogEvent(eventName);
        }
    }

    /// <summary>
    /// A property set before analytics is ready is lost too, so a caller that needs it must set it
    /// again once AnalyticsInited is true.
    /// </summary>
    public static void SetAnalyticsUserProperties(string name, string property)
    {
        if (Sdk() is AnalyticsSdk sdk)
        {
            sdk.SetUserProperty(name, property);
        }
    }

    // The advertising loggers keep the names every caller knows them by.
#pragma warning disable IDE1006
    public static void M_LogClickVideo(string reason, string detail) => Monetize(AnalyticEvent.MONETIZE_REWARD_CLICK, reason, detail);

    public static void M_LogNoReward(string reason, string detail) => Monetize(AnalyticEvent.MONETIZE_NO_REWARD, reason, detail);

    public static void M_LogNoInterstitial(string reason, string detail) => Monetize(AnalyticEvent.MONETIZE_NO_INTERSTITIAL, reason, detail);

    public static void M_LogRewardFailed(string reason, string detail) => Monetize(AnalyticEvent.MONETIZE_REWARD_FAILED, reason, detail);

    public static void M_LogRewardSkipped(string reason, string detail) => Monetize(AnalyticEvent.MONETIZE_REWARD_SKIPPED, reason, detail);

    public static void M_LogInterstitialFailed(string reason, string detail) => Monetize(AnalyticEvent.MONETIZE_INTERSTITIAL_FAILED, reason, detail);

    public static void M_LogRewardShow(string reason, string detail) => Monetize(AnalyticEvent.MONETIZE_REWARD_SHOW, reason, detail);

    public static void M_LogRewardSuccess(string reason, string detail) => Monetize(AnalyticEvent.MONETIZE_REWARD_SUCCESS, reason, detail);

    public static void M_LogInterstitialSuccess(string reason, string detail) => Monetize(AnalyticEvent.MONETIZE_INTERSTITIAL_SUCCESS, reason, detail);

    public static void M_LogRewardNoInternet(string reason, string detail) => Monetize(AnalyticEvent.MONETIZE_REWARD_NO_INTERNET, reason, detail);

    public static void M_LogInterstitialNoInternet(string reason, string detail) => Monetize(AnalyticEvent.MONETIZE_INTERSTITIAL_NO_INTERNET, reason, detail);

    public static void M_LogNoRewardNoInterstitial(string reason, string detail) => Monetize(AnalyticEvent.MONETIZE_NO_REWARD_NO_INTERSTITIAL, reason, detail);

#pragma warning restore IDE1006

    /// <summary>
    /// Passes the amount as a long, not as text: LogWatchAds("revive", 1) logs watch_ads with
    /// Reason "revive" and Amount 1.
    /// </summary>
    public static void LogWatchAds(string reason, long amount) =>
        LogEvent(AnalyticEvent.WATCH_ADS, new EventParam(AnalyticParam.reason, reason), new EventParam(AnalyticParam.amount, amount));

    /// <summary>
    /// Gives the M_Log methods one parameter shape, so a change here reaches them all:
    /// M_LogNoReward("lobby", "timeout") logs monetize_no_reward with Reason "lobby" and detail
    /// "timeout".
    /// </summary>
    private static void Monetize(string eventName, string reason, string detail) =>
        LogEvent(eventName, new EventParam(AnalyticParam.reason, reason), new EventParam(AnalyticParam.detail, detail));

    /// <summary>The analytics SDK when the start-up has found it ready; none drops the event.</summary>
    private static AnalyticsSdk? Sdk()
    {
        // The boot test comes first, so before boot neither the GameServices lookup nor
        // GameRuntime.Current is reached. AnalyticsInited stays false for the whole run if the
        // dependency check fails, which keeps this gate shut.
        if (!GameRuntime.IsBooted || GameServices.Instance is not GameServices services || !services.AnalyticsInited)
        {
            return null;
        }

        // Looked up on each call rather than cached, so after a restart events go to the new run's
        // SDK. A missing service gives null, which the callers' type tests treat like a closed
        // gate.
        return GameRuntime.Current.GetService<AnalyticsSdk>();
    }
}
