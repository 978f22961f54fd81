using System.Globalization;
using System.Numerics;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Hosting;
using Brickway.Game;
using Brickway.Game.Core.Statics;
using Brickway.Game.World;

namespace Brickway.Bench;

/// <summary>
/// `--race-profile`: the race frame of <see cref="BotBench"/> (level 1, five bots at work, 1/60 s) with the runtime's
/// frame profiler on, printed as a table of microseconds and bytes a frame per phase, with the frame's mean, median
/// and 99th percentile. Each race is ten seconds from a fresh start; sixty are raced first and not measured.
/// </summary>
public static class RaceProfile
{
    private const int Races = 20;
    private const int FramesPerRace = 600;

    // The JIT optimises a method only once the process has gone a moment without new code to compile, which a run
    // of races keeps putting off: after twenty races (two seconds) part of the frame still ran as first compiled
    // (a mean of 32-43 us against 20-21 us); after sixty it no longer changes (a hundred and two hundred give the same).
    private const int WarmRaces = 60;

    public static void Print(TextWriter output)
    {
        string data = Path.Combine(Path.GetTempPath(), "bw-profile-" + Guid.NewGuid().ToString("N"));
        var runtime = new Runtime(seed: 3);
        var host = new HeadlessHost(runtime);
        try
        {
            BrickwayGame.Boot(runtime, new GameOptions { DataDirectory = data, Boot = BootPreset.RaceOnly });
            host.RunUntil(() => runtime.FindObjectOfType<MapController>()?.mapData is not null, 10f);
            host.RunFrames(30);
            GamePlayManager match = runtime.FindObjectOfType<GamePlayManager>()!;
            MapController map = runtime.FindObjectOfType<MapController>()!;
            var profiler = new FrameProfiler();
            for (int race = 0; race < WarmRaces + Races; race++)
            {
                // The warm races fill the pools and contact tables and let the JIT finish; the rest are measured.
                Context.isPlaying = false;
                runtime.Random.Reseed(race + 1);
                map.BuildMap();
                map.dicBridgeHandrail.Remove(2);
                match.StartGamePlay(0);
                match.charracterPlayer!.Node.Position = new Vector3(0f, 8.4f, 54f);
                match.charracterPlayer.Platform = 2;
                host.RunFrames(60);
                runtime.Profiler = race >= WarmRaces ? profiler : null;
                for (int f = 0; f < FramesPerRace; f++)
                {
                    runtime.Step(HeadlessHost.DefaultFrameDuration);
                }

                runtime.Profiler = null;
            }

            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# race frame, level 1, five bots, 1/60 s: {profiler.Frames} frames in {Races} races"));
            PhaseTable.Print(profiler, output);
        }
        finally
        {
            runtime.Shutdown();
            Directory.Delete(data, true);
        }
    }
}
