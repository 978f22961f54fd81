namespace Brickway.Engine.Tweening;

/// <summary>How a rotation tween gets from its start angles to its end angles.</summary>
public enum RotateMode
{
    /// <summary>
    /// Each axis turns the short way round (never more than half a turn). At exactly half a turn it turns the way the
    /// numbers say: 90° to −90° sweeps through 0°, not through 180°.
    /// </summary>
    Shortest,

    /// <summary>The angles are interpolated as plain numbers, so 0° to 720° spins twice.</summary>
    Unclamped,
}
