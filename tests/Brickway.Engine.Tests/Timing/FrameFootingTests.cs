using Brickway.Engine.Hosting;
using Brickway.Engine.Timing;

namespace Brickway.Engine.Tests.Timing;

/// <summary>What a run needs to repeat another to the bit: where between frames things happen, and the clocks.</summary>
public class FrameFootingTests
{
    /// <summary>
    /// Asked for inside a frame, an action runs before the next frame's clock moves (so every handler of that frame saw
    /// the world without it, and every one of the next frame sees it); asked for between frames, it runs at once.
    /// </summary>
    [Fact]
    public void An_action_between_frames_runs_before_the_next_frame_begins_or_at_once_outside_one()
    {
        var world = new TestWorld();
        var seen = new List<string>();
        Recorder r = world.Add<Recorder>();
        r.OnUpdate = _ =>
        {
            seen.Add($"update {world.Runtime.Time.FrameCount}");
            if (world.Runtime.Time.FrameCount == 2)
            {
                float at = world.Runtime.Time.Time;
                world.Runtime.AtFrameBoundary(() => seen.Add($"boundary {world.Runtime.Time.FrameCount} clock still {world.Runtime.Time.Time == at}"));
            }
        };
        world.Host.RunFrames(3);
        world.Runtime.AtFrameBoundary(() => seen.Add("now"));

        Assert.Equal(["update 1", "update 2", "boundary 2 clock still True", "update 3", "now"], seen);
    }

    /// <summary>The clocks read between two frames of one run and set in another make the other's next frames meet the same times, to the bit.</summary>
    [Fact]
    public void Clocks_read_in_one_run_and_set_in_another_go_on_to_the_same_bits()
    {
        var first = new TestWorld(0.0137f);
        first.Host.RunFrames(4321);
        ClockReading reading = first.Runtime.ReadClocks();

        var second = new TestWorld(1f / 60f);
        second.Host.RunFrames(7);
        second.Runtime.RestoreClocks(reading);
        first.Host.FrameDuration = second.Host.FrameDuration = 0.0163f;
        first.Host.RunFrames(100);
        second.Host.RunFrames(100);

        Assert.Equal(first.Runtime.ReadClocks(), second.Runtime.ReadClocks());
        Assert.Equal(BitConverter.SingleToInt32Bits(first.Runtime.Time.FixedTime), BitConverter.SingleToInt32Bits(second.Runtime.Time.FixedTime));
    }

    /// <summary>The window's frame durations are whole milliseconds and lose no time; a stall is cut to the longest frame.</summary>
    [Fact]
    public void A_window_clock_gives_whole_milliseconds_and_loses_no_time()
    {
        var clock = new FrameClock();
        double now = 10.0;
        Assert.Equal(0f, clock.Tick(now));
        double total = 0;
        var random = new Random(3);
        for (int i = 0; i < 1000; i++)
        {
            now += 0.010 + (random.NextDouble() * 0.012);
            float d = clock.Tick(now);
            Assert.Equal(Math.Round(d * 1000.0), d * 1000.0, 3);
            total += d;
        }

        Assert.InRange(now - 10.0 - total, 0.0, 0.001);
        Assert.Equal(FrameClock.MaxFrameDuration, clock.Tick(now + 3.0));
    }
}
