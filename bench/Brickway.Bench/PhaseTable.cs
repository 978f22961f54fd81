/*
 * Formats a profiler's per-phase means as aligned text columns, then closes with a whole-frame
 * row.
 */
using System.Globalization;
using Brickway.Engine.Diagnostics;

namespace Brickway.Bench;

/// <summary>The frame profiler's table: microseconds and bytes a frame per phase, then the whole frame's.</summary>
public static class PhaseTable
{
    public static void Print(FrameProfiler profiler, TextWriter output, string frameNote = "")
    {
        output.WriteLine($"{"phase",-14} {"us/frame",9} {"B/frame",9}");
        // Summed from the unrounded phase means, whereas the frame's time comes from the
        // profiler's own frame figures.
        double bytes = 0;
        foreach (FrameProfiler.Phase phase in Enum.GetValues<FrameProfiler.Phase>())
        {
            bytes += profiler.MeanBytes(phase);
            // The column widths repeat the header's, and the invariant culture keeps a point as
            // decimal mark on every machine.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{phase,-14} {profiler.MeanMicroseconds(phase),9:0.0} {profiler.MeanBytes(phase),9:0}"));
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"frame",-14} {profiler.MeanFrameMicroseconds,9:0.0} {bytes,9:0}   median {profiler.FrameMicroseconds(0.5):0.0} us, p99 {profiler.FrameMicroseconds(0.99):0.0} us{frameNote}"));
    }
}
