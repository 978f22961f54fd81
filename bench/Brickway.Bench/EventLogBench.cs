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
    private long n;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "bw-bench-events-" + Guid.NewGuid().ToString("N"));
        runtime = new Runtime(seed: 1);
        var host = new HeadlessHost(runtime);
        BrickwayGame.Boot(runtime, new GameOptions { DataDirectory = folder });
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

    [Benchmark]
    public void LogMonetizeEvent()
    {
        AnalyticManager.M_LogRewardShow("Bonus5Brick", string.Empty);
        Breathe();
    }

    [Benchmark]
    public void RecordIntoQueue()
    {
        queue.Record(EventSources.Analytics, "watch_ads", [new EventParam("Reason", "vicvory_gold"), new EventParam("Amount", 250L)]);
        Breathe();
    }

    /// <summary>Every few thousand calls, lets the writer catch up, so the run measures the call and not a growing backlog.</summary>
    private void Breathe()
    {
        if (++n % 4096 == 0)
        {
            queue.Flush(TimeSpan.FromSeconds(30));
        }
    }
}
