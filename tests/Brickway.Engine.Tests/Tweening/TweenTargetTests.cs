/*
 * Checks which object a tween belongs to and what values the different kinds of tween write to
 * nodes and components. Tests start tweens through the target's own methods, step a world with
 * coarse frames, and compare with values worked out by hand. Linear easing is mostly set so that
 * progress equals elapsed time divided by duration.
 */
using System.Numerics;
using Brickway.Engine.Mathematics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Tweening;
using Brickway.Engine.UI;

namespace Brickway.Engine.Tests.Tweening;

public class TweenTargetTests
{
    [Fact]
    public void Kill_and_pause_by_target_touch_only_that_target()
    {
        var world = new TestWorld(0.1f);
        SceneNode panel = world.Node("panel");
        RectTransform rect = panel.AddComponent<RectTransform>();
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        SceneNode other = world.Node("other");
        int completions = 0;
        rect.TweenAnchoredY(100f, 1f).OnComplete(() => completions++);
        panel.TweenScale(2f, 1f).OnComplete(() => completions++);
        Tween fade = group.TweenAlpha(0f, 1f).OnComplete(() => completions++);
        Tween elsewhere = other.TweenPositionX(5f, 1f);
        world.Host.RunFrames(3);

        // The anchored-position tween counts under its node, like the scale tween, which makes
        // two. The alpha tween sits on the same node but belongs to the CanvasGroup, so it is left
        // running.
        Assert.Equal(2, world.Runtime.Tweens.Kill(panel));
        Assert.Equal(1, group.PauseTweens());
        float alpha = group.Alpha;
        // Two more seconds, longer than any of these tweens, so one that was still playing would
        // have finished and changed the results.
        world.Host.RunFrames(20);

        Assert.Equal(0, completions);
        Assert.Equal(alpha, group.Alpha);
        Assert.True(fade.IsPaused);
        Assert.True(elsewhere.IsComplete);
        Assert.False(world.Runtime.Tweens.IsTweening(panel));
        // A paused tween still counts as tweening its target.
        Assert.True(world.Runtime.Tweens.IsTweening(group));
    }

    [Fact]
    public void The_project_default_ease_applies_to_tweens_that_name_none()
    {
        var world = new TestWorld(0.1f);
        SceneNode a = world.Node("a");
        SceneNode b = world.Node("b");
        Tween outQuad = a.TweenPositionX(1f, 1f);
        // The default is read when a tween is created, so the one made above keeps OutQuad and the
        // one below gets Linear.
        world.Runtime.Tweens.DefaultEase = Ease.Linear;
        Tween linear = b.TweenPositionX(1f, 1f);
        world.Host.RunFrames(5);

        Assert.Equal(Ease.OutQuad, outQuad.Ease);
        // OutQuad at half time is 1 - 0.5 * 0.5 = 0.75, against 0.5 for linear.
        Assert.Equal(0.75f, a.Position.X, 3);
        Assert.Equal(Ease.Linear, linear.Ease);
        Assert.Equal(0.5f, b.Position.X, 3);
    }

    [Fact]
    public void Re_aiming_a_running_tween_keeps_its_place_in_the_timeline()
    {
        var world = new TestWorld(0.1f);
        SceneNode node = world.Node();
        Tween tween = node.TweenPosition(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        world.Host.RunFrames(5);

        // The tween is half done and gets new start and end values while its clock carries on.
        tween.ChangeValues(node.Position, new Vector3(5f, 0f, 20f));
        world.Host.RunFrames(1);
        // One more frame makes 0.6 of the duration, so Z is 0.6 * 20 = 12. Had the timeline
        // started over, it would be 2.
        Assert.Equal(new Vector3(5f, 0f, 12f), Round(node.Position));
        world.Host.RunFrames(4);
        Assert.Equal(new Vector3(5f, 0f, 20f), Round(node.Position));
        Assert.True(tween.IsComplete);
        Assert.Throws<InvalidOperationException>(() => tween.ChangeEndValue(3f));
    }

    /// <summary>
    /// From 350 to 30 the shortest way is +40, passing 370, which is 10; from 30 to 350 it is -40,
    /// which also passes 10. From 0 to 270 it goes back by 90, so halfway is -45, or 315. Unclamped
    /// makes the full turn from 0 to 360 instead of seeing equal angles. The first case is a tie of
    /// 180 each way and goes down through 0.
    /// </summary>
    [Theory]
    [InlineData(90f, -90f, RotateMode.Shortest, 0f)]
    [InlineData(350f, 30f, RotateMode.Shortest, 10f)]
    [InlineData(30f, 350f, RotateMode.Shortest, 10f)]
    [InlineData(0f, 360f, RotateMode.Unclamped, 180f)]
    [InlineData(0f, 270f, RotateMode.Shortest, 315f)]
    public void Rotations_take_the_way_their_mode_says(float from, float to, RotateMode mode, float halfway)
    {
        var world = new TestWorld(0.5f);
        SceneNode needle = world.Node();
        needle.LocalEulerAngles = new Vector3(0f, 0f, from);
        needle.TweenLocalRotation(new Vector3(0f, 0f, to), 1f, mode).SetEase(Ease.Linear);
        world.Host.Step();

        // The small nudge keeps a result a hair below zero from wrapping to almost 360, which
        // would fail against an expected 0. It vanishes in the comparison to one decimal.
        Assert.Equal(halfway, MathUtil.Wrap360(needle.LocalEulerAngles.Z + 0.001f), 1);
    }

    [Fact]
    public void A_path_runs_through_its_points_at_even_speed()
    {
        var world = new TestWorld(0.5f);
        SceneNode pillar = world.Node();
        Vector3 a = Vector3.Zero;
        var b = new Vector3(6f, 0f, 0f);
        pillar.Position = a;
        // The path starts where the node stands, goes to b and comes back to a: 12 units in 3 s,
        // so 2 units per half-second step.
        pillar.TweenPath(new[] { b, a }, 3f).SetEase(Ease.Linear).SetLoops(-1);

        var xs = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            world.Host.Step();
            xs.Add(MathF.Round(pillar.Position.X, 3));
        }

        // The sixth step closes the loop at 0 and the seventh is already 2 units into the next
        // pass, with no frame lost between passes.
        Assert.Equal(new float[] { 2, 4, 6, 4, 2, 0, 2 }, xs);
    }

    [Fact]
    public void Fill_and_alpha_tweens_write_their_component()
    {
        var world = new TestWorld(0.1f);
        SceneNode node = world.Node();
        UIImage image = node.AddComponent<UIImage>();
        UIText text = node.AddComponent<UIText>();
        // From sets the start to full, so half-way to zero is 0.5. The text tween below gets no
        // start value and runs from the current alpha of 1, which gives 0.75.
        image.TweenFill(0f, 1f).From(1f).SetEase(Ease.Linear);
        text.TweenAlpha(0.5f, 1f).SetEase(Ease.Linear);
        world.Host.RunFrames(5);

        Assert.Equal(0.5f, image.FillAmount, 3);
        Assert.Equal(0.75f, text.Color.A, 3);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_has_no_jump_at_either_end(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Close to either end the curve must stay near its end value, or a tween would visibly
        // jump in its first or last frame.
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
        // The middle may leave the range from 0 to 1 a little, since some eases overshoot.
        Assert.InRange(Easing.Evaluate(ease, 0.5f), -0.2f, 1.2f);
    }

    /// <summary>
    /// Filled from the enum itself, so an ease added later is checked without a change here. xUnit
    /// needs the member to be public and static.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    /// <summary>
    /// Rounds to three decimals, so vectors can be compared for equality despite floating-point
    /// error.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
