using System.Diagnostics;
using System.Globalization;
using Brickway.Engine.Diagnostics;
using Brickway.Game.Bots;

namespace Brickway.Bench;

/// <summary>
/// `--simulation-profile`: whole races as `--simulate` runs them (level 1, seeds 0–19, 1/60 s), each split into its
/// boot and map build, its race frames and its shutdown, then the race frame's phases. Where `--race-profile` looks at
/// the opening ten seconds of a race over and over, this is the mix of a real batch: every floor, the podium, the
/// bricks lying about late in a race. After ten warm races the twenty are raced three times, and each race counts at
/// its fastest: a race replays exactly from its seed, so the rounds differ only by what else the machine was doing.
/// </summary>
public static class SimulationProfile
{
    private const int WarmRaces = 10;
    private const int Races = 20;
    private const int Rounds = 3;

    public static void Print(TextWriter output)
    {
        for (int race = 0; race < WarmRaces; race++)
        {
            Race(race + 1000, null);
        }

        var best = new (double Boot, double Frames, double Shutdown, float Simulated)[Races];
        Array.Fill(best, (double.MaxValue, double.MaxValue, double.MaxValue, 0f));
        var profiler = new FrameProfiler();
        for (int round = 0; round < Rounds; round++)
        {
            for (int race = 0; race < Races; race++)
            {
                var split = Race(race, profiler);
                ref var b = ref best[race];
                if (split.Boot + split.Frames + split.Shutdown < b.Boot + b.Frames + b.Shutdown)
                {
                    b = split;
                }
            }
        }

        double boot = best.Sum(static b => b.Boot);
        double frames = best.Sum(static b => b.Frames);
        double shutdown = best.Sum(static b => b.Shutdown);
        double simulated = best.Sum(static b => b.Simulated);
        double wall = (boot + frames + shutdown) / 1000.0;
        output.WriteLine(Invariant($"# whole races, level 1, 1/60 s: {Races} races after {WarmRaces} warm, each at its fastest of {Rounds}: {simulated:0.0} simulated s in {wall:0.000} s ({simulated / wall:0}x)"));
        output.WriteLine(Invariant($"# a race: boot and map {boot / Races:0.0} ms, frames {frames / Races:0.0} ms ({frames * 1000 / (simulated * 60):0.0} us a frame), shutdown {shutdown / Races:0.0} ms"));
        output.WriteLine($"# phases over every round:");
        PhaseTable.Print(profiler, output, Invariant($", {profiler.Frames} frames"));
    }

    /// <summary>One race from <paramref name="seed"/>, its wall split in ms and its race time in s.</summary>
    private static (double Boot, double Frames, double Shutdown, float Simulated) Race(int seed, FrameProfiler? profiler)
    {
        long begin = Stopwatch.GetTimestamp();
        long first = 0;
        long last = 0;
        RaceResult result = RaceSimulation.Run(new RaceSetup
        {
            Seed = seed,
            EachFrame = match =>
            {
                last = Stopwatch.GetTimestamp();
                if (first == 0)
                {
                    first = last;
                    match.Runtime.Profiler = profiler;
                }
            },
        });
        long end = Stopwatch.GetTimestamp();
        return (Stopwatch.GetElapsedTime(begin, first).TotalMilliseconds, Stopwatch.GetElapsedTime(first, last).TotalMilliseconds,
            Stopwatch.GetElapsedTime(last, end).TotalMilliseconds, result.RaceTime);
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
