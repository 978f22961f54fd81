using System.Numerics;

namespace Brickway.Engine.Animation;

/// <summary>A key of a clip track: a time in seconds and a value (a position, Euler angles in degrees, or a scale).</summary>
public readonly record struct Keyframe(float Time, Vector3 Value)
{
    public Keyframe(float time, float x, float y, float z)
        : this(time, new Vector3(x, y, z))
    {
    }
}
