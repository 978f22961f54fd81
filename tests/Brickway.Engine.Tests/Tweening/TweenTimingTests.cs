/*
 * Pins down when tweens start, move, loop, pause and end, and how often their completion callback
 * runs. Most tests build a TestWorld with a fixed frame duration, start a tween on a node, run a
 * counted number of frames and compare the position with the one worked out from elapsed time.
 * Linear easing is chosen where a value part-way is checked, so that it can be read straight off
 * the clock. One test calls the tween manager's Update itself, to choose the clock readings
 * freely.
 */
using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Tweening;

namespace Brickway.Engine.Tests.Tweening;

public class TweenTimingTests
{
    [Fact]
    public void Completion_runs_once_at_the_end_and_the_value_lands_exactly()
    {
        var world = new TestWorld(0.1f);
        SceneNode node = world.Node();
        int completions = 0;
        Tween tween = node.TweenPositionX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);

        // Nine frames of 0.1 s are 0.9 of the duration, so the value is 9 within rounding.
        world.Host.RunFrames(9);
        Assert.Equal(0, completions);
        Assert.Equal(9f, node.Position.X, 3);
        Assert.True(tween.IsActive);

        world.Host.RunFrames(1);
        Assert.Equal(1, completions);
        // Compared without a tolerance: the last frame must set the end value itself, not a
        // product of summed float steps that may fall just short of it.
        Assert.Equal(10f, node.Position.X);
        Assert.True(tween.IsComplete);

