/*
 * Decides which event set a unit reports to and which calls accept it.
 */
namespace Brickway.Services.Ads;

public enum AdFormat
{
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    Banner,
    MRec,
}
