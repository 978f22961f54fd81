namespace Brickway.Game.Bots;

/// <summary>Who runs the player's runner in a simulated race.</summary>
public enum PlayerPilot
{
    /// <summary>Nobody: the runner stands on its start spot.</summary>
    None,

    /// <summary>The bots' own mind, as in unattended play; revived whenever it falls.</summary>
    Bot,

    /// <summary>A new player with human limits; a fall into the water ends its race (it watches no video).</summary>
    Newcomer,
}
