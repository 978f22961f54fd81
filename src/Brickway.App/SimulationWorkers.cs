using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Brickway.Engine.Diagnostics;
using Brickway.Game.Agents;
using Brickway.Game.Bots;

namespace Brickway.App;

/// <summary>
/// `--simulate N --jobs J`: the races shared out to J worker processes of this same program (race i to worker
/// i mod J within the run's shard; one worker for one job), each race as independent of the others as in one process,
/// so the table comes out the same, in the same order, whatever J. A worker is this program started with
/// <see cref="WorkerVariable"/> set; it writes one exact line per race (times as their bits, so the totals match to
/// the last digit) and its errors on standard error.
/// </summary>
public static class SimulationWorkers
{
    /// <summary>"index/count/level/difficulty" of a worker; set only by the parent for its own children.</summary>
    public const string WorkerVariable = "BRICKWAY_SIMULATION_WORKER";

    private const string Prefix = "race ";

    /// <summary>This process is compiled ahead of time (it has no JIT).</summary>
    public static bool NativeBuild => !System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled;

    /// <summary>A worker's error lines that begin so are details: they go to the log, not the terminal.</summary>
    public const string DetailIndent = "    ";

    /// <summary>The worker's part read from <see cref="WorkerVariable"/>; false when it is not a well-formed one.</summary>
    public static bool TryReadWorker(string? value, out int index, out int count, out int level, out int diff)
    {
        index = count = level = diff = 0;
        string[] parts = value?.Split('/') ?? [];
        return parts.Length == 4 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out index) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out count) &&
            int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out level) &&
            int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out diff) &&
            count is >= 1 and <= CommandLine.MaxJobs && index < count && level >= 1 && diff is >= 0 and <= 2;
    }

    public static string Encode(int index, RaceResult r) => string.Create(CultureInfo.InvariantCulture,
        $"{Prefix}{index} {r.Seed} {(int)r.Winner} {BitConverter.SingleToInt32Bits(r.RaceTime)} {string.Join(',', r.BridgesByFloor)} {r.KnockDowns} {r.BricksGathered} {r.Drowned} {r.DrownedBeforeFirstBrick} {r.PlayerPlace}");

    public static bool TryDecode(string line, out int index, out RaceResult? result)
    {
        index = -1;
        result = null;
        if (!line.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return false;
        }

        string[] f = line[Prefix.Length..].Split(' ');
        if (f.Length != 10 || !Whole(f[0], out index) || !Whole(f[1], out int seed, signed: true) || !Whole(f[2], out int winner) ||
            !Whole(f[3], out int timeBits, signed: true) || !Whole(f[5], out int knockDowns) || !Whole(f[6], out int bricks) ||
            !Whole(f[7], out int drowned) || !Whole(f[8], out int dry) || !Whole(f[9], out int place))
        {
            return false;
        }

        var bridges = new List<int>();
        foreach (string b in f[4].Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Whole(b, out int n))
            {
                return false;
            }

            bridges.Add(n);
        }

        result = new RaceResult(seed, (TypePlayer)winner, BitConverter.Int32BitsToSingle(timeBits), bridges, knockDowns, bricks, drowned, dry, place);
        return true;
    }

    /// <summary>
    /// Runs the batch in <paramref name="jobs"/> workers and hands each race to <paramref name="done"/> in race order
    /// as soon as it and all before it are in. After a signal the workers stop between races and what they finished
    /// is handed on in order. False when a worker failed (its error is on standard error and in the log).
    /// </summary>
    public static bool Run(AppOptions options, SimulationBatch batch, int jobs, QuitSignals signals, Action<int, RaceResult> done, TextLogSink fileLog, TextWriter stderr)
    {
        var arrivals = new BlockingCollection<(int Index, RaceResult Race)>();
        var workers = new List<Process>();
        var readers = new List<Task>();
        bool failed = false;
        try
        {
            for (int w = 0; w < jobs; w++)
            {
                Process worker = Start(options, batch, w, jobs);
                workers.Add(worker);
                readers.Add(Task.Run(() => ReadResults(worker, arrivals)));
                readers.Add(Task.Run(() => ForwardErrors(worker, fileLog, stderr)));
            }

            _ = Task.WhenAll(readers).ContinueWith(_ => arrivals.CompleteAdding(), TaskScheduler.Default);
            var pending = new SortedDictionary<int, RaceResult>();
            int next = batch.First;
            bool stopping = false;
            while (!arrivals.IsCompleted)
            {
                if (signals.Heard && !stopping)
                {
                    stopping = true;
                    StopAll(workers);
                }

                if (!arrivals.TryTake(out (int Index, RaceResult Race) arrival, 100))
                {
                    continue;
                }

                pending[arrival.Index] = arrival.Race;
                while (!stopping && pending.Remove(next, out RaceResult? race))
                {
                    done(next++, race);
                }
            }

            foreach (Process worker in workers)
            {
                worker.WaitForExit();
                failed |= worker.ExitCode != BrickwayApp.ExitOk && !signals.Heard;
            }

            if (!failed)
            {
                foreach ((int index, RaceResult race) in pending)
                {
                    done(index, race);
                }
            }

            return !failed;
        }
        finally
        {
            fileLog.Write(LogLevel.Info, $"Simulation: {jobs} {(jobs == 1 ? "worker" : "workers")} of {Environment.ProcessPath}{(NativeBuild ? ", compiled ahead of time" : string.Empty)}.");
            foreach (Process worker in workers)
            {
                if (!worker.HasExited)
                {
                    worker.Kill();
                }

                worker.Dispose();
            }
        }
    }

    private static Process Start(AppOptions options, SimulationBatch batch, int index, int jobs)
    {
        // This program's own executable when it runs as one (compiled ahead of time or bundled into one file, its
        // assembly has no file of its own);
        // otherwise (dotnet Brickway.dll, or a test host that runs the program in its own process) the .NET host with
        // the program's assembly.
        string program = typeof(SimulationWorkers).Assembly.Location;
        string? self = Environment.ProcessPath;
        bool ownExecutable = program.Length == 0 ||
            (self is not null && Path.GetFileNameWithoutExtension(self).Equals(Path.GetFileNameWithoutExtension(program), StringComparison.OrdinalIgnoreCase));
        string host = ownExecutable ? self! : DotnetHost(self);
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!ownExecutable)
        {
            start.ArgumentList.Add(program);
        }

        foreach (string arg in new[] { "--headless", "--simulate", Text(batch.Races), "--seed", Text(batch.Seed), "--jobs", "1", "--pilot", CommandLine.PilotWord(batch.Pilot), "--shard", $"{Text(batch.Shard)}/{Text(batch.Shards)}" })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment[WorkerVariable] = $"{Text(index)}/{Text(jobs)}/{Text(batch.Level)}/{Text(batch.Diff)}";

        // A worker runs the same race code for seconds on end: the JIT optimises a method as soon as it is called
        // often, rather than waiting for start-up to go quiet, which in a batch of races it never quite does (twenty
        // races ran in 3.0 s instead of 3.9 s). The window keeps the wait: there it costs 3 MB at the first frame. That
        // is why even one job is a worker: these settings can only be made before a process starts.
        start.Environment["DOTNET_TC_CallCountingDelayMs"] = "0";

        // A worker that shares the machine with as many others as there are cores has no core to spare for the
        // background collector's thread, which only competes with them (measured: 668× against 850× real time on 15
        // cores). A lone worker keeps it: without it, its memory over 150 races rose from 94 to 122 MB.
        if (jobs > 1)
        {
            start.Environment["DOTNET_gcConcurrent"] = "0";
        }

        return Process.Start(start) ?? throw new InvalidOperationException("A simulation worker could not be started.");
    }

    private static string DotnetHost(string? self) =>
        self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? self
            : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } sdkHost ? sdkHost : "dotnet";

    private static void ReadResults(Process worker, BlockingCollection<(int, RaceResult)> arrivals)
    {
        for (string? line = worker.StandardOutput.ReadLine(); line is not null; line = worker.StandardOutput.ReadLine())
        {
            if (TryDecode(line, out int index, out RaceResult? race))
            {
                arrivals.Add((index, race!));
            }
        }
    }

    private static void ForwardErrors(Process worker, TextLogSink fileLog, TextWriter stderr)
    {
        for (string? line = worker.StandardError.ReadLine(); line is not null; line = worker.StandardError.ReadLine())
        {
            fileLog.Write(LogLevel.Error, $"Simulation worker: {line}");
            if (line.StartsWith(DetailIndent, StringComparison.Ordinal))
            {
                continue;
            }

            lock (stderr)
            {
                stderr.WriteLine(line);
            }
        }
    }

    /// <summary>Asks every worker to stop between two races, as Ctrl+C would (a kill when the system has no such signal).</summary>
    private static void StopAll(List<Process> workers)
    {
        foreach (Process worker in workers)
        {
            if (worker.HasExited)
            {
                continue;
            }

            if (OperatingSystem.IsWindows() || SendTerminate(worker.Id) != 0)
            {
                worker.Kill();
            }
        }
    }

    private static int SendTerminate(int pid) => NativeMethods.kill(pid, 15);

    private static bool Whole(string text, out int value, bool signed = false) =>
        int.TryParse(text, signed ? NumberStyles.AllowLeadingSign : NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true)]
        internal static extern int kill(int pid, int signal);
    }
}
