/*
 * Checks how a character controller climbs, slides, stops and reports what it touches, in small
 * worlds built of boxes. Each test builds a PhysicsScene, places a runner with its feet at a given
 * point, and moves it by Move, which takes a distance, or by SimpleMove, which takes a speed and
 * is called once a frame through Drive. It then reads the node's position, the collision flags or
 * the HitLog on the runner's node. Expected stopping places are the obstacle's face less the
 * capsule radius of 0.4, with a gap of up to Skin.
 */
using System.Numerics;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Physics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Tests.Physics;

public sealed class ControllerTests
{
    /// <summary>
    /// Must equal the SkinWidth that PhysicsScene.Runner sets, which is also how far Runner lifts
    /// the node above the given feet. The range checks allow a gap of this size plus 0.01 of
    /// tolerance.
    /// </summary>
    private const float Skin = 0.08f;

    [Theory]
    [InlineData(2f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.25f, false)]
    [InlineData(0f, false)]
    public void A_staircase_of_short_steps_is_climbed_within_the_step_offset_and_is_a_wall_beyond_it(float stepOffset, bool climbs)
    {
        var scene = new PhysicsScene();
        scene.Floor();
        // Eight steps of rise 0.3 and depth 0.5 from z 2 end at z 6 with a top of 2.4, flush with
        // the landing, so the landing itself asks for no climb. An offset of 0.3 just equals the
        // rise and must still climb.
        scene.Staircase(8);
        scene.Box("Landing", new Vector3(-3f, 1.4f, 6f), new Vector3(3f, 2.4f, 20f));
        var (controller, _) = scene.Runner(Vector3.Zero, stepOffset);

        scene.Drive(120, () => controller.SimpleMove(new Vector3(0f, 0f, 10f)));

        Vector3 feet = controller.Node.Position;
        if (climbs)
        {
            Assert.True(feet.Z > 7f, $"stopped at z {feet.Z}");
            Assert.InRange(feet.Y, 2.4f, 2.4f + Skin + 0.01f);
        }
        else
        {
            // The first step's face is at z 2, so the capsule's centre must stop between 1.51 and
            // 1.6.
            Assert.InRange(feet.Z, 2f - 0.4f - Skin - 0.01f, 2f - 0.4f);
            Assert.InRange(feet.Y, 0f, Skin + 0.01f);
            Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, controller.CollisionFlags);
        }
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(3f)]
    public void A_low_ledge_is_climbed_however_small_the_moves_into_it(float speed)
    {
        var scene = new PhysicsScene();
        scene.Floor();
        scene.Box("Ledge", new Vector3(-1f, 0f, 2f), new Vector3(1f, 0.2f, 20f));
        // From z 1.5 the capsule has 0.1 to go before it meets the ledge's face. In 150 frames the
        // slow case covers 0.75 at most, to z 2.25, so passing z 2 leaves little room for lost
        // moves.
        var (controller, _) = scene.Runner(new Vector3(0f, 0f, 1.5f), stepOffset: 0.3f);

        // 0.3 m/s is half a centimetre a frame.
        scene.Drive(150, () => controller.SimpleMove(new Vector3(0f, 0f, speed)));

        Vector3 feet = controller.Node.Position;
        Assert.True(feet.Z > 2f, $"stopped at z {feet.Z}");
        Assert.InRange(feet.Y, 0.2f, 0.2f + Skin + 0.01f);
    }

    [Theory]
    [InlineData(LayerMask.All, true)]
    [InlineData(~(1 << 11), false)]
    public void A_ledge_outside_the_climb_layers_is_a_wall_however_low(int climbLayers, bool climbs)
    {
        var scene = new PhysicsScene();
        scene.Floor();
        scene.Box("Ledge", new Vector3(-1f, 0f, 2f), new Vector3(1f, 0.3f, 3f), layer: 11);
        // A step offset of 2 is far above the ledge's 0.3, so only the layer mask can turn it into
        // a wall; ~(1 << 11) clears just the ledge's own layer.
        var (controller, hits) = scene.Runner(Vector3.Zero, stepOffset: 2f);
        controller.ClimbLayers = climbLayers;

        scene.Drive(60, () => controller.SimpleMove(new Vector3(0f, 0f, 5f)));

        Assert.Contains(hits.Hits, h => h.Node.Name == "Ledge");
        Assert.Equal(climbs, controller.Node.Position.Z > 2.5f);
    }

    [Fact]
    public void Standing_on_a_floor_gives_the_below_flag_and_one_floor_hit_every_move()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var (controller, hits) = scene.Runner(Vector3.Zero);

        for (int i = 0; i < 4; i++)
        {
            // Even turns move by nothing, so a move of zero length must find and report the floor
            // as well.
            CollisionFlags flags = i % 2 == 0 ? controller.Move(Vector3.Zero) : controller.Move(new Vector3(0.1f, 0f, 0f));
            Assert.Equal(CollisionFlags.Below, flags);
            Assert.True(controller.IsGrounded);
            Assert.Equal(new[] { "Floor" }, hits.Take());
        }

        scene.Drive(30, () => controller.SimpleMove(new Vector3(3f, 0f, 0f)));
        // Take emptied the log in each turn above, so this counts the 30 driven frames alone, one
        // floor hit a move.
        Assert.Equal(30, hits.Hits.Count);
        Assert.All(hits.Hits, h => Assert.Equal("Floor", h.Node.Name));

        // During the hit messages the flags are still those of the move before.
        Assert.All(hits.FlagsSeen, f => Assert.Equal(CollisionFlags.Below, f));
    }

    [Fact]
    public void A_move_that_touches_nothing_leaves_the_flags_empty()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var (controller, hits) = scene.Runner(Vector3.Zero);
        Assert.Equal(CollisionFlags.Below, controller.Move(Vector3.Zero));

        // Puts the runner well above the floor without a move; the next Move has to replace the
        // Below flag left by the first.
        controller.Node.Position = new Vector3(0f, 5f, 0f);
        Assert.Equal(CollisionFlags.None, controller.Move(new Vector3(0.2f, 0f, 0f)));
        Assert.Equal(CollisionFlags.None, controller.CollisionFlags);
        Assert.False(controller.IsGrounded);
        Assert.Equal(new[] { "Floor" }, hits.Take());
    }

    [Fact]
    public void A_runner_pushing_diagonally_into_a_wall_slides_along_it_at_the_speed_along_the_wall()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        scene.Box("Wall", new Vector3(-20f, 0f, 3f), new Vector3(20f, 3f, 3.5f));
        var (controller, hits) = scene.Runner(Vector3.Zero);
        // Splits a speed of 10 evenly over x and z, about 7.07 each. With the z part stopped by
        // the wall, one second should still carry the runner about 7.07 along x.
        float along = 10f / MathF.Sqrt(2f);
        float deepest = 0f;

        scene.Drive(60, () =>
        {
            controller.SimpleMove(new Vector3(along, 0f, along));
            // Keeps the furthest z over the frames, so that a dip into the wall which a later
            // frame undoes is caught too.
            deepest = MathF.Max(deepest, controller.Node.Position.Z);
        });

        Vector3 p = controller.Node.Position;
        Assert.True(deepest <= 3f - 0.4f, $"went into the wall: z {deepest}");
        Assert.InRange(p.Z, 3f - 0.4f - Skin - 0.01f, 3f - 0.4f);
        Assert.InRange(p.X, along * 0.95f, along * 1.01f);
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, controller.CollisionFlags);
        Assert.Contains(hits.Hits, h => h.Node.Name == "Wall");
    }

    [Theory]
    [InlineData(10f, 30)]
    [InlineData(60f, 30)]
    [InlineData(400f, 60)]
    public void A_fast_runner_never_passes_through_a_thin_wall(float speed, int framesPerSecond)
    {
        var scene = new PhysicsScene(1f / framesPerSecond);
        scene.Floor();
        scene.Box("Wall", new Vector3(-20f, 0f, 3f), new Vector3(20f, 3f, 3.05f));
        var (controller, _) = scene.Runner(Vector3.Zero);

        // Two seconds at either frame rate. At speed 400 and 60 frames a second one move spans
        // about 6.7 against a wall 0.05 thick, so looking at end positions alone would miss the
        // wall.
        scene.Drive(framesPerSecond * 2, () => controller.SimpleMove(new Vector3(0f, 0f, speed)));

        Assert.True(controller.Node.Position.Z < 3f - 0.4f, $"z {controller.Node.Position.Z}");
        Assert.True((controller.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void Hits_come_in_order_the_ground_first_then_what_is_met_ahead()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        scene.Staircase(3);
        var (controller, hits) = scene.Runner(new Vector3(0f, 0f, 1.5f), stepOffset: 2f);

        // The capsule touches Step0's face at z 1.6, which lies between the start at 1.5 and the
        // goal at 1.7.
        controller.Move(new Vector3(0f, 0f, 0.2f));
        Assert.Equal(new[] { "Floor", "Step0" }, hits.Take());

        // Standing on the first step with the second just ahead.
        controller.Node.Position = new Vector3(0f, 0.3f + Skin, 2.05f);
        // Step1's face at z 2.5 is touched at 2.1, between the start at 2.05 and the goal at 2.15.
        controller.Move(new Vector3(0f, 0f, 0.1f));
        Assert.Equal(new[] { "Step0", "Step1" }, hits.Take());
    }

    [Fact]
    public void A_climb_uses_the_step_offset_in_force_when_the_move_starts()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        scene.Staircase(3);
        var (controller, hits) = scene.Runner(new Vector3(0f, 0f, 1.4f), stepOffset: 0f);
        hits.OnHit = h =>
        {
            if (h.Node.Name.StartsWith("Step", StringComparison.Ordinal))
            {
                h.Controller.StepOffset = 2f;
            }
        };

        controller.Move(new Vector3(0f, 0f, 0.2f));
        // The offset of 2 shows that the handler ran in this move, yet the runner stays at floor
        // height because the move began with 0. The next move begins with 2 and climbs the 0.3.
        Assert.Equal(2f, controller.StepOffset);
        Assert.InRange(controller.Node.Position.Y, 0f, Skin + 0.01f);

        controller.Move(new Vector3(0f, 0f, 0.2f));
        Assert.InRange(controller.Node.Position.Y, 0.3f, 0.3f + Skin + 0.01f);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void With_the_floor_setting_zero_and_each_step_two_the_step_in_front_has_the_last_word(int framesPerSecond)
    {
        var scene = new PhysicsScene(1f / framesPerSecond);
        scene.Floor();
        scene.Staircase(8);
        scene.Box("Landing", new Vector3(-3f, 1.4f, 6f), new Vector3(3f, 2.4f, 20f), tag: "Ground2");
        var (controller, hits) = scene.Runner(Vector3.Zero, stepOffset: 0f);
        // Each hit overwrites the offset, so the last hit of a move sets what the next one climbs
        // with. Floor then Step0 leaves 2; the reverse order would leave 0 and stop the runner.
        hits.OnHit = h => h.Controller.StepOffset = h.Node.Name.StartsWith("Step", StringComparison.Ordinal) ? 2f : 0f;

        scene.Drive(framesPerSecond * 2, () => controller.SimpleMove(new Vector3(0f, 0f, 10f)));

        Assert.True(controller.Node.Position.Z > 7f, $"stopped at z {controller.Node.Position.Z}");
        Assert.InRange(controller.Node.Position.Y, 2.4f, 2.4f + Skin + 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_collision_switch_decides_whether_others_run_into_a_controller(bool detect)
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var (runner, _) = scene.Runner(Vector3.Zero);
        var (other, _) = scene.Runner(new Vector3(0f, 0f, 3f), name: "Other");
        other.DetectCollisions = detect;

        scene.Drive(60, () => runner.SimpleMove(new Vector3(0f, 0f, 5f)));

        if (detect)
        {
            // Two capsules of radius 0.4 touch when their centres are 0.8 apart, which is at z 2.2
            // here.
            Assert.InRange(runner.Node.Position.Z, 3f - 0.8f - Skin - 0.01f, 3f - 0.8f);
        }
        else
        {
            Assert.True(runner.Node.Position.Z > 4.5f);
        }
    }

    [Fact]
    public void A_failing_hit_handler_is_logged_and_disabled_while_the_others_still_hear()
    {
        var scene = new PhysicsScene();
        // Makes the runtime log the exception and disable the handler instead of passing it on to
        // the test.
        scene.Runtime.RethrowHandlerExceptions = false;
        scene.Floor();
        var (controller, hits) = scene.Runner(Vector3.Zero);
        Thrower thrower = controller.Node.AddComponent<Thrower>();

        controller.Move(Vector3.Zero);
        controller.Move(Vector3.Zero);

        Assert.False(thrower.Enabled);
        // The second move no longer reaches the thrower, while the HitLog on the same node hears
        // both.
        Assert.Equal(1, thrower.Calls);
        Assert.Equal(2, hits.Hits.Count);
        Assert.True(scene.World.LogLines.Contains(LogLevel.Error, "Thrower.OnControllerColliderHit"));
    }

    private sealed class Thrower : Component, IControllerHitHandler
    {
        public int Calls { get; private set; }

        public void OnControllerColliderHit(ControllerHit hit)
        {
            // Counted before the throw, so that the failing call is included.
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }
}
