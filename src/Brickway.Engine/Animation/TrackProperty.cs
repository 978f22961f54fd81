namespace Brickway.Engine.Animation;

/// <summary>The part of a node's local transform that a clip track keys.</summary>
public enum TrackProperty
{
    Position,

    /// <summary>Euler angles in degrees, interpolated per axis so a swing can pass beyond half a turn.</summary>
    Rotation,
    Scale,
}
