using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brickway.Desktop.Window;

/// <summary>
/// Holds the frames to a rate by sleeping until each one's start, on Linux: the library's own limit sleeps most of
/// the wait and then spins on the clock for the rest, which keeps a core busy for a twentieth of every frame. Each
/// frame is due a period after the last one was, so a frame a little late is made up for by a shorter wait; more
/// than a frame behind, the frame starts at once and the count goes on from there rather than hurrying the frames
/// after it. Elsewhere the library keeps the rate.
/// </summary>
internal static partial class FramePacer
{
    private const int ClockMonotonic = 1;
    private const int AbsoluteTime = 1;

    private static long due;

    /// <summary>Whether the rate is kept here (the library is then told not to).</summary>
    public static bool KeepsRate { get; } = OperatingSystem.IsLinux() && Stopwatch.IsHighResolution;

    /// <summary>Sleeps until the next frame of <paramref name="rate"/> a second is due; at 0 (uncapped) it returns at once.</summary>
    public static void Wait(int rate)
    {
        long now = Stopwatch.GetTimestamp();
        if (rate <= 0 || !KeepsRate)
        {
            due = now;
            return;
        }

        long period = Stopwatch.Frequency / rate;
        due += period;
        if (due < now - period)
        {
            // More than a frame behind: this one starts now, and the ones after it keep their pace from here.
            due = now;
        }

        if (due <= now)
        {
            return;
        }

        // The stopwatch counts nanoseconds of the monotonic clock on Linux: sleep until that clock reads the time due.
        long nanoseconds = (long)(due * (1_000_000_000.0 / Stopwatch.Frequency));
        var until = new TimeSpec { Seconds = nanoseconds / 1_000_000_000, Nanoseconds = nanoseconds % 1_000_000_000 };
        try
        {
            _ = ClockNanosleep(ClockMonotonic, AbsoluteTime, in until, IntPtr.Zero);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Thread.Sleep(TimeSpan.FromSeconds((due - now) / (double)Stopwatch.Frequency));
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in TimeSpec until, IntPtr remaining);
}
