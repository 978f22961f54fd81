using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brickway.Engine.Hosting;
using Brickway.Game;
using Brickway.Game.World;

namespace Brickway.Bench;

/// <summary>The level world: building a map, and a race frame with 150 loose bricks and about 40 boxes standing.</summary>
[MemoryDiagnoser]
public class MapBench
{
    private Runtime runtime = null!;
    private MapController map = null!;
    private string dataDirectory = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "bw-bench-" + Guid.NewGuid().ToString("N"));
        runtime = new Runtime(seed: 3);
        var host = new HeadlessHost(runtime);
        BrickwayGame.Boot(runtime, new GameOptions { DataDirectory = dataDirectory, Boot = BootPreset.RaceOnly });
        host.RunUntil(() => runtime.FindObjectOfType<MapController>()?.mapData is not null, 10f);
        host.RunFrames(30);
        map = runtime.FindObjectOfType<MapController>()!;
        map.ChangeMaxInMap(2);
        for (int floor = 0; floor < 3; floor++)
        {
            Vector3 centre = map.mapData!.listHandRail.First(b => b.index == floor).Node.Position - new Vector3(0f, 0f, 6f);
            map.SpawnBrickOnHit(centre + new Vector3(0f, 1f, 0f), floor, 50);
        }

        // Let them land and settle, as a race's loose bricks mostly lie still.
        host.RunSeconds(4f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Shutdown();
        Directory.Delete(dataDirectory, true);
    }

    [Benchmark]
    public void RaceFrame() => runtime.Step(HeadlessHost.DefaultFrameDuration);

    /// <summary>
    /// The registries rebuilt from the loaded environment (spots, bricks and boxes back to the pool, bridges reset) and
    /// the frame that follows, in which the old spots are destroyed.
    /// </summary>
    [Benchmark]
    public void MapBuild()
    {
        map.BuildMap();
        runtime.Step(HeadlessHost.DefaultFrameDuration);
    }
}
