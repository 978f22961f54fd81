namespace Brickway.Engine.Hosting;

/// <summary>
/// Turns wall-clock readings into frame durations for a real-time host: whole milliseconds (what is left over goes
/// into the next frame, so no time is lost), a stall cut short. Durations from a handful of values keep a recorded
/// race's file small.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Longest frame handed to the loop; a longer stall (a debugger, a dragged window) is cut to this.</summary>
    public const float MaxFrameDuration = 0.25f;

    private double last = double.NaN;

    /// <summary>Seconds since the previous call (0 on the first), in whole milliseconds, at most <see cref="MaxFrameDuration"/>.</summary>
    public float Tick(double nowSeconds)
    {
        if (double.IsNaN(last))
        {
            last = nowSeconds;
            return 0f;
        }

        double delta = nowSeconds - last;
        if (delta <= 0)
        {
            return 0f;
        }

        if (delta > MaxFrameDuration)
        {
            last = nowSeconds;
            return MaxFrameDuration;
        }

        double milliseconds = Math.Floor(delta * 1000.0);
        last += milliseconds / 1000.0;
        return (float)(milliseconds / 1000.0);
    }
}
