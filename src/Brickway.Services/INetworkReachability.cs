namespace Brickway.Services;

/// <summary>Whether the device can reach the internet right now.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}
