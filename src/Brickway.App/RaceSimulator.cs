using System.Globalization;
using Brickway.Engine.Diagnostics;
using Brickway.Game.Bots;
using Brickway.Game.World;

namespace Brickway.App;

/// <summary>
/// `--simulate N`: races the bots N times without a window and prints one line per race and the totals, as a plain
/// table a designer can read and a script can parse. The saved progress is read, never written.
/// </summary>
public static class RaceSimulator
{
    private const string RowFormat = "{0,-6} {1,-11} {2,-7} {3,8} {4,8} {5,11} {6,7} {7,8} {8,6}";

    public static int Run(AppOptions options, string dataDirectory, TextLogSink fileLog, TextWriter stdout, TextWriter stderr)
    {
        int races = options.Simulate ?? 1;
        int level;
        int diff;
        string source;
        if (options.Level is int chosen)
        {
            (level, diff, source) = (chosen, RaceSetup.DiffOfLevel(chosen), "from --level");
        }
        else if (RaceSimulation.TryReadSavedLevel(dataDirectory, out level, out diff))
        {
            source = "saved";
        }
        else
        {
            (level, diff, source) = (1, 0, "the first: no saved progress");
        }

        string map = new MapDataManager().GetMapByLevel(level).Name;
        string pilot = options.Pilot switch
        {
            PlayerPilot.Bot => "the player run by the bots' mind",
            PlayerPilot.Newcomer => "the player run by the newcomer model",
            _ => "the player standing still",
        };
        stdout.WriteLine(Invariant($"# Brickway race simulation: level {level} ({map}, {source}), difficulty step {diff}, {races} {(races == 1 ? "race" : "races")} from seed {options.Seed}, {pilot}"));
        stdout.WriteLine(Row("race", "seed", "winner", "time_s", "bridges", "knockdowns", "bricks", "drowned", "place"));

        // Ctrl+C or a polite kill ends the batch between two races: the totals of the races run are still printed and
        // the race's temporary folder is cleaned up.
        using var signals = new QuitSignals();

        // The races always run in workers, one as well: a worker's runtime is tuned for a batch of races (see
        // SimulationWorkers), which the window's process, this one, must not be.
        int jobs = Math.Min(options.Jobs ?? Environment.ProcessorCount, races);
        var results = new List<RaceResult>(races);
        if (!SimulationWorkers.Run(options, level, diff, races, jobs, signals, (i, race) => Print(stdout, results, i, race), fileLog, stderr))
        {
            return BrickwayApp.ExitFailure;
        }

        if (results.Count < races)
        {
            stdout.WriteLine(Invariant($"# stopped by a signal after {results.Count} of {races} races"));
            fileLog.Write(LogLevel.Info, Invariant($"The simulation was stopped by a signal after {results.Count} of {races} races."));
        }

        WriteTotals(stdout, results);
        return BrickwayApp.ExitOk;
    }

    /// <summary>
    /// A worker of the batch: races <paramref name="index"/>, <paramref name="index"/> + <paramref name="count"/>, … until
    /// the batch ends or a signal comes, each written as one exact line for the parent (<see cref="SimulationWorkers"/>).
    /// The first race that throws ends the share, its error on standard error. It takes no lock and writes no log: its
    /// parent holds both.
    /// </summary>
    public static int RunWorker(AppOptions options, int index, int count, int level, int diff, TextWriter stdout, TextWriter stderr)
    {
        using var signals = new QuitSignals();
        var log = new TextLogSink(stderr, LogLevel.Error);
        int races = options.Simulate ?? 1;
        for (int i = index; i < races && !signals.Heard; i += count)
        {
            int seed = unchecked(options.Seed + i);
            RaceResult race;
            try
            {
                race = RaceSimulation.Run(new RaceSetup { Level = level, Diff = diff, Seed = seed, Pilot = options.Pilot, Log = log });
            }
            catch (Exception ex)
            {
                // One line for the terminal; the details indented, for the log only.
                stderr.WriteLine($"brickway: race {i + 1} (seed {seed}) stopped on an error: {ex.GetType().Name}: {ex.Message}");
                foreach (string detail in ex.ToString().Split('\n'))
                {
                    stderr.WriteLine(SimulationWorkers.DetailIndent + detail.TrimEnd('\r'));
                }

                return BrickwayApp.ExitFailure;
            }

            stdout.WriteLine(SimulationWorkers.Encode(i, race));
            stdout.Flush();
        }

        return BrickwayApp.ExitOk;
    }

