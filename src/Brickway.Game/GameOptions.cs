namespace Brickway.Game;

/// <summary>What the command line tells the game.</summary>
public sealed class GameOptions
{
    /// <summary>Folder of the saved progress (prefs.json) and the log.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Network reported unreachable.</summary>
    public bool Offline { get; init; }

    /// <summary>Open the interface gallery over the first level instead of waiting for a race.</summary>
    public bool Gallery { get; init; }
}
