using Brickway.Services.Settings;

namespace Brickway.Game;

/// <summary>What the command line tells the game.</summary>
public sealed record GameOptions
{
    /// <summary>Folder of the saved progress (prefs.json) and the log.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>What comes up besides the race: the whole lobby for play, none of its extras for tests and simulations.</summary>
    public required BootPreset Boot { get; init; }

    /// <summary>The lobby's extras this boot brings; <see cref="Offers"/> asks for one.</summary>
    public LobbyExtras Extras => Boot == BootPreset.Play ? LobbyExtras.All : LobbyExtras.None;

    /// <summary>Every race the player plays is recorded into the data folder's replays (the game as a player gets it).</summary>
    public bool KeepReplays { get; init; }

    /// <summary>The program's version and the commit it was built from; a replay plays only on the build that recorded it.</summary>
    public string Build { get; init; } = "unknown";

    /// <summary>
    /// Events (analytics, attribution, social, ads) go to the data folder's event queue: none for a replay or a
    /// simulated race, which are no play of the player's and whose folders are thrown away after them.
    /// </summary>
    public bool RecordsEvents { get; init; } = true;

    /// <summary>Network reported unreachable.</summary>
    public bool Offline { get; init; }

    /// <summary>Keys, ad units and the stand-in services' knobs; none reads the file shipped in assets/.</summary>
    public ServiceSettings? Services { get; init; }

    /// <summary>Open the interface gallery over the first level instead of waiting for a race.</summary>
    public bool Gallery { get; init; }

    /// <summary>Unattended play: a bot's mind runs the player's race and every screen takes its own choices.</summary>
    public bool AutoPlay { get; init; }

    /// <summary>A folder to write the README's pictures to (the lobby, a race start, a staircase, the podium), then quit.</summary>
    public string? ShotsDirectory { get; init; }

    /// <summary>Random input in place of the player's, with every frame checked (see <see cref="Autoplay.MonkeyWatch"/>).</summary>
    public bool Monkey { get; init; }

    /// <summary>Where the monkey's breach report goes; the log has it either way.</summary>
    public Action<string>? MonkeyReport { get; init; }

    /// <summary>Where unattended play prints its line per race and its totals; the log has them either way.</summary>
    public Action<string>? AutoPlayReport { get; init; }

    /// <summary>Whether the lobby shows <paramref name="extra"/> in this boot.</summary>
    public bool Offers(LobbyExtras extra) => (Extras & extra) == extra;
}
