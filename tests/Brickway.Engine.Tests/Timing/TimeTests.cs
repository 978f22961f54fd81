/*
 * Checks how the game clock turns frame durations into scaled time and fixed steps, and that
 * seeded random numbers repeat. The time tests set a scale, step a TestWorld and read either
 * GameTime or a Recorder's journal, where fixed steps show as "r:fixed".
 */
using Brickway.Engine.Randomness;
using Brickway.Engine.Timing;

namespace Brickway.Engine.Tests.Timing;

public class TimeTests
{
    /// <summary>
    /// Game time passes at 50 fixed steps per second whatever the frame rate: half speed gives 25
    /// in one second, and a scale of zero gives none.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 1f, 50)]
    [InlineData(1f / 30f, 1f, 1f, 50)]
    [InlineData(1f / 60f, 0.5f, 1f, 25)]
    [InlineData(1f / 60f, 0f, 1f, 0)]
    public void Fixed_steps_follow_game_time(float frame, float scale, float seconds, int expectedSteps)
    {
        var world = new TestWorld(frame);
        world.Runtime.Time.TimeScale = scale;
        Recorder rec = world.Add<Recorder>();
        world.Host.RunSeconds(seconds);
        // One step fewer is accepted, because adding up rounded frame times can leave the total
        // just short of the last step.
        Assert.InRange(rec.Journal.Count(e => e == "r:fixed"), expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void Game_time_follows_the_scale_and_unscaled_time_does_not()
    {
        var world = new TestWorld(0.1f);
        world.Host.RunFrames(5);
        world.Runtime.Time.TimeScale = 0.5f;
        world.Host.RunFrames(10);

        GameTime t = world.Runtime.Time;
        Assert.Equal(15, t.FrameCount);
        Assert.Equal(1.5f, t.UnscaledTime, 3);
        // Five frames at full speed give 0.5 s and ten at half speed another 0.5 s, while unscaled
        // time adds up to 1.5 s.
        Assert.Equal(1.0f, t.Time, 3);
        Assert.Equal(0.05f, t.DeltaTime, 4);
        Assert.Equal(0.1f, t.UnscaledDeltaTime, 4);
    }

    [Fact]
    public void A_long_stall_runs_a_bounded_number_of_fixed_steps()
    {
        var world = new TestWorld();
        Recorder rec = world.Add<Recorder>();
        world.Host.RunFrames(1);
        rec.Journal.Clear();
        // Ten seconds would be 500 steps at the normal rate. The cap keeps one long frame from
        // causing another by simulating all the missed time.
        world.Runtime.Step(10f);
        Assert.Equal(GameTime.MaxFixedStepsPerFrame, rec.Journal.Count(e => e == "r:fixed"));
    }

    [Fact]
    public void The_random_source_replays_for_the_same_seed()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        float[] first = Enumerable.Range(0, 8).Select(_ => a.Range(0f, 10f)).ToArray();
        float[] second = Enumerable.Range(0, 8).Select(_ => b.Range(0f, 10f)).ToArray();
        Assert.Equal(first, second);
        // An empty whole-number range gives its lower bound instead of throwing.
        Assert.Equal(3, new GameRandom(1).Range(3, 3));
    }
}
