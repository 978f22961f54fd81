namespace Brickway.Game.Bots;

/// <summary>What the player's pilot is after.</summary>
public enum PilotMode
{
    /// <summary>Bricks and boxes on its floor, until it carries enough.</summary>
    Gather,

    /// <summary>On the way to the foot of its bridge.</summary>
    ToBridge,

    /// <summary>Up the bridge, painting steps.</summary>
    Climb,

    /// <summary>Out of bricks on the stairs: back down to gather more.</summary>
    Retreat,
}
