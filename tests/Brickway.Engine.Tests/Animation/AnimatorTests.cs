/*
 * Drives a small animated figure through a headless world and checks state changes, event counts,
 * poses and log lines. Each test picks a frame length, builds a figure, sets parameters or plays a
 * state, then steps the host, since transitions and clip time advance with the frames. The frame
 * lengths are chosen so that keys and events of the figure's clips fall at known frames. The
 * handlers that the figure registers count the events as they fire.
 */
using System.Numerics;
using Brickway.Engine.Animation;

namespace Brickway.Engine.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_consumed()
    {
        var world = new TestWorld(0.05f);
        var figure = new TestFigure(world);
        world.Host.Step();
        Assert.Equal("Idle", figure.Animator.CurrentStateName);

        figure.Animator.SetTrigger("Attack");
        // The frame that takes the transition enters Attack at time 0, so the four frames after it
        // bring the state to 0.2 s, still well inside the 0.5 s clip.
        world.Host.Step();
        Assert.Equal("Attack", figure.Animator.CurrentStateName);
        Assert.False(figure.Animator.IsTriggerSet("Attack"));

        world.Host.RunFrames(4);
        Assert.Equal("Attack", figure.Animator.CurrentStateName);
        Assert.Equal(0.2f, figure.Animator.StateTime, 3);

        // Ten frames after entry make 0.5 s, the end of the clip, where the transition without a
        // condition leads back to Idle. A trigger left set would start another swing during the
        // next twenty frames.
        world.Host.RunFrames(6);
        Assert.Equal("Idle", figure.Animator.CurrentStateName);
        world.Host.RunFrames(20);
        Assert.Equal("Idle", figure.Animator.CurrentStateName);
        Assert.Equal(1, figure.AttackFrames);
    }

    [Fact]
    public void A_trigger_from_any_state_restarts_a_swing_already_under_way()
    {
        var world = new TestWorld(0.05f);
        var figure = new TestFigure(world);
        figure.Animator.SetTrigger("Attack");
        // Six frames are at most 0.3 s: past the event at 0.2 s but short of the clip's end, so
        // the next trigger meets a swing still in progress.
        world.Host.RunFrames(6);
        Assert.Equal(1, figure.AttackFrames);

        figure.Animator.SetTrigger("Attack");
        world.Host.Step();
        Assert.Equal("Attack", figure.Animator.CurrentStateName);
        Assert.Equal(0f, figure.Animator.StateTime, 3);
        // Five frames from the restart reach 0.25 s, enough for the event at 0.2 s to fire a
        // second time.
        world.Host.RunFrames(5);
        Assert.Equal(2, figure.AttackFrames);
    }

    [Fact]
    public void A_bool_drives_idle_and_run_both_ways()
    {
        var world = new TestWorld(0.05f);
        var figure = new TestFigure(world);
        world.Host.Step();

        figure.Animator.SetBool("Run", true);
        world.Host.Step();
        Assert.Equal("Run", figure.Animator.CurrentStateName);
        world.Host.RunFrames(10);
        Assert.Equal("Run", figure.Animator.CurrentStateName);

        figure.Animator.SetBool("Run", false);
        world.Host.Step();
        Assert.Equal("Idle", figure.Animator.CurrentStateName);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void Events_fire_once_per_pass_whatever_the_frame_length(float frame)
    {
        var world = new TestWorld(frame);
        var figure = new TestFigure(world);
        figure.Animator.SetBool("Run", true);
        world.Host.Step();
        // Gives 120, 20 and 7 frames for the three lengths. At 0.3 s a frame covers more than half
        // the loop, so an event can lie across the wrap.
        int frames = (int)MathF.Round(2f / frame);
        world.Host.RunFrames(frames);

        // Two seconds of a half-second loop with one event per pass.
        float played = figure.Animator.StateTime;
        // StateTime keeps growing across loops, with events at 0.25, 0.75, 1.25 and so on. For 2.1
        // s played: floor(1.85 / 0.5) + 1 = 4.
        Assert.Equal((int)MathF.Floor((played - 0.25f) / 0.5f) + 1, figure.Steps);
        Assert.InRange(figure.Steps, 3, 5);
    }

    [Fact]
    public void A_one_shot_clip_fires_each_event_once_including_one_at_its_start()
    {
        var world = new TestWorld(0.05f);
        var figure = new TestFigure(world);
        // States[2] is Attack. OnStep is borrowed because the figure already counts it, and time 0
        // tests the edge that a check for times strictly after the last frame would miss.
        figure.Animator.Controller!.States[2].Clip.Event(0f, "OnStep");
        figure.Animator.Play("Attack");
        world.Host.RunFrames(8);

        Assert.Equal(1, figure.Steps);
        Assert.Equal(1, figure.AttackFrames);
    }

    [Fact]
    public void Clips_pose_the_named_parts_and_unkeyed_parts_return_to_rest()
    {
        var world = new TestWorld(0.125f);
        var figure = new TestFigure(world);
        figure.Animator.SetBool("Run", true);
        world.Host.Step();
        // Two frames of 0.125 s land exactly on the key at 0.25 s, so no interpolation enters the
        // expected angle.
        world.Host.RunFrames(2);

        // A quarter into the run loop the arm is at its back swing; the body has left its idle bob.
        Assert.Equal(-40f, Signed(figure.Arm.LocalEulerAngles.X), 1);
        Assert.Equal(Vector3.Zero, figure.Body.LocalPosition);
        // Run keys only the arm's rotation, so its position must stay at the rest offset and not
        // fall to zero.
        Assert.Equal(new Vector3(-0.5f, 0f, 0f), figure.Arm.LocalPosition);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_old_pose()
    {
        var world = new TestWorld(0.1f);
        var figure = new TestFigure(world, fade: 0.2f);
        figure.Animator.Play("Attack");
        world.Host.RunFrames(2);
        float swung = Signed(figure.Arm.LocalEulerAngles.Y);
        Assert.Equal(90f, swung, 1);

        // Keeps the Run to Idle transition, which waits for this bool to be false, from pulling
        // the figure out of Run.
        figure.Animator.SetBool("Run", true);
        figure.Animator.CrossFade("Run", 0.2f);
        world.Host.Step();
        Assert.True(figure.Animator.IsInTransition);
        float blended = Signed(figure.Arm.LocalEulerAngles.Y);
        // One 0.1 s frame is half of the fade, so the yaw must lie between the swing's 90 degrees
        // and the 0 of Run. The wide range leaves the blend curve open.
        Assert.InRange(blended, 10f, 80f);

        world.Host.RunFrames(2);
        Assert.False(figure.Animator.IsInTransition);
        Assert.Equal(0f, Signed(figure.Arm.LocalEulerAngles.Y), 1);
    }

    [Fact]
    public void An_event_handler_that_changes_state_ends_the_old_state_s_events()
    {
        // One frame spans the whole 0.5 s loop, so the events at 0.25 and 0.3 s are both due in
        // the same step. Playing Idle from the first one's handler must keep the second from
        // firing.
        var world = new TestWorld(0.5f);
        var figure = new TestFigure(world);
        AnimationClip clip = figure.Controller.States[1].Clip;
        clip.Event(0.3f, "Late");
        int late = 0;
        figure.Animator.RegisterEvent("Late", () => late++);
        figure.Animator.RegisterEvent("OnStep", () => figure.Animator.Play("Idle"));
        figure.Animator.Play("Run");
        world.Host.Step();

        Assert.Equal("Idle", figure.Animator.CurrentStateName);
        Assert.Equal(0, late);
    }

    [Fact]
    public void Unknown_names_are_warned_about_once_and_change_nothing()
    {
        var world = new TestWorld();
        var figure = new TestFigure(world);
        figure.Animator.SetBool("Jump", true);
        figure.Animator.SetBool("Jump", true);
        // Run exists, but as a bool: setting it as a trigger must not start the Run state.
        figure.Animator.SetTrigger("Run");
        figure.Animator.Play("Dance");
        world.Host.Step();

        Assert.Equal("Idle", figure.Animator.CurrentStateName);
        Assert.Equal(1, world.LogLines.Lines.Count(l => l.Message.Contains("'Jump'", StringComparison.Ordinal)));
        Assert.Contains(world.LogLines.Lines, l => l.Message.Contains("'Dance'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Maps angles above 180 to their negative equivalents, so 320 reads as -40 and can be compared
    /// with the keyed value; 180 stays as it is.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
