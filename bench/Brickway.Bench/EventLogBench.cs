using BenchmarkDotNet.Attributes;
using Brickway.Engine.Hosting;
using Brickway.Game;
using Brickway.Game.Analytics;
using Brickway.Services.Events;

namespace Brickway.Bench;

/// <summary>
/// What logging an analytics event costs the frame: the game's logger on a booted game with analytics ready (the
/// ready test, the SDK, the queue's copy into memory), and the queue's record call alone. The write to SQLite happens
/// on the queue's own thread; the queue keeps up, so the memory in flight stays bounded.
/// </summary>
[MemoryDiagnoser]
public class EventLogBench
{
    private Runtime runtime = null!;
    private EventQueue queue = null!;
    private string folder = null!;
    private const int Burst = 4096;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "bw-bench-events-" + Guid.NewGuid().ToString("N"));
        runtime = new Runtime(seed: 1);
        var host = new HeadlessHost(runtime);
        BrickwayGame.Boot(runtime, new GameOptions { DataDirectory = folder, Boot = BootPreset.RaceOnly });
        host.RunUntil(() => GameServices.Instance?.DependencyCheck is not null, 5f);
        GameServices.Instance!.DependencyCheck!.Wait();
        if (!GameServices.Instance.AnalyticsInited)
        {
            throw new InvalidOperationException("Analytics did not become ready.");
        }

        queue = runtime.GetService<EventQueue>()!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Shutdown();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The writer catches up between iterations, so the calls are timed and not the commits.</summary>
    [IterationCleanup]
    public void CatchUp() => queue.Flush(TimeSpan.FromSeconds(30));

    [Benchmark(OperationsPerInvoke = Burst)]
    public void LogMonetizeEvent()
    {
        for (int i = 0; i < Burst; i++)
        {
            AnalyticManager.M_LogRewardShow("Bonus5Brick", string.Empty);
        }
    }

    [Benchmark(OperationsPerInvoke = Burst)]
    public void RecordIntoQueue()
    {
        for (int i = 0; i < Burst; i++)
        {
            queue.Record(EventSources.Analytics, "watch_ads", [new EventParam("Reason", "vicvory_gold"), new EventParam("Amount", 250L)]);
        }
    }

    /// <summary>Records 25 bursts of events after a warm-up and prints the bytes the calling thread allocated for them.</summary>
    public static void PrintCallerThreadBytes(TextWriter output)
    {
        var bench = new EventLogBench();
        bench.Setup();
        for (int i = 0; i < 40; i++)
        {
            bench.LogMonetizeEvent();
            bench.CatchUp();
        }

        const int bursts = 25;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < bursts; i++)
        {
            bench.LogMonetizeEvent();
            bench.CatchUp();
        }

        const int count = bursts * Burst;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        bench.Cleanup();
        output.WriteLine($"Logging {count:N0} events allocated {bytes:N0} B on the calling thread ({(double)bytes / count:0.##} B per event).");
    }
}
