using System.Numerics;

namespace Brickway.Game.Autoplay;

/// <summary>
/// A mind with its hand on the player's stick instead of the player's: each frame it says where to run and whether
/// to swing. The bots' own mind (unattended play) and the newcomer model (the simulator's stand-in for a new player)
/// steer through it.
/// </summary>
public interface IPilot
{
    /// <summary>The race starts.</summary>
    void StartGame();

    /// <summary>Back in the race after a revive.</summary>
    void Regroup();

    /// <summary>The velocity for this frame: full speed one way, or none to stand (and maybe swing).</summary>
    Vector3 Steer(float dt);

    /// <summary>Takes the swing decided this frame, if any.</summary>
    bool TakeSwing();
}
