namespace Brickway.Engine.Hosting;

/// <summary>Turns wall-clock readings into frame durations for a real-time host, clamping stalls.</summary>
public sealed class FrameClock
{
    /// <summary>Longest frame handed to the loop; a longer stall (a debugger, a dragged window) is cut to this.</summary>
    public const float MaxFrameDuration = 0.25f;

    private double last = double.NaN;

    /// <summary>Seconds since the previous call (0 on the first), at most <see cref="MaxFrameDuration"/>.</summary>
    public float Tick(double nowSeconds)
    {
        if (double.IsNaN(last))
        {
            last = nowSeconds;
            return 0f;
        }

        double delta = nowSeconds - last;
        last = nowSeconds;
        return delta <= 0 ? 0f : (float)Math.Min(delta, MaxFrameDuration);
    }
}
