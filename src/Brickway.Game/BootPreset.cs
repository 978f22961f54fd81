namespace Brickway.Game;

/// <summary>What a boot brings up besides the race itself: every caller of the game's boot names one.</summary>
public enum BootPreset
{
    /// <summary>The game as a player gets it: the lobby with every extra it offers.</summary>
    Play,

    /// <summary>
    /// The races and their screens with none of the lobby's extras: for tests, simulated races and benchmarks, where
    /// a banner, an offer or a popup of the lobby would only be in the way (or pay and save in every race).
    /// </summary>
    RaceOnly,
}

/// <summary>
/// What the lobby offers besides the way into a race. Each extra is named here and asked for where the lobby shows it
/// (<see cref="GameOptions.Offers"/>): <see cref="BootPreset.Play"/> brings every one, <see cref="BootPreset.RaceOnly"/>
/// none, so an extra added to the lobby comes to a simulated race only by saying so here.
/// </summary>
[Flags]
public enum LobbyExtras
{
    None = 0,

    /// <summary>The ad banner along the bottom while the lobby is up.</summary>
    Banner = 1 << 0,

    All = Banner,
}
