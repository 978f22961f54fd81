namespace Brickway.Desktop.Window;

/// <summary>
/// The frames that took longer than two at 60 a second (a hitch the eye catches), counted from the times each one
/// ended, for the frame rate's line in the log.
/// </summary>
internal sealed class SlowFrames
{
    /// <summary>Longer than this, in seconds, and a frame counts as slow.</summary>
    public const double Limit = 1.0 / 30.0;

    private double last = double.NaN;

    public int Count { get; private set; }

    /// <summary>The longest frame, in seconds.</summary>
    public double Longest { get; private set; }

    /// <summary>
    /// A frame ended at <paramref name="time"/> seconds; the first call only starts the count. Returns how long a
    /// slow frame took, or 0.
    /// </summary>
    public double Add(double time)
    {
        double slow = 0;
        if (!double.IsNaN(last))
        {
            double took = time - last;
            Longest = Math.Max(Longest, took);
            if (took > Limit)
            {
                Count++;
                slow = took;
            }
        }

        last = time;
        return slow;
    }

    public string Describe() => $"{Count} over {Limit * 1000:0} ms (the longest {Longest * 1000:0} ms)";
}
