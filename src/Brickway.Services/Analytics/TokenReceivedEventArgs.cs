namespace Brickway.Services.Analytics;

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    /// <summary>The registration token: kept by the game, never logged.</summary>
    public string Token { get; } = token;
}
