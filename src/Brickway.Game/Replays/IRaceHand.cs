using System.Numerics;

namespace Brickway.Game.Replays;

/// <summary>
/// Stands between the player's runner and what steers it. Each call gets what the stick or the pilot says now and
/// returns what the runner does: a recording keeps it (and may round it to what it keeps), a replay answers from the
/// record instead.
/// </summary>
public interface IRaceHand
{
    /// <summary>Whether the pilot rather than the stick steers this frame.</summary>
    bool Piloted(bool live);

    /// <summary>The velocity the runner runs at this frame.</summary>
    Vector3 Steer(Vector3 live);

    /// <summary>The pilot's swing, when it was asked.</summary>
    bool Swing(bool live);

    /// <summary>The stick held (a swing comes when it is let go), when it was asked.</summary>
    bool Touched(bool live);

    /// <summary>
    /// The staircase the pilot has chosen after it steered (the bots leave a chosen one to its chooser): its place in
    /// the map's list plus one, 0 for none.
    /// </summary>
    int Aim(int live);
}
