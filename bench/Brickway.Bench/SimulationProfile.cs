using System.Diagnostics;
using System.Globalization;
using Brickway.Engine.Diagnostics;
using Brickway.Game.Bots;

namespace Brickway.Bench;

/// <summary>
/// `--simulation-profile`: whole races as `--simulate` runs them (level 1, seeds 0, 1, …, 1/60 s), each split into its
/// boot and map build, its race frames and its shutdown, then the race frame's phases over the races after the first
/// ten. Where `--race-profile` looks at the opening ten seconds of a race over and over, this is the mix of a real
/// batch: every floor, the podium, the bricks lying about late in a race.
/// </summary>
public static class SimulationProfile
{
    private const int WarmRaces = 10;
    private const int MeasuredRaces = 20;

    public static void Print(TextWriter output)
    {
        var profiler = new FrameProfiler();
        double boot = 0;
        double frames = 0;
        double shutdown = 0;
        double simulated = 0;
        for (int race = 0; race < WarmRaces + MeasuredRaces; race++)
        {
            bool measured = race >= WarmRaces;
            long begin = Stopwatch.GetTimestamp();
            long first = 0;
            long last = 0;
            RaceResult result = RaceSimulation.Run(new RaceSetup
            {
                Seed = race,
                EachFrame = match =>
                {
                    last = Stopwatch.GetTimestamp();
                    if (first == 0)
                    {
                        first = last;
                        match.Runtime.Profiler = measured ? profiler : null;
                    }
                },
            });
            long end = Stopwatch.GetTimestamp();
            if (measured)
            {
                boot += Stopwatch.GetElapsedTime(begin, first).TotalMilliseconds;
                frames += Stopwatch.GetElapsedTime(first, last).TotalMilliseconds;
                shutdown += Stopwatch.GetElapsedTime(last, end).TotalMilliseconds;
                simulated += result.RaceTime;
            }
        }

        double wall = (boot + frames + shutdown) / 1000.0;
        output.WriteLine(Invariant($"# whole races, level 1, 1/60 s: {MeasuredRaces} measured after {WarmRaces} warm, {simulated:0.0} simulated s in {wall:0.000} s ({simulated / wall:0}x)"));
        output.WriteLine(Invariant($"# a race: boot and map {boot / MeasuredRaces:0.0} ms, frames {frames / MeasuredRaces:0.0} ms, shutdown {shutdown / MeasuredRaces:0.0} ms"));
        output.WriteLine($"{"phase",-14} {"us/frame",9} {"B/frame",9}");
        double bytes = 0;
        foreach (FrameProfiler.Phase phase in Enum.GetValues<FrameProfiler.Phase>())
        {
            bytes += profiler.MeanBytes(phase);
            output.WriteLine(Invariant($"{phase,-14} {profiler.MeanMicroseconds(phase),9:0.0} {profiler.MeanBytes(phase),9:0}"));
        }

        output.WriteLine(Invariant($"{"frame",-14} {profiler.MeanFrameMicroseconds,9:0.0} {bytes,9:0}   median {profiler.FrameMicroseconds(0.5):0.0} us, p99 {profiler.FrameMicroseconds(0.99):0.0} us, {profiler.Frames} frames"));
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
