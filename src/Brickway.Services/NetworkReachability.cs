namespace Brickway.Services;

/// <summary>The desktop's network state: reachable unless the game was started offline (or a test switches it).</summary>
public sealed class NetworkReachability : INetworkReachability
{
    public NetworkReachability(bool offline) => Offline = offline;

    /// <summary>Reports the network unreachable, as a phone in flight mode would.</summary>
    public bool Offline { get; set; }

    public bool IsReachable => !Offline;
}
