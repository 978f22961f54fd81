namespace Brickway.Services.Ads;

/// <summary>What the network tells about an ad with each event; <see cref="Placement"/> is set once it is shown.</summary>
public sealed record AdInfo(string AdUnitId, AdFormat Format, string Placement, string NetworkName);
