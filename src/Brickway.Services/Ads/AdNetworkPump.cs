using Brickway.Engine.SceneGraph;

namespace Brickway.Services.Ads;

/// <summary>Delivers the ad network's events on the main loop, once a frame.</summary>
public sealed class AdNetworkPump : Component
{
    internal AdNetwork? Network { get; set; }

    protected override void Update() => Network?.Pump();
}
