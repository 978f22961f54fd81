using System.Globalization;
using Brickway.Engine.Diagnostics;
using Brickway.Game.Bots;
using Brickway.Game.World;

namespace Brickway.App;

/// <summary>
/// `--simulate N`: races the bots N times without a window (or one shard of the N) and prints one line per race and
/// the totals, as a table a designer can read or as csv or jsonl for a program (<see cref="SimulationReport"/>). The
/// saved progress is read, never written.
/// </summary>
public static class RaceSimulator
{
    public static int Run(AppOptions options, string dataDirectory, TextLogSink fileLog, TextWriter stdout, TextWriter stderr)
    {
        int races = options.Simulate ?? 1;
        int level;
        int diff;
        LevelSource source;
        if (options.Level is int chosen)
        {
            (level, diff, source) = (chosen, RaceSetup.DiffOfLevel(chosen), LevelSource.Option);
        }
        else if (RaceSimulation.TryReadSavedLevel(dataDirectory, out level, out diff))
        {
            source = LevelSource.Saved;
        }
        else
        {
            (level, diff, source) = (1, 0, LevelSource.First);
        }

        string map = new MapDataManager().GetMapByLevel(level).Name;
        var batch = new SimulationBatch(level, diff, map, source, races, options.Seed, options.Pilot, options.Shard, options.Shards);
        var report = new SimulationReport(stdout, options.Format, batch);
        report.WriteHeader();
        fileLog.Write(LogLevel.Info, Invariant($"Brickway {BrickwayApp.Version} simulating: level {level}, {batch.Count} of {races} races from seed {options.Seed} (shard {batch.Shard} of {batch.Shards})."));

        // Ctrl+C or a polite kill ends the batch between two races: the totals of the races run are still printed and
        // the race's temporary folder is cleaned up.
        using var signals = new QuitSignals();

        // The races always run in workers, one as well: a worker's runtime is tuned for a batch of races (see
        // SimulationWorkers), which the window's process, this one, must not be.
        int jobs = Math.Min(options.Jobs ?? Environment.ProcessorCount, batch.Count);
        if (jobs > 0 && !SimulationWorkers.Run(options, batch, jobs, signals, report.WriteRace, fileLog, stderr))
        {
            return BrickwayApp.ExitFailure;
        }

        if (report.Results.Count < batch.Count)
        {
            report.WriteStopped(report.Results.Count);
            fileLog.Write(LogLevel.Info, Invariant($"The simulation was stopped by a signal after {report.Results.Count} of {batch.Count} races."));
        }

        report.WriteTotals();
        return BrickwayApp.ExitOk;
    }

    /// <summary>
    /// A worker of the batch: races each race whose number (0-based in the batch) comes on <paramref name="input"/>,
    /// until the input ends or a signal comes, each written as one exact line for the parent
    /// (<see cref="SimulationWorkers"/>). The first race that throws ends the worker, its error on standard error. It
    /// takes no lock and writes no log: its parent holds both.
    /// </summary>
    public static int RunWorker(AppOptions options, int level, int diff, TextReader input, TextWriter stdout, TextWriter stderr)
    {
        using var signals = new QuitSignals();
        var log = new TextLogSink(stderr, LogLevel.Error);
        int races = options.Simulate ?? 1;
        for (string? line = input.ReadLine(); line is not null && !signals.Heard; line = input.ReadLine())
        {
            if (!int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int i) || i >= races)
            {
                stderr.WriteLine($"brickway: a simulation worker was handed '{line}', not a race of its batch of {races}");
                return BrickwayApp.ExitFailure;
            }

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

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
