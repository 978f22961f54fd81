using System.Diagnostics;

namespace Brickway.Engine.Diagnostics;

/// <summary>
/// Where a runtime frame's time and allocations go, phase by phase (set <c>Runtime.Profiler</c> to one; without one the
/// frame loop measures nothing). Each phase adds the time and the bytes this thread allocated since the mark before.
/// </summary>
public sealed class FrameProfiler
{
    public enum Phase
    {
        Input,
        Interface,
        FixedHandlers,
        Physics,
        FixedRoutines,
        Starts,
        Updates,
        Routines,
        Animation,
        Tweens,
        Navigation,
        LateUpdates,
        Audio,
        Draw,
        EndOfFrame,
        Cleanup,
    }

    public static readonly int PhaseCount = Enum.GetValues<Phase>().Length;

    private readonly long[] ticks = new long[PhaseCount];
    private readonly long[] bytes = new long[PhaseCount];
    private readonly List<long> frameTicks = new();
    private long lastTicks;
    private long lastBytes;
    private long frameStart;

    /// <summary>Frames measured so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Starts a frame: the next mark counts from here.</summary>
    public void BeginFrame()
    {
        lastTicks = frameStart = Stopwatch.GetTimestamp();
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>What passed since the last mark belongs to <paramref name="phase"/>.</summary>
    public void Mark(Phase phase)
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        ticks[(int)phase] += now - lastTicks;
        bytes[(int)phase] += allocated - lastBytes;
        lastTicks = now;
        lastBytes = allocated;
    }

    public void EndFrame()
    {
        frameTicks.Add(Stopwatch.GetTimestamp() - frameStart);
        Frames++;
    }

    /// <summary>Mean microseconds a frame spent in <paramref name="phase"/>.</summary>
    public double MeanMicroseconds(Phase phase) => Frames == 0 ? 0 : ticks[(int)phase] * 1e6 / Stopwatch.Frequency / Frames;

    /// <summary>Mean bytes a frame allocated in <paramref name="phase"/>.</summary>
    public double MeanBytes(Phase phase) => Frames == 0 ? 0 : (double)bytes[(int)phase] / Frames;

    /// <summary>The whole frame's time at quantile <paramref name="q"/> (0.5 the median, 0.99 the 99th percentile), in µs.</summary>
    public double FrameMicroseconds(double q)
    {
        if (frameTicks.Count == 0)
        {
            return 0;
        }

        long[] sorted = frameTicks.ToArray();
        Array.Sort(sorted);
        int at = Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[at] * 1e6 / Stopwatch.Frequency;
    }

    /// <summary>Mean of the whole frame, in µs.</summary>
    public double MeanFrameMicroseconds => frameTicks.Count == 0 ? 0 : frameTicks.Average() * 1e6 / Stopwatch.Frequency;

    public void Reset()
    {
        Array.Clear(ticks);
        Array.Clear(bytes);
        frameTicks.Clear();
        Frames = 0;
    }
}
