using System.Numerics;

namespace Brickway.Game.Replays;

/// <summary>
/// A runner's velocity as a recording keeps it: its direction in 65,535 steps of a turn and its speed. The live race
/// runs at the kept velocity too, so the replay, made from the same numbers, runs the same way to the bit.
/// </summary>
public static class TapeHeading
{
    private const float Steps = 65535f;

    public static ushort Of(Vector3 velocity, out float speed)
    {
        var flat = new Vector2(velocity.X, velocity.Z);
        speed = flat.Length();
        if (!(speed > 0f) || !float.IsFinite(speed))
        {
            speed = 0f;
            return TapeFrame.Standing;
        }

        float turn = (MathF.Atan2(flat.X, flat.Y) + MathF.PI) / MathF.Tau;
        return (ushort)((int)MathF.Round(turn * Steps) % (int)Steps);
    }

    public static Vector3 Velocity(ushort heading, float speed)
    {
        if (heading == TapeFrame.Standing)
        {
            return Vector3.Zero;
        }

        float angle = (heading / Steps * MathF.Tau) - MathF.PI;
        return new Vector3(MathF.Sin(angle) * speed, 0f, MathF.Cos(angle) * speed);
    }
}