    private static void Print(TextWriter stdout, List<RaceResult> results, int i, RaceResult race)
    {
        results.Add(race);
        stdout.WriteLine(Row(
            (i + 1).ToString(CultureInfo.InvariantCulture),
            race.Seed.ToString(CultureInfo.InvariantCulture),
            race.Finished ? ((int)race.Winner).ToString(CultureInfo.InvariantCulture) : "-",
            Seconds(race.RaceTime),
            race.BridgesPainted.ToString(CultureInfo.InvariantCulture),
            race.KnockDowns.ToString(CultureInfo.InvariantCulture),
            race.BricksGathered.ToString(CultureInfo.InvariantCulture),
            race.Drowned.ToString(CultureInfo.InvariantCulture),
            race.PlayerPlace.ToString(CultureInfo.InvariantCulture)));
        stdout.Flush();
    }

    private static void WriteTotals(TextWriter stdout, List<RaceResult> results)
    {
        int finished = 0;
        float time = 0f;
        int bridges = 0;
        int knockDowns = 0;
        int bricks = 0;
        int drowned = 0;
        int drownedDry = 0;
        var wins = new int[7];
        int placeSum = 0;
        foreach (RaceResult r in results)
        {
            placeSum += r.PlayerPlace;
            bridges += r.BridgesPainted;
            knockDowns += r.KnockDowns;
            bricks += r.BricksGathered;
            drowned += r.Drowned;
            drownedDry += r.DrownedBeforeFirstBrick;
            wins[r.Finished ? (int)r.Winner : 0]++;
            if (r.Finished)
            {
                finished++;
                time += r.RaceTime;
            }
        }

        string mean = finished > 0 ? Seconds(time / finished) : "-";
        string drownedMean = results.Count > 0 ? ((float)drowned / results.Count).ToString("0.00", CultureInfo.InvariantCulture) : "-";
        string placeMean = results.Count > 0 ? ((float)placeSum / results.Count).ToString("0.00", CultureInfo.InvariantCulture) : "-";
        stdout.WriteLine(Row("total", "-", Invariant($"{finished}/{results.Count}"), mean, Count(bridges), Count(knockDowns), Count(bricks), drownedMean, placeMean));
        string rate = results.Count > 0 ? ((100f * wins[1]) / results.Count).ToString("0.0", CultureInfo.InvariantCulture) : "-";
        stdout.WriteLine(Invariant($"# wins by slot: 1={wins[1]} 2={wins[2]} 3={wins[3]} 4={wins[4]} 5={wins[5]} 6={wins[6]} none={wins[0]}; the player won {wins[1]} of {results.Count} ({rate} %)"));
        stdout.WriteLine(Invariant($"# winner: colour slot of the first runner on the finish (1 is the player), - when none got there within {RaceSetup.DefaultTimeLimit:0} s; total time_s: mean over the finished races"));
        stdout.WriteLine(Invariant($"# place: the player's place, 1-6 (behind the winner by floor and distance up the course, a runner in the water or out of the race last); total: the mean"));
        stdout.WriteLine(Invariant($"# drowned: bots that fell into the water in the race (out of it from then on); total: the mean per race, {drowned} in all, {drownedDry} before their first brick"));
    }

    private static string Row(params object[] cells) => string.Format(CultureInfo.InvariantCulture, RowFormat, cells);

    private static string Seconds(float s) => s.ToString("0.00", CultureInfo.InvariantCulture);

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
