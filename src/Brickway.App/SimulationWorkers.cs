using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Brickway.Engine.Diagnostics;
using Brickway.Game.Agents;
using Brickway.Game.Bots;

namespace Brickway.App;

/// <summary>
/// `--simulate N --jobs J`: the races shared out to J worker processes of this same program (one worker for one job):
/// each takes the next race of the run's shard as soon as it is free, each race as independent of the others as in one
/// process, so the table comes out the same, in the same order, whatever J. A worker is this program started with
/// <see cref="WorkerVariable"/> set; it writes one exact line per race (times as their bits, so the totals match to
/// the last digit) and its errors on standard error.
/// </summary>
public static class SimulationWorkers
{
    /// <summary>"level/difficulty" of a worker; set only by the parent for its own children.</summary>
    public const string WorkerVariable = "BRICKWAY_SIMULATION_WORKER";

    private const string Prefix = "race ";

    /// <summary>This process is compiled ahead of time (it has no JIT).</summary>
    public static bool NativeBuild => !System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled;

    /// <summary>A worker's error lines that begin so are details: they go to the log, not the terminal.</summary>
    public const string DetailIndent = "    ";

    /// <summary>The level and step a worker races, read from <see cref="WorkerVariable"/>; false when it is not a well-formed pair.</summary>
    public static bool TryReadWorker(string? value, out int level, out int diff)
    {
        level = diff = 0;
        string[] parts = value?.Split('/') ?? [];
        return parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out level) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out diff) &&
            level >= 1 && diff is >= 0 and <= 2;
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
        var queue = new RaceQueue(batch.First, batch.End);
        var workers = new List<Worker>();
        var readers = new List<Task>();
        bool failed = false;
        try
        {
            for (int w = 0; w < jobs; w++)
            {
                var worker = new Worker(Start(options, batch));
                workers.Add(worker);
                worker.HandNext(queue);
                // A thread of its own for each stream: a worker waits for its next race until its last result is
                // read, so its reader must never queue behind the others in the thread pool.
                readers.Add(Task.Factory.StartNew(() => ReadResults(worker, queue, arrivals), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
                readers.Add(Task.Factory.StartNew(() => ForwardErrors(worker.Process, fileLog, stderr), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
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
                    queue.Close();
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

            foreach (Worker worker in workers)
            {
                worker.Process.WaitForExit();
                failed |= worker.Process.ExitCode != BrickwayApp.ExitOk && !signals.Heard;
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
            foreach (Worker worker in workers)
            {
                if (!worker.Process.HasExited)
                {
                    worker.Process.Kill();
                }

                worker.Process.Dispose();
            }
        }
    }

    /// <summary>
    /// A worker of this run: its races one at a time, each handed over its standard input as the race's number (0-based
    /// in the batch) once it sent the one before; the input closed when no race is left, which ends it.
    /// </summary>
    private sealed class Worker(Process process)
    {
        private readonly Lock gate = new();
        private bool closed;

        public Process Process { get; } = process;

        public void HandNext(RaceQueue queue)
        {
            lock (gate)
            {
                if (closed)
                {
                    return;
                }

                if (queue.TryTake(out int index))
                {
                    try
                    {
                        Process.StandardInput.WriteLine(index.ToString(CultureInfo.InvariantCulture));
                        Process.StandardInput.Flush();
                        return;
                    }
                    catch (IOException)
                    {
                        // The worker is gone; its exit code says why.
                    }
                }

                CloseInput();
            }
        }

        public void Close()
        {
            lock (gate)
            {
                CloseInput();
            }
        }

        /// <summary>Ends the worker's input, once (called under the gate).</summary>
        private void CloseInput()
        {
            if (closed)
            {
                return;
            }

            closed = true;
            try
            {
                Process.StandardInput.Close();
            }
            catch (IOException)
            {
                // Gone already.
            }
        }
    }

    /// <summary>
    /// The races not yet handed out, in order: whichever worker is free takes the next, so a worker that drew long
    /// races does not keep the others waiting at the end.
    /// </summary>
    private sealed class RaceQueue(int first, int end)
    {
        private readonly Lock gate = new();
        private int next = first;
        private bool closed;

        public bool TryTake(out int index)
        {
            lock (gate)
            {
                index = next;
                if (closed || next >= end)
                {
                    return false;
                }

                next++;
                return true;
            }
        }

        public void Close()
        {
            lock (gate)
            {
                closed = true;
            }
        }
    }

    private static Process Start(AppOptions options, SimulationBatch batch)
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
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!ownExecutable)
        {
            start.ArgumentList.Add(program);
        }

        foreach (string arg in new[] { "--headless", "--simulate", Text(batch.Races), "--seed", Text(batch.Seed), "--jobs", "1", "--pilot", CommandLine.PilotWord(batch.Pilot) })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment[WorkerVariable] = $"{Text(batch.Level)}/{Text(batch.Diff)}";

        // A worker runs the same race code for seconds on end: the JIT optimises a method as soon as it is called
        // often, rather than waiting for start-up to go quiet, which in a batch of races it never quite does (twenty
        // races ran in 3.0 s instead of 3.9 s). The window keeps the wait: there it costs 3 MB at the first frame. That
        // is why even one job is a worker: these settings can only be made before a process starts.
        start.Environment["DOTNET_TC_CallCountingDelayMs"] = "0";

        // A worker that shares the machine with as many others as there are cores has no core to spare for the
        // background collector's thread, which only competes with them (measured: 668× against 850× real time on 15
        // cores). A lone worker keeps it: without it, its memory over 150 races rose from 94 to 122 MB.
        if (batch.Count > 1 && (options.Jobs ?? Environment.ProcessorCount) > 1)
        {
            start.Environment["DOTNET_gcConcurrent"] = "0";
        }

        return Process.Start(start) ?? throw new InvalidOperationException("A simulation worker could not be started.");
    }

    private static string DotnetHost(string? self) =>
        self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? self
            : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } sdkHost ? sdkHost : "dotnet";

    private static void ReadResults(Worker worker, RaceQueue queue, BlockingCollection<(int, RaceResult)> arrivals)
    {
        StreamReader output = worker.Process.StandardOutput;
        for (string? line = output.ReadLine(); line is not null; line = output.ReadLine())
        {
            if (TryDecode(line, out int index, out RaceResult? race))
            {
                arrivals.Add((index, race!));
                worker.HandNext(queue);
            }
        }

        worker.Close();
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

    /// <summary>
    /// Asks every worker to stop between two races: its input is closed, so it ends once the race it is on is in.
    /// No signal is sent on top: a worker of a batch in a terminal hears Ctrl+C itself, and a second signal (or one
    /// that lands while it is already shutting down) would end it at once, uncleanly.
    /// </summary>
    private static void StopAll(List<Worker> workers)
    {
        foreach (Worker worker in workers)
        {
            worker.Close();
        }
    }

    /// <summary>A whole number written plainly (a sign only when <paramref name="signed"/>), as the workers and the shards' rows write them.</summary>
    internal static bool Whole(string text, out int value, bool signed = false) =>
        int.TryParse(text, signed ? NumberStyles.AllowLeadingSign : NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
