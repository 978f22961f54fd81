using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brickway.Engine.Hosting;
using Brickway.Game;
using Brickway.Game.Bots;
using Brickway.Game.Core.Statics;
using Brickway.Game.World;

namespace Brickway.Bench;

/// <summary>
/// The bots at work. A race frame on level 1 with the five bots thinking (gathering, fighting, climbing the bridges of
/// the two lower floors) and the player standing on the top floor; the finish's bridges are taken out of the map's
/// registry so that no race ends while it is measured, and each iteration starts a fresh race. And a whole simulated
/// race, boot to finish, as the simulator runs it.
/// </summary>
[MemoryDiagnoser]
public class BotBench
{
    /// <summary>Ten seconds of race at 60 frames a second per iteration.</summary>
    private const int FramesPerIteration = 600;

    private Runtime runtime = null!;
    private HeadlessHost host = null!;
    private GamePlayManager match = null!;
    private MapController map = null!;
    private string dataDirectory = null!;
    private int race;

    [GlobalSetup(Target = nameof(RaceFrame))]
    public void SetupRace()
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "bw-bench-" + Guid.NewGuid().ToString("N"));
        runtime = new Runtime(seed: 3);
        host = new HeadlessHost(runtime);
        BrickwayGame.Boot(runtime, new GameOptions { DataDirectory = dataDirectory, Boot = BootPreset.RaceOnly });
        host.RunUntil(() => runtime.FindObjectOfType<MapController>()?.mapData is not null, 10f);
        host.RunFrames(30);
        match = runtime.FindObjectOfType<GamePlayManager>()!;
        map = runtime.FindObjectOfType<MapController>()!;

        // Warm: the map build readies the bricks and stack pieces; twenty races more let the contact tables, the
        // broad phase's cells and every pooled object's first use happen before anything is measured.
        for (int i = 0; i < 20; i++)
        {
            StartRace();
            host.RunFrames(FramesPerIteration);
        }
    }

    [IterationSetup(Target = nameof(RaceFrame))]
    public void StartRace()
    {
        Context.isPlaying = false;
        runtime.Random.Reseed(++race);
        map.BuildMap();
        map.dicBridgeHandrail.Remove(2);
        match.StartGamePlay(0);
        Brickway.Game.Agents.Agent player = match.charracterPlayer!;
        player.Node.Position = new Vector3(0f, 8.4f, 54f);
        player.Platform = 2;

        // The opening second: everyone leaves the start line.
        host.RunFrames(60);
    }

    [GlobalCleanup(Target = nameof(RaceFrame))]
    public void Cleanup()
    {
        runtime.Shutdown();
        Directory.Delete(dataDirectory, true);
    }

    [Benchmark]
    [InvocationCount(FramesPerIteration)]
    public void RaceFrame() => runtime.Step(HeadlessHost.DefaultFrameDuration);

    /// <summary>One race of level 1 from boot to the first bot on the finish, stepped at 1/30 s as the simulator does.</summary>
    [Benchmark]
    public float SimulatedRace() => RaceSimulation.Run(new RaceSetup { Level = 1, Seed = 7 }).RaceTime;
}
