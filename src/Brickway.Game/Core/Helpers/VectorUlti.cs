using System.Numerics;

namespace Brickway.Game.Core.Helpers;

/// <summary>Vector arithmetic in the ground plane, for the attack fan and the camera. Angles in degrees, 0° along +x, 90° along +z.</summary>
public static class VectorUlti
{
    private const float Deg2Rad = 0.017453292f;
    private const float Rad2Deg = 57.29578f;

    /// <summary>The unit vector on the ground at <paramref name="angle"/> degrees: (cos, 0, sin).</summary>
    public static Vector3 GetVectorFromAngle(float angle)
    {
        float a = angle * Deg2Rad;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    /// <summary>The bearing of <paramref name="dir"/> in the x–z plane, in [0, 360).</summary>
    public static float GetAngleFromVector(Vector3 dir)
    {
        float length = dir.Length();
        if (length > 0f)
        {
            dir /= length;
        }

        float n = MathF.Atan2(dir.Z, dir.X) * Rad2Deg;
        if (n < 0f)
        {
            n += 360f;
        }

        return n;
    }

    /// <summary>A copy of <paramref name="vector3"/> with each given component replaced.</summary>
    public static Vector3 Set(Vector3 vector3, float? x = null, float? y = null, float? z = null) =>
        new(x ?? vector3.X, y ?? vector3.Y, z ?? vector3.Z);

    public static Vector3 Move(Vector3 vector3, Vector3 direction) => vector3 + direction;

    public static Vector2 Set(Vector2 vector2, float? x = null, float? y = null) => new(x ?? vector2.X, y ?? vector2.Y);

    public static Vector2 ToVectorXZ(Vector3 vector3) => new(vector3.X, vector3.Z);
}
