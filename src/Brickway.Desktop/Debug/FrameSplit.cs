using System.Diagnostics;

namespace Brickway.Desktop.Debug;

/// <summary>
/// Where a window frame's time goes: the game's update (logic, physics, bots, interface layout), the world pass (the
/// 3-D scene and map pictures), the interface pass and the swap (which also waits out the frame cap). Each phase is
/// the mean over the last second of frames, in milliseconds; the F3 view shows them with the frame rate.
/// </summary>
public sealed class FrameSplit
{
    public enum Phase
    {
        Update,
        World,
        Interface,
        Swap,
    }

    private static readonly int PhaseCount = Enum.GetValues<Phase>().Length;

    private readonly long[] sums = new long[PhaseCount];
    private readonly long[] frame = new long[PhaseCount];
    private readonly long[] lastFrame = new long[PhaseCount];
    private readonly double[] means = new double[PhaseCount];
    private readonly Stopwatch window = Stopwatch.StartNew();
    private int frames;
    private long drawCallSum;
    private long triangleSum;
    private string? description;

    /// <summary>Frames a second over the last second.</summary>
    public double FramesPerSecond { get; private set; }

    /// <summary>Mean milliseconds of <paramref name="phase"/> a frame over the last second.</summary>
    public double Milliseconds(Phase phase) => means[(int)phase];

    /// <summary>Mean mesh draws a frame over the last second.</summary>
    public double DrawCalls { get; private set; }

    /// <summary>Mean triangles drawn a frame over the last second.</summary>
    public double Triangles { get; private set; }

    /// <summary>Adds <paramref name="ticks"/> (of <see cref="Stopwatch"/>) to a phase of the frame under way.</summary>
    public void Add(Phase phase, long ticks) => frame[(int)phase] += ticks;

    /// <summary>Ends a frame; once a second has gone by the means are taken anew.</summary>
    public void EndFrame(int drawCalls, int triangles)
    {
        for (int i = 0; i < PhaseCount; i++)
        {
            sums[i] += frame[i];
            lastFrame[i] = frame[i];
            frame[i] = 0;
        }

        frames++;
        drawCallSum += drawCalls;
        triangleSum += triangles;
        double seconds = window.Elapsed.TotalSeconds;
        if (seconds < 1.0)
        {
            return;
        }

        for (int i = 0; i < PhaseCount; i++)
        {
            means[i] = sums[i] * 1000.0 / Stopwatch.Frequency / frames;
            sums[i] = 0;
        }

        FramesPerSecond = frames / seconds;
        DrawCalls = (double)drawCallSum / frames;
        Triangles = (double)triangleSum / frames;
        frames = 0;
        drawCallSum = 0;
        triangleSum = 0;
        window.Restart();
        description = null;
    }

    /// <summary>The split as the F3 view prints it (made again only when the means are).</summary>
    public string Describe() => description ??=
        $"{FramesPerSecond:0} fps   update {Milliseconds(Phase.Update):0.00}  world {Milliseconds(Phase.World):0.00}  " +
        $"interface {Milliseconds(Phase.Interface):0.00}  swap {Milliseconds(Phase.Swap):0.00} ms   " +
        $"{DrawCalls:0} draws  {Triangles / 1000:0.0}k tris";

    /// <summary>The last frame ended, phase by phase, for the log's line on a slow frame.</summary>
    public string DescribeLastFrame() =>
        $"update {LastFrame(Phase.Update):0.0}, world {LastFrame(Phase.World):0.0}, interface {LastFrame(Phase.Interface):0.0}, swap {LastFrame(Phase.Swap):0.0} ms";

    private double LastFrame(Phase phase) => lastFrame[(int)phase] * 1000.0 / Stopwatch.Frequency;
}
