namespace Brickway.Services.Ads;

/// <summary>How the stand-in network behaves: the units its dashboard knows, how often it fills, how long loads take.</summary>
public sealed record AdNetworkOptions
{
    /// <summary>The ad units the network serves, by id.</summary>
    public required IReadOnlyDictionary<string, AdFormat> Units { get; init; }

    /// <summary>Share of loads that fill, 0…1 (the settings file's AdNetwork.FillRate).</summary>
    public required double FillRate { get; init; }

    /// <summary>Shortest and longest time a load takes, in seconds (AdNetwork.LatencyMin and LatencyMax of the settings file).</summary>
    public required double LatencyMin { get; init; }

    public required double LatencyMax { get; init; }

    /// <summary>Seed of the network's own random source (latencies and fills), kept apart from the game's.</summary>
    public int Seed { get; init; }

    /// <summary>How long the SDK takes to start, in seconds.</summary>
    public double InitTime { get; init; } = 0.3;

    /// <summary>A rewarded video's length; the reward is granted when it has played.</summary>
    public float RewardedLength { get; init; } = 5f;

    /// <summary>When a rewarded video may be skipped (for no reward) and an interstitial closed.</summary>
    public float CloseAfter { get; init; } = 2f;

    /// <summary>An interstitial's length.</summary>
    public float InterstitialLength { get; init; } = 5f;

    /// <summary>A failed banner load is tried again after this many seconds.</summary>
    public float BannerRetry { get; init; } = 15f;

    /// <summary>The banner's height in interface units (of the 1920-high reference).</summary>
    public float BannerHeight { get; init; } = 150f;
}