        world.Host.RunFrames(20);
        // Both calls ask a finished tween to complete again, and neither may run the callback a
        // second time.
        tween.Complete();
        tween.Kill(complete: true);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_completion_and_kill_with_complete_jumps_to_the_end()
    {
        var world = new TestWorld(0.1f);
        SceneNode a = world.Node("a");
        SceneNode b = world.Node("b");
        int completions = 0;
        Tween killed = a.TweenPositionY(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        // The callbacks add 1 and 10, so the total tells which of them ran: 10 means only the
        // tween killed with complete did.
        Tween finished = b.TweenPositionY(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions += 10);
        world.Host.RunFrames(5);

        killed.Kill();
        finished.Kill(complete: true);
        float where = a.Position.Y;
        // Ten more frames would carry a tween still running past its end, so an unchanged position
        // shows the kill held.
        world.Host.RunFrames(10);

        Assert.Equal(5f, where, 3);
        Assert.Equal(where, a.Position.Y);
        Assert.Equal(10f, b.Position.Y);
        Assert.Equal(10, completions);
        Assert.False(killed.IsActive);
        // A killed tween is neither active nor complete, which tells it apart from a finished one.
        Assert.False(killed.IsComplete);
    }

    [Fact]
    public void An_endless_yoyo_swings_back_and_forth_and_never_completes()
    {
        // A quarter of a second is exact in binary, so passes end precisely on frames: four frames
        // a pass, 2 units a frame.
        var world = new TestWorld(0.25f);
        SceneNode node = world.Node();
        bool completed = false;
        node.TweenLocalPositionX(8f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);

        var seen = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            world.Host.Step();
            seen.Add(node.LocalPosition.X);
        }

        // Sixteen frames make four passes, out, back, out and back. The turning values 8 and 0
        // each appear once, not twice.
        float[] expected = { 2, 4, 6, 8, 6, 4, 2, 0, 2, 4, 6, 8, 6, 4, 2, 0 };
        Assert.Equal(expected, seen.Select(v => MathF.Round(v, 3)));
        Assert.False(completed);
        Assert.Equal(1, world.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void Restart_loops_jump_back_and_complete_after_the_last_pass()
    {
        var world = new TestWorld(0.25f);
        SceneNode node = world.Node();
        int completions = 0;
        Tween tween = node.TweenLocalPositionX(4f, 0.5f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completions++);

        var seen = new List<float>();
        // Each pass takes two frames. A frame that lands on the end of a pass already shows the
        // start of the next, hence 0 at frames 2 and 4; frame 6 ends the last pass, so the value
        // stays at 4.
        for (int i = 0; i < 8; i++)
        {
            world.Host.Step();
            seen.Add(MathF.Round(node.LocalPosition.X, 3));
        }

        Assert.Equal(new float[] { 2, 0, 2, 0, 2, 4, 4, 4 }, seen);
        Assert.Equal(1, completions);
        Assert.Equal(3, tween.CompletedLoops);
    }

    /// <summary>
    /// Two yoyo passes go out and back and end at 0, three end at 8, and a restarting loop ends at
    /// 8 whatever the count.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 8f)]
    [InlineData(LoopType.Restart, 2, 8f)]
    public void Complete_ends_where_the_last_loop_ends(LoopType type, int loops, float end)
    {
        var world = new TestWorld(0.25f);
        SceneNode node = world.Node();
        int completions = 0;
        Tween tween = node.TweenLocalPositionX(8f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        // One frame puts the tween at 2, inside its first pass, so Complete has to jump over all
        // the remaining loops.
        world.Host.Step();

        tween.Complete();

        Assert.Equal(end, node.LocalPosition.X, 3);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutSine)]
    public void A_rotation_tween_is_eased_once(Ease ease)
    {
        var world = new TestWorld(0.25f);
        SceneNode node = world.Node();
        node.TweenLocalRotation(new Vector3(0f, 80f, 0f), 1f).SetEase(ease);

        world.Host.Step();
        world.Host.Step();

        // At half time InQuad gives 0.25, so the angle is 20 degrees; easing applied twice would
        // give 0.0625 and 5 degrees.
        Assert.Equal(80f * Easing.Evaluate(ease, 0.5f), node.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale_and_the_project_default_applies_to_later_tweens()
    {
        var world = new TestWorld(0.1f);
        SceneNode scaled = world.Node("scaled");
        SceneNode unscaled = world.Node("unscaled");
        SceneNode byDefault = world.Node("default");
        scaled.TweenPositionX(1f, 1f);
        unscaled.TweenPositionX(1f, 1f).SetUnscaled(true);
        // Set after the first two tweens were made and before the third: the default is taken when
        // a tween is created, and the first one stays scaled.
        world.Runtime.Tweens.DefaultUnscaled = true;
        Tween fromDefault = byDefault.TweenPositionX(1f, 1f);
        world.Runtime.Time.TimeScale = 0f;

        // Ten frames are a full second of unscaled time, enough to finish both unscaled tweens
        // while the scaled clock stands still.
        world.Host.RunFrames(10);

        Assert.Equal(0f, scaled.Position.X);
        Assert.Equal(1f, unscaled.Position.X);
        Assert.True(fromDefault.IsUnscaled);
        Assert.Equal(1f, byDefault.Position.X);
    }

    [Fact]
    public void A_scaled_tweens_delay_is_game_time_so_it_waits_while_the_game_stands_still()
    {
        var world = new TestWorld(0.1f);
        SceneNode node = world.Node();
        Tween tween = node.TweenPositionX(1f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        world.Runtime.Time.TimeScale = 0f;

        // Two seconds of frames, four times the delay, so a delay counted in real time would have
        // run out.
        world.Host.RunFrames(20);
        Assert.False(tween.HasStarted, "the delay ran out on the wall clock while the game stood still");
        Assert.Equal(0f, node.Position.X);

        world.Runtime.Time.TimeScale = 1f;
        world.Host.RunFrames(4);
        Assert.False(tween.HasStarted);
        // Game time is now about 0.7 s, of which 0.5 s was delay, so the position should be near
        // 0.2. The range leaves room for rounding at the frame where the delay ends.
        world.Host.RunFrames(3);
        Assert.True(tween.HasStarted);
        Assert.InRange(node.Position.X, 0.05f, 0.25f);
    }

    [Fact]
    public void A_paused_tween_stays_where_it_is_and_play_carries_on_from_there()
    {
        var world = new TestWorld(0.1f);
        SceneNode node = world.Node();
        Tween tween = node.TweenPositionX(10f, 1f).SetEase(Ease.Linear);
        world.Host.RunFrames(4);
        // PauseTweens returns how many tweens it paused.
        Assert.Equal(1, node.PauseTweens());

        world.Host.RunFrames(30);
        Assert.Equal(4f, node.Position.X, 3);
        Assert.True(tween.IsPaused);

        tween.Play();
        // Four frames before the pause and three after make 7; the 30 paused frames must not
        // count, or the tween would jump to its end.
        world.Host.RunFrames(3);
        Assert.Equal(7f, node.Position.X, 3);
        world.Host.RunFrames(3);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_delayed_tween_takes_its_start_value_when_the_delay_ends()
    {
        var world = new TestWorld(0.1f);
        SceneNode node = world.Node();
        node.TweenPositionX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        world.Host.RunFrames(3);
        // The node is moved while the tween still waits, so a start value read at creation would
        // be 0 and not 6.
        node.Position = new Vector3(6f, 0f, 0f);
        world.Host.RunFrames(2);
        Assert.Equal(6f, node.Position.X, 3);

        // Half the duration has passed since the delay ended: 6 + (10 - 6) * 0.5 = 8.
        world.Host.RunFrames(5);
        Assert.Equal(8f, node.Position.X, 3);
    }

    [Fact]
    public void The_value_is_evaluated_from_the_clock_not_accumulated()
    {
        var world = new TestWorld();
        TweenManager tweens = world.Runtime.Tweens;
        float value = 0f;
        tweens.Value(0f, 100f, 1f, v => value = v).SetEase(Ease.Linear);

        // The arguments are clock readings, not steps. Going from 0.7 back to 0.3 gives 30, where
        // adding steps up would give 100, and a reading past the end holds the value at 100.
        tweens.Update(0.7, 0.7);
        Assert.Equal(70f, value, 3);
        tweens.Update(0.3, 0.3);
        Assert.Equal(30f, value, 3);
        tweens.Update(5.0, 5.0);
        Assert.Equal(100f, value);
    }

    /// <summary>
    /// Playing, paused or still waiting out its delay, a tween whose node was destroyed ends without completing and
    /// leaves the list (a paused one once kept a whole unloaded level alive through its node).
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, 5f)]
    public void A_tween_of_a_destroyed_node_dies_quietly(bool paused, float delay)
    {
        var world = new TestWorld(0.1f);
        SceneNode node = world.Node();
        bool completed = false;
        Tween tween = node.TweenScale(2f, 1f).SetDelay(delay).OnComplete(() => completed = true);
        // After 0.2 s the tween with a 5 s delay is still waiting, while the others have begun.
        world.Host.RunFrames(2);
        if (paused)
        {
            Assert.Equal(1, node.PauseTweens());
        }

        world.Runtime.Destroy(node);
        // Two seconds is longer than the tween, so one that went on without its node would have
        // completed by now.
        world.Host.RunFrames(20);

        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(0, world.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void A_completion_that_starts_a_new_tween_chains_into_the_next_frame()
    {
        var world = new TestWorld(0.1f);
        SceneNode node = world.Node();
        node.TweenPositionX(1f, 0.2f).SetEase(Ease.Linear).OnComplete(() => node.TweenPositionX(0f, 0.2f).SetEase(Ease.Linear));

        world.Host.RunFrames(2);
        Assert.Equal(1f, node.Position.X);
        // The second tween counts from the frame in which the first completed, so one frame later
        // it is half-way through its 0.2 s and no frame is lost between them.
        world.Host.RunFrames(1);
        Assert.Equal(0.5f, node.Position.X, 3);
        world.Host.RunFrames(1);
        Assert.Equal(0f, node.Position.X, 3);
    }

    [Fact]
    public void A_kept_tween_replays_from_the_top_after_it_finished_was_killed_or_while_it_runs()
    {
        var world = new TestWorld(0.1f);
        SceneNode node = world.Node();
        int completions = 0;
        Tween tween = node.TweenPositionX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.2f).OnComplete(() => completions++);
        // Twelve frames cover the 0.2 s delay and the 1 s of movement.
        world.Host.RunFrames(12);
        Assert.True(tween.IsComplete);

        // Finished: it leaves the manager, then a restart brings it back, reads the start anew and waits its delay again.
        node.Position = new Vector3(4f, 0f, 0f);
        world.Host.RunFrames(1);
        Assert.Equal(0, world.Runtime.Tweens.ActiveCount);
        tween.Restart();
        Assert.True(tween.IsActive && !tween.IsComplete && !tween.HasStarted);
        // The delay is waited out again, and the start is now read as 4. Five more frames then
        // give 4 + (10 - 4) * 0.5 = 7.
        world.Host.RunFrames(2);
        Assert.Equal(4f, node.Position.X);
        world.Host.RunFrames(5);
        Assert.Equal(7f, node.Position.X, 3);
        world.Host.RunFrames(5);
        Assert.Equal(2, completions);
        Assert.Equal(10f, node.Position.X);

        // Killed half-way, or restarted while it runs: it starts again from where the node is, once in the list.
        tween.Restart();
        world.Host.RunFrames(7);
        tween.Kill();
        // The first call revives a killed tween, the second restarts one already in the list;
        // adding it again there would make the count 2.
        tween.Restart().Restart();
        Assert.Equal(1, world.Runtime.Tweens.ActiveCount);
        world.Host.RunFrames(12);
        // Two finished runs came before and one after; the run that was killed adds nothing.
        Assert.Equal(3, completions);
        Assert.Equal(10f, node.Position.X);
    }

    [Fact]
    public void A_restart_keeps_a_start_value_that_was_given()
    {
        var world = new TestWorld(0.1f);
        SceneNode node = world.Node();
        Tween tween = node.TweenPositionX(10f, 1f).SetEase(Ease.Linear).From(new Vector3(2f, 0f, 0f));
        world.Host.RunFrames(11);
        node.Position = new Vector3(-3f, 0f, 0f);
        tween.Restart();
        world.Host.RunFrames(1);
        // From the given start, 2 + (10 - 2) * 0.1 = 2.8. Had the restart read the node's
        // position, it would be -3 + 13 * 0.1 = -1.7.
        Assert.Equal(2.8f, node.Position.X, 3);
    }
}
