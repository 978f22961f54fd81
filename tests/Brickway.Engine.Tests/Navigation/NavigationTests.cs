/*
 * Checks surface sampling, path finding and agent walking on floors whose geometry gives the
 * expected numbers. A test lays out boxes in a NavScene, builds the surface, then queries it
 * directly or sends an agent off and runs host frames until a condition holds or time is up. The
 * surface ends one agent radius (0.5 by default) short of floor edges and obstacles, and many of
 * the expected positions follow from that. Agents move only while frames run, so conditions passed
 * to RunUntil also record extremes along the way.
 */
using System.Numerics;
using Brickway.Engine.Mathematics;
using Brickway.Engine.Navigation;
using Brickway.Engine.Physics;
using Brickway.Engine.Tests.Physics;

namespace Brickway.Engine.Tests.Navigation;

public sealed class NavigationTests
{
    /// <summary>
    /// The floor reaches z 5 and the surface stops at 5 - 0.5 = 4.5. From z 10 that edge is 5.5
    /// away, so a radius of 1 misses it and 30 finds it. From a height of 5 straight above, 1 is
    /// again too short.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 1f, false, 0f, 0f, 0f)]
    [InlineData(0f, 5f, 0f, 30f, true, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 10f, 1f, false, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 10f, 30f, true, 0f, 0f, 4.5f)]
    [InlineData(2f, 0.4f, -1f, 1f, true, 2f, 0f, -1f)]
    public void Sampling_finds_the_nearest_surface_point_by_3d_distance_within_the_radius(float x, float y, float z, float radius, bool found, float ex, float ey, float ez)
    {
        var scene = new NavScene();
        scene.Floor(new Vector3(-5f, -1f, -5f), new Vector3(5f, 0f, 5f));
        scene.Build();

        bool hit = scene.Navigation.SamplePosition(new Vector3(x, y, z), out NavHit nav, radius);

        Assert.Equal(found, hit);
        if (found)
        {
            Assert.InRange(Vector3.Distance(nav.Position, new Vector3(ex, ey, ez)), 0f, 0.15f);
            // The reported distance must run from the queried point to the point found, height
            // included.
            Assert.Equal(Vector3.Distance(nav.Position, new Vector3(x, y, z)), nav.Distance, 3);
        }
    }

    [Fact]
    public void Sampling_weighs_height_so_a_point_near_an_upper_floor_lands_there()
    {
        var scene = new NavScene();
        scene.Floor(new Vector3(-5f, -1f, -5f), new Vector3(5f, 0f, 5f));
        scene.Floor(new Vector3(-5f, 2f, 8f), new Vector3(5f, 3f, 18f), "Ground2", "Upper");
        scene.Build();

        // The surfaces end at z 4.5 below and 8.5 above, so z 6.5 is 2 from both and height alone
        // decides. From y 3.5 the upper edge is about 2.06 away and the lower 4.03; from y 0.5 the
        // lower is 2.06 away and the upper 3.2.
        Assert.True(scene.Navigation.SamplePosition(new Vector3(0f, 3.5f, 6.5f), out NavHit up, 30f));
        Assert.Equal(3f, up.Position.Y, 3);
        Assert.True(scene.Navigation.SamplePosition(new Vector3(0f, 0.5f, 6.5f), out NavHit down, 30f));
        Assert.Equal(0f, down.Position.Y, 3);
    }

