/*
 * Checks at which frame and in which phase routines resume, and what stops them. Steps writes its
 * step number and the current frame to a log around each wait, so the expected strings spell out
 * the timing. A routine belongs to the component that started it and runs its first step inside
 * StartRoutine, before the next frame.
 */
using System.Collections;
using Brickway.Engine.Timing;

namespace Brickway.Engine.Tests.Timing;

public class RoutineTests
{
    /// <summary>
    /// Yields the same wait object count times, then logs the end. With count 2 and a null wait
    /// started in frame 1 it gives 0@1, 1@2 and end@3.
    /// </summary>
    private static IEnumerator Steps(List<string> log, GameTime time, object wait, int count = 2)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"{i}@{time.FrameCount}");
            yield return wait;
        }

        log.Add($"end@{time.FrameCount}");
    }

    [Fact]
    public void The_first_step_runs_at_once_and_next_frame_waits_resume_once_per_frame()
    {
        var world = new TestWorld();
        Recorder owner = world.Add<Recorder>();
        var log = new List<string>();
        world.Host.RunFrames(1);
        owner.StartRoutine(Steps(log, world.Runtime.Time, null!, 2));
        // Checked before another frame runs, which shows that the first step ran inside
        // StartRoutine.
        Assert.Equal(new[] { "0@1" }, log);
        world.Host.RunFrames(3);
        Assert.Equal(new[] { "0@1", "1@2", "end@3" }, log);
    }

    [Fact]
    public void Seconds_of_game_time_are_waited_and_stretch_with_the_time_scale()
    {
        var world = new TestWorld(0.1f);
        Recorder owner = world.Add<Recorder>();
        var log = new List<string>();
        world.Runtime.Time.TimeScale = 0.5f;
        owner.StartRoutine(Steps(log, world.Runtime.Time, new WaitForSeconds(0.5f), 1));
        // At half speed a 0.1 s frame adds 0.05 s of game time, so nine frames give 0.45 s and the
        // tenth reaches the 0.5 s waited for.
        world.Host.RunFrames(9);
        Assert.Single(log);
        world.Host.RunFrames(1);
        Assert.Equal(new[] { "0@0", "end@10" }, log);
    }

    [Fact]
    public void End_of_frame_and_fixed_step_waits_resume_in_their_own_phase()
    {
        // A frame as long as one fixed step, so the measured frame holds a single fixed step.
        var world = new TestWorld(0.02f);
        var journal = new List<string>();
        Recorder owner = world.Node().AddComponent(new Recorder { Journal = journal });
        // This frame takes the create, enable and start calls out of the way; the journal is then
        // cleared to hold one plain frame.
        world.Host.RunFrames(1);
        journal.Clear();

        owner.StartRoutine(Mark(journal, WaitForEndOfFrame.Instance, "eof"));
        owner.StartRoutine(Mark(journal, WaitForFixedStep.Instance, "fix"));
        world.Host.RunFrames(1);

        // The end-of-frame routine was started first but resumes last: the phase decides the
        // order, not the order of starting. Each wait resumes after the component's own handler
        // for that phase.
        Assert.Equal(new[] { "r:fixed", "fix", "r:update", "r:late", "eof" }, journal);

        static IEnumerator Mark(List<string> j, object wait, string what)
        {
            yield return wait;
            j.Add(what);
        }
    }

    [Fact]
    public void Routines_stop_when_their_component_is_disabled_or_destroyed()
    {
        var world = new TestWorld();
        Recorder a = world.Add<Recorder>("a");
        Recorder b = world.Add<Recorder>("b");
        var logA = new List<string>();
        var logB = new List<string>();
        Routine ra = a.StartRoutine(Steps(logA, world.Runtime.Time, null!, 5));
        Routine rb = b.StartRoutine(Steps(logB, world.Runtime.Time, null!, 5));

        a.Enabled = false;
        world.Runtime.Destroy(b.Node);
        world.Host.RunFrames(5);

        // Disabling stops the routine right away, so the log holds just the step that ran inside
        // StartRoutine.
        Assert.Single(logA);

        // A destroy takes effect at the end of the frame, so b's routine had this frame's step.
        Assert.Equal(2, logB.Count);
        Assert.True(ra.IsDone);
        Assert.True(rb.IsDone);
        // Stopped routines must also leave the scheduler, or they would pile up over a long
        // session.
        Assert.Equal(0, world.Runtime.Scheduler.RunningRoutineCount);
    }

    [Fact]
    public void A_routine_can_wait_for_a_nested_routine()
    {
        var world = new TestWorld();
        Recorder owner = world.Add<Recorder>();
        var log = new List<string>();
        owner.StartRoutine(Outer());
        world.Host.RunFrames(5);
        Assert.Equal(new[] { "inner0", "inner1", "outer" }, log);

        IEnumerator Outer()
        {
            // Yielding an enumerator directly makes the outer routine wait until the inner one has
            // run out, so "outer" is logged last.
            yield return Inner();
            log.Add("outer");
        }

        IEnumerator Inner()
        {
            log.Add("inner0");
            yield return null;
            log.Add("inner1");
        }
    }
}
