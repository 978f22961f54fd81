namespace Brickway.Services.Settings;

/// <summary>
/// The outside services' keys and ad units, and the knobs of our stand-in SDKs, as read from the settings file that
/// ships in assets/ (see <see cref="ServiceSettingsReader"/>). Command-line developer options override the knobs.
/// Every value comes from the file: it is the one place of their defaults, so none is written here.
/// </summary>
public sealed record ServiceSettings
{
    /// <summary>The settings file's name inside assets/.</summary>
    public const string FileName = "services.json";

    public required string AdSdkKey { get; init; }

    public required string InterstitialAdUnitId { get; init; }

    public required string RewardedAdUnitId { get; init; }

    /// <summary>No unit is configured for this kind; the file carries the placeholder the ad network rejects.</summary>
    public required string RewardedInterstitialAdUnitId { get; init; }

    public required string BannerAdUnitId { get; init; }

    /// <summary>Empty: the medium rectangle is not used.</summary>
    public required string MRecAdUnitId { get; init; }

    public required string AttributionDevKey { get; init; }

    /// <summary>The ad kinds this build uses, as flags: interstitial 1, banner 2, rewarded 4, rewarded interstitial 8, medium rectangle 16.</summary>
    public required int TypeAdsUse { get; init; }

    /// <summary>Share of ad loads the stand-in network fills, 0…1.</summary>
    public required double AdFillRate { get; init; }

    /// <summary>Shortest time an ad load takes, in seconds.</summary>
    public required double AdLatencyMin { get; init; }

    /// <summary>Longest time an ad load takes, in seconds.</summary>
    public required double AdLatencyMax { get; init; }

    /// <summary>The analytics SDK's dependency check reports the services available (false: it fails, for the whole run).</summary>
    public required bool AnalyticsAvailable { get; init; }

    /// <summary>Where queued events are sent as OpenTelemetry logs (base URL; /v1/logs is added); empty keeps them on this machine.</summary>
    public required string CollectorUrl { get; init; }
}