    [Fact]
    public void An_agent_walks_around_an_obstacle_to_its_destination_and_stops_within_its_stopping_distance()
    {
        var scene = new NavScene();
        scene.Floor(new Vector3(-10f, -1f, -10f), new Vector3(10f, 0f, 10f));
        BoxCollider wall = scene.Obstacle(new Vector3(-4f, 0f, -0.5f), new Vector3(4f, 2f, 0.5f));
        scene.Build();
        NavigationAgent agent = scene.Agent(new Vector3(0f, 0f, -6f), stopping: 1f);
        scene.Physics.World.Host.RunFrames(1);
        // The wall spans x -4 to 4, and the goal's x of 0.5 makes the way round its positive end
        // the shorter one.
        var goal = new Vector3(0.5f, 0f, 6f);
        Assert.True(agent.SetDestination(goal));
        // Start and goal alone make two corners, so three or more prove that the path bends.
        Assert.True(agent.Corners.Count >= 3);

        float closest = float.PositiveInfinity;
        float worstTurn = 0f;
        bool arrived = scene.RunUntil(
            () =>
            {
                Vector3 p = agent.Node.Position;
                closest = MathF.Min(closest, Vector3.Distance(wall.ClosestPoint(p), p));
                // Heading is compared only above 2 units per second, because a slow or standing
                // agent has no firm direction of travel to compare with.
                if (agent.Velocity.Length() > 2f)
                {
                    worstTurn = MathF.Max(worstTurn, MathUtil.Angle(agent.Node.Forward, agent.Velocity));
                }

                // The stopping distance is 1 and the extra 0.001 absorbs rounding. Waiting for
                // zero velocity as well means the braking is over before positions are measured.
                return agent.RemainingDistance <= 1.001f && agent.Velocity == Vector3.Zero;
            },
            10f);

        Assert.True(arrived, $"stuck at {agent.Node.Position}");
        float left = Vector3.Distance(agent.Node.Position, goal);
        Assert.InRange(left, 0.9f, 1.05f);
        // The path keeps the agent's centre its radius of 0.5 from the wall; 0.05 is allowed for
        // inaccuracy.
        Assert.True(closest >= 0.45f, $"came within {closest} of the wall");
        Assert.True(worstTurn < 45f, $"walked {worstTurn}° off its heading");
        // One more second shows that the agent has really stopped and does not creep on towards
        // the goal.
        scene.Physics.World.Host.RunSeconds(1f);
        Assert.Equal(left, Vector3.Distance(agent.Node.Position, goal), 4);
    }

