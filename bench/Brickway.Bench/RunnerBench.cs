using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brickway.Engine.Hosting;
using Brickway.Engine.Input;
using Brickway.Game;
using Brickway.Game.Bots;
using Brickway.Game.Bots.States;
using Brickway.Game.Core.Statics;
using Brickway.Game.World;

namespace Brickway.Bench;

/// <summary>
/// A race frame with the six runners on a built level-1 map: the player runs circles on the bottom floor with the
/// stick held over (floor contacts, the stack, the fan, the follow camera and the name label every frame), the five
/// others stand on their spots with their animators playing.
/// </summary>
[MemoryDiagnoser]
public class RunnerBench
{
    private const int FramesPerLap = 600;

    private readonly CircleStick stick = new();
    private Runtime runtime = null!;
    private GamePlayManager match = null!;
    private string dataDirectory = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "bw-bench-" + Guid.NewGuid().ToString("N"));
        runtime = new Runtime(seed: 5);
        var host = new HeadlessHost(runtime);
        BrickwayGame.Boot(runtime, new GameOptions { DataDirectory = dataDirectory, Boot = BootPreset.RaceOnly });
        host.RunUntil(() => runtime.FindObjectOfType<MapController>()?.mapData is not null, 10f);
        host.RunFrames(30);
        match = runtime.FindObjectOfType<GamePlayManager>()!;
        foreach (SlotBox slot in MapController.Instance!.listSlotBox[0])
        {
            slot.DespawnBox();
            slot.isContainBox = false;
        }

        match.StartGamePlay(12);
        match.Joystick!.Enabled = true;

        // The bots' thinking is measured on its own (BotBench): here they stand on their spots as plain runners.
        BotController roster = BotController.Instance!;
        roster.Enabled = false;
        foreach (Bot bot in roster.ListBots)
        {
            bot.SetState(new IdleState(bot));
        }

        runtime.InputSource = stick;
        BackToCentre();

        // Warm: every pool, list and mesh the loop needs has grown to its size.
        for (int i = 0; i < 2 * FramesPerLap; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Shutdown();
        Directory.Delete(dataDirectory, true);
    }

    [Benchmark]
    public void Frame()
    {
        // A fresh lap now and then, so the runner never drifts into the water however long it runs.
        if (++frame % FramesPerLap == 0)
        {
            BackToCentre();
        }

        runtime.Step(HeadlessHost.DefaultFrameDuration);
    }

    private void BackToCentre()
    {
        Context.isPlaying = true;
        match.Joystick!.Enabled = true;
        match.charracterPlayer!.Node.Position = new Vector3(0f, 0f, 3f);
        stick.Restart();
    }

    /// <summary>The gamepad's stick turned steadily round: from (0, 3) heading +x the runner circles (0, 8) at about 5 units.</summary>
    private sealed class CircleStick : IInputSource
    {
        private float angle;

        public void Restart() => angle = 0f;

        public void Sample(InputState state)
        {
            angle += 2f * HeadlessHost.DefaultFrameDuration;
            state.SetGamepad(new Vector2(MathF.Cos(angle), MathF.Sin(angle)), false);
        }
    }
}
