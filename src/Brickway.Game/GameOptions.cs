using Brickway.Services.Settings;

namespace Brickway.Game;

/// <summary>What the command line tells the game.</summary>
public sealed record GameOptions
{
    /// <summary>Folder of the saved progress (prefs.json) and the log.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Network reported unreachable.</summary>
    public bool Offline { get; init; }

    /// <summary>Keys, ad units and the stand-in services' knobs; none reads the file shipped in assets/.</summary>
    public ServiceSettings? Services { get; init; }

    /// <summary>Open the interface gallery over the first level instead of waiting for a race.</summary>
    public bool Gallery { get; init; }
}