    [Fact]
    public void A_path_across_open_floor_is_one_straight_line_and_the_agent_turns_at_its_turn_rate()
    {
        var scene = new NavScene();
        scene.Floor(new Vector3(-10f, -1f, -10f), new Vector3(10f, 0f, 10f));
        scene.Build();
        var corners = new List<Vector3>();

        // The line covers 13 along x and 13.3 along z, neither straight along an axis nor an exact
        // diagonal. Two corners mean that nothing but start and end is left of the route.
        Assert.True(scene.Navigation.CalculatePath(new Vector3(-7f, 0f, -6f), new Vector3(6f, 0f, 7.3f), corners));
        Assert.Equal(2, corners.Count);

        NavigationAgent agent = scene.Agent(new Vector3(0f, 0f, 0f), speed: 3f);
        agent.AngularSpeed = 90f;
        scene.Physics.World.Host.RunFrames(1);
        agent.SetDestination(new Vector3(0f, 0f, -8f));
        scene.Physics.World.Host.RunSeconds(0.5f);
        // Half a second at 90 degrees per second gives 45, with 2 to spare. The goal lies straight
        // behind, so a turn to either side is accepted.
        Assert.InRange(MathUtil.DeltaAngle(0f, agent.Node.EulerAngles.Y), -47f, 47f);
        // The range above includes zero, so this makes sure that turning has begun at all.
        Assert.NotEqual(0f, MathF.Round(agent.Node.EulerAngles.Y));
        scene.Physics.World.Host.RunSeconds(1.5f);
        // After 2 seconds in all the agent can have turned 180 degrees. The absolute value is
        // taken because facing backwards may read as plus or minus 180.
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(0f, agent.Node.EulerAngles.Y)), 179f, 180f);
    }

    [Fact]
    public void A_disabled_agent_is_not_on_the_surface_and_keeps_no_destination()
    {
        var scene = new NavScene();
        scene.Floor(new Vector3(-10f, -1f, -10f), new Vector3(10f, 0f, 10f));
        NavigationAgent agent = scene.Agent(Vector3.Zero);
        // No surface exists yet, so even an enabled agent standing on a floor is off it.
        Assert.False(agent.IsOnNavMesh);

        scene.Build();
        // The agent was there before the surface and counts as on it right after the build, with
        // no frame run in between.
        Assert.True(agent.IsOnNavMesh);

        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(5f, 0f, 5f)));
        scene.Physics.World.Host.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, agent.Node.Position);

        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
        // The destination refused while disabled must not come back on enabling, neither as a path
        // nor as movement in the half second below.
        Assert.False(agent.HasPath);
        Assert.False(scene.Physics.World.Host.RunUntil(() => agent.Node.Position != Vector3.Zero, 0.5f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_agent_climbs_a_bridge_of_short_steps_from_one_floor_to_the_next_when_steps_are_walkable(bool withSteps)
    {
        var scene = new NavScene();
        scene.Floor(new Vector3(-6f, -1f, -10f), new Vector3(6f, 0f, 0f));
        for (int i = 0; i < 10; i++)
        {
            // Each step is 0.5 deep and 0.3 higher than the last. Step 9 ends at z 5 with its top
            // at 3, flush with the upper floor.
            scene.Physics.Box($"Step{i}", new Vector3(-1.5f, 0f, i * 0.5f), new Vector3(1.5f, (i + 1) * 0.3f, (i + 1) * 0.5f), layer: NavScene.StepLayer);
        }

        scene.Floor(new Vector3(-6f, 2f, 5f), new Vector3(6f, 3f, 15f), "Ground2", "Upper");
        scene.Build(withSteps);
        NavigationAgent agent = scene.Agent(new Vector3(3f, 0f, -7f));
        scene.Physics.World.Host.RunFrames(1);

        Assert.Equal(withSteps, scene.Navigation.Surface!.AreConnected(new Vector3(3f, 0f, -7f), new Vector3(0f, 3f, 10f)));
        agent.SetDestination(new Vector3(0f, 3f, 10f));
        scene.Physics.World.Host.RunSeconds(8f);

        Vector3 p = agent.Node.Position;
        if (withSteps)
        {
            Assert.InRange(Vector3.Distance(p, new Vector3(0f, 3f, 10f)), 0f, 0.05f);
        }
        else
        {
            // Without walkable steps the agent still sets out and stops at the nearest place it
            // can reach: the lower floor's edge at z 0 less the radius, about z -0.5.
            Assert.Equal(0f, p.Y, 3);
            Assert.InRange(p.Z, -1f, -0.4f);
        }
    }

    [Fact]
    public void The_surface_changes_only_when_rebuilt_and_agents_replan_on_the_new_one()
    {
        var scene = new NavScene();
        scene.Floor(new Vector3(-10f, -1f, -10f), new Vector3(10f, 0f, 10f));
        scene.Build();
        NavigationAgent agent = scene.Agent(new Vector3(0f, 0f, -6f));
        scene.Physics.World.Host.RunFrames(1);
        agent.SetDestination(new Vector3(0f, 0f, 6f));
        // Nothing is in the way yet, so the path is only start and goal.
        Assert.Equal(2, agent.Corners.Count);

        BoxCollider wall = scene.Obstacle(new Vector3(-3f, 0f, -0.5f), new Vector3(3f, 2f, 0.5f));
        // The new wall already covers this point, yet sampling still finds it, because adding a
        // collider does not touch the built surface.
        Assert.True(scene.Navigation.SamplePosition(Vector3.Zero, out NavHit before, 0.1f));

        scene.Navigation.Rebuild();
        // The wall's face is 0.5 away and the radius adds another 0.5, so the nearest open point
        // is now 1 away, far outside 0.1.
        Assert.False(scene.Navigation.SamplePosition(Vector3.Zero, out _, 0.1f));
        // The agent takes up the new surface while a frame runs and keeps its destination;
        // SetDestination is not called again.
        scene.Physics.World.Host.RunFrames(1);
        Assert.True(agent.Corners.Count >= 3);

        float closest = float.PositiveInfinity;
        scene.RunUntil(() =>
        {
            closest = MathF.Min(closest, Vector3.Distance(wall.ClosestPoint(agent.Node.Position), agent.Node.Position));
            return agent.RemainingDistance == 0f;
        }, 10f);
        Assert.True(closest >= 0.45f);
        Assert.InRange(Vector3.Distance(agent.Node.Position, new Vector3(0f, 0f, 6f)), 0f, 0.01f);
        // The hit taken before the rebuild keeps its values.
        Assert.Equal(Vector3.Zero, before.Position);
    }

    [Fact]
    public void An_agent_with_a_body_walks_steadily_and_touches_the_floor_once_and_a_brick_in_its_way_once()
    {
        var scene = new NavScene();
        scene.Floor(new Vector3(-10f, -1f, -10f), new Vector3(10f, 0f, 10f));
        scene.Build();
        // Centred at 0.1 and 0.2 high, the brick lies on the floor right across the agent's
        // straight way.
        var (_, _, brickLog) = scene.Physics.Brick(new Vector3(0f, 0.1f, 0f), new Vector3(0.4f, 0.2f, 0.8f));
        NavigationAgent agent = scene.Agent(new Vector3(0f, 0f, -6f));
        CapsuleCollider capsule = agent.Node.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Radius = 0.4f;
        agent.Node.AddComponent<Rigidbody>();
        MessageLog log = agent.Node.AddComponent<MessageLog>();
        scene.Physics.World.Host.RunFrames(1);
        agent.SetDestination(new Vector3(0f, 0f, 6f));

        float lowest = 0f;
        float highest = 0f;
        bool arrived = scene.RunUntil(
            () =>
            {
                lowest = MathF.Min(lowest, agent.Node.Position.Y);
                highest = MathF.Max(highest, agent.Node.Position.Y);
                return agent.RemainingDistance == 0f;
            },
            6f);

        Assert.True(arrived, $"stuck at {agent.Node.Position}");
        // A single begin means the contact with the floor held for the whole walk; an agent that
        // bobbed would lose it and report it again.
        Assert.Equal(1, log.Count("begin:Floor"));
        Assert.Equal(1, log.Count("begin:Brick"));
        // Only asks that the agent is among the lines, as the brick may hear of other contacts
        // too.
        Assert.Contains("begin:Agent", brickLog.Lines);
        Assert.True(lowest > -0.01f && highest < 0.01f, $"bobbed between {lowest} and {highest}");
    }

    [Fact]
    public void A_map_built_again_from_the_same_colliders_gets_its_surface_back_and_a_changed_one_a_new_surface()
    {
        // Two runtimes, as two races of a batch: the same floors and wall give the very same surface.
        static (NavScene Scene, BoxCollider Wall) Map(float wallX)
        {
            var scene = new NavScene();
            scene.Floor(new Vector3(-10f, -1f, -10f), new Vector3(10f, 0f, 10f));
            scene.Floor(new Vector3(12f, -1f, -3f), new Vector3(15f, 0f, 3f), "Ground2", "Island");
            BoxCollider wall = scene.Obstacle(new Vector3(wallX - 4f, 0f, -0.5f), new Vector3(wallX + 4f, 2f, 0.5f));
            return (scene, wall);
        }

        (NavScene first, _) = Map(0f);
        NavigationSurface built = first.Build();
        (NavScene second, BoxCollider wall) = Map(0f);
        // Compares references, not contents: the second runtime must be handed the very object the
        // first one built.
        Assert.Same(built, second.Build());

        // The wall moved: a surface of its own, cut where the wall is now and open where it was.
        wall.Node.Position += new Vector3(5f, 0f, 0f);
        second.Physics.World.Host.RunFrames(1);
        NavigationSurface moved = second.Build();
        Assert.NotSame(built, moved);
        // The wall now spans x 1 to 9 and its cut starts at 0.5, so x 0 is open and x 5 is closed.
        Assert.True(second.Navigation.SamplePosition(new Vector3(0f, 0f, 0f), out _, 0.2f));
        Assert.False(second.Navigation.SamplePosition(new Vector3(5f, 0f, 0f), out _, 0.2f));
        // The first scene still has its wall at x -4 to 4, cut to 4.5, so its answers are the
        // reverse: building in one runtime must not alter the surface another one uses.
        Assert.True(first.Navigation.SamplePosition(new Vector3(5f, 0f, 0f), out _, 0.2f));
        Assert.False(first.Navigation.SamplePosition(new Vector3(0f, 0f, 0f), out _, 0.2f));

        // Other settings (a wider agent) are another surface too.
        Assert.NotSame(moved, second.Build(radius: 0.8f));
    }
}
