namespace Brickway.Services.Ads;

/// <summary>Why a load or a display failed. The numbers are the network's own and appear in logs as they stand.</summary>
public enum AdErrorCode
{
    /// <summary>The network had no ad to give for this request.</summary>
    NoFill = 204,

    /// <summary>The request did not get an answer in time.</summary>
    Timeout = -1001,

    /// <summary>The device has no connection.</summary>
    NoNetwork = -1009,

    /// <summary>The ad was asked for before the SDK finished starting, or it was started without a key.</summary>
    SdkNotInitialized = -5601,

    /// <summary>Show was asked of a unit that has no ad loaded.</summary>
    AdNotReady = -5602,

    /// <summary>The unit id is not known to the network, or is of another format.</summary>
    InvalidAdUnitId = -5603,

    /// <summary>Another full-screen ad is on screen.</summary>
    FullscreenAdAlreadyShowing = -23,
}
