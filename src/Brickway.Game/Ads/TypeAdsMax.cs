namespace Mardok.Sdk.Services.Ads;

/// <summary>The ad kinds a build uses.</summary>
[Flags]
public enum TypeAdsMax
{
    None = 0,
    Inter = 1,
    Banner = 2,
    Reward = 4,
    Inter_Reward = 8,
    MRec = 16,
}
