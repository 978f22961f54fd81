/*
 * Checks what the physics world's overlap and ray queries return, and which trigger messages
 * colliders cause as they move or change. The query tests place boxes at known distances from a
 * probe or ray and compare what is found, usually by node name. The trigger tests need frames to
 * pass: they run the host, or Drive a runner, and then compare the ordered lines that a MessageLog
 * or TriggerLog has gathered. The order of results and messages is part of what is checked, so the
 * order in which a test creates its colliders matters.
 */
using System.Numerics;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Physics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Tests.Physics;

public sealed class QueryTests
{
    [Fact]
    public void Queries_see_a_collider_where_its_parent_and_its_size_put_it_last_even_between_two_queries()
    {
        var scene = new PhysicsScene();
        SceneNode parent = scene.World.Node("Carrier");
        SceneNode child = scene.World.Node("Carried", parent);
        BoxCollider box = child.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        var found = new List<Collider>();

        // Reads the box at its first place, so that the queries below must notice the later
        // changes by themselves.
        Assert.Equal(1, scene.Physics.OverlapBox(Vector3.Zero, new Vector3(0.2f), found));

        // Nothing about the collider itself was touched: only an ancestor moved, then only a setting of its shape. The
        // new place is asked first, before anything has read the collider since.
        parent.Position = new Vector3(6f, 0f, 0f);
        found.Clear();
        Assert.Equal(1, scene.Physics.OverlapBox(new Vector3(6f, 0f, 0f), new Vector3(0.2f), found));
        found.Clear();
        // The old place must be empty too: a box found at both would have been added anew without
        // being removed.
        Assert.Equal(0, scene.Physics.OverlapBox(Vector3.Zero, new Vector3(0.2f), found));

        // The longer box spans z from -4.5 to 4.5, so a probe at z 4 finds it; with its former
        // depth of 1 it ended at z 0.5.
        box.Size = new Vector3(1f, 1f, 9f);
        found.Clear();
        Assert.Equal(1, scene.Physics.OverlapBox(new Vector3(6f, 0f, 4f), new Vector3(0.2f), found));

        // A query with nothing moved in between finds the same.
        found.Clear();
        Assert.Equal(1, scene.Physics.OverlapBox(new Vector3(6f, 0f, 4f), new Vector3(0.2f), found));
    }

    /// <summary>
    /// Colliders brought up to date together join their new cells in the order they were enabled, whatever order
    /// their nodes moved in: a query lists them as it would have had every collider been looked at in turn.
    /// </summary>
    [Fact]
    public void Colliders_that_moved_together_are_found_in_the_order_they_were_enabled()
    {
        var scene = new PhysicsScene();
        BoxCollider first = scene.Box("First", new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f));
        BoxCollider second = scene.Box("Second", new Vector3(2f, 0f, 0f), new Vector3(3f, 1f, 1f));
        var found = new List<Collider>();
        // Takes in both boxes at their first places, so that both moves below are pending when the
        // next query comes.
        Assert.Equal(2, scene.Physics.OverlapBox(new Vector3(1.5f, 0.5f, 0.5f), new Vector3(2f), found));

        // Second moves first and also ends at the lower x, so neither the order of the moves nor
        // the order along x gives the expected First, Second.
        second.Node.Position = new Vector3(20.5f, 0.5f, 0.5f);
        first.Node.Position = new Vector3(22.5f, 0.5f, 0.5f);
        found.Clear();
        scene.Physics.OverlapBox(new Vector3(21.5f, 0.5f, 0.5f), new Vector3(2f), found);
        Assert.Equal(new[] { "First", "Second" }, found.Select(c => c.Node.Name));
    }

    [Theory]
    [InlineData(0f, 4f, 1f)]
    [InlineData(90f, 1f, 4f)]
    [InlineData(180f, 4f, 1f)]
    [InlineData(270f, 1f, 4f)]
    [InlineData(-90f, 1f, 4f)]
    [InlineData(450f, 1f, 4f)]
    public void A_box_turned_by_quarter_turns_swaps_its_width_and_depth(float yaw, float width, float depth)
    {
        var scene = new PhysicsScene();
        SceneNode node = scene.World.Node("Turned");
        node.Position = new Vector3(10f, 0f, 0f);
        node.EulerAngles = new Vector3(0f, yaw, 0f);
        BoxCollider box = node.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 1f, 1f);
        // The offset lies on the axis of the turn, so the centre stays at height 0.5 for each yaw.
        box.Center = new Vector3(0f, 0.5f, 0f);

        Vector3 size = box.Bounds.Size;
        Assert.Equal(width, size.X, 3);
        Assert.Equal(depth, size.Z, 3);
        Assert.Equal(0.5f, box.Bounds.Center.Y, 3);
        // The ray runs along x at z 1.5. A depth of 4 reaches out to z 2 and is hit; a depth of 1
        // reaches only 0.5 and is missed.
        bool reachesFarZ = scene.Physics.Raycast(new Vector3(0f, 0.5f, 1.5f), Vector3.UnitX, out RaycastHit hit);
        Assert.Equal(depth > 3f, reachesFarZ);
        if (reachesFarZ)
        {
            // A box deep enough to be hit has width 1, so its near face is at x 9.5 and the
            // expected distance is 9.5.
            Assert.Equal(10f - (width / 2f), hit.Distance, 3);
            Assert.Equal(-Vector3.UnitX, hit.Normal);
        }
    }

    [Fact]
    public void A_raycast_finds_the_nearest_collider_its_mask_and_trigger_choice_allow()
    {
        var scene = new PhysicsScene();
        scene.Box("Near", new Vector3(-1f, 0f, 4f), new Vector3(1f, 2f, 5f), layer: 2);
        BoxCollider volume = scene.Box("Volume", new Vector3(-1f, 0f, 2f), new Vector3(1f, 2f, 3f), layer: 2);
        volume.IsTrigger = true;
        scene.Box("Far", new Vector3(-1f, 0f, 8f), new Vector3(1f, 2f, 9f), layer: 5);
        var (runner, _) = scene.Runner(new Vector3(0f, 0f, 12f));
        // Along the ray from here stand the trigger Volume at z 2, Near at 4, Far at 8 and the
        // runner at 12, on layers 2, 2, 5 and 0.
        Vector3 origin = new(0f, 1f, 0f);

        // Gives the node name of the first collider met, or null when the ray meets nothing within
        // the distance, mask and trigger choice.
        string? Nearest(int mask, QueryTriggers triggers, float max = float.PositiveInfinity) =>
            scene.Physics.Raycast(origin, Vector3.UnitZ, out RaycastHit hit, max, mask, triggers) ? hit.Node.Name : null;

        Assert.Equal("Near", Nearest(LayerMask.All, QueryTriggers.Ignore));
        Assert.Equal("Volume", Nearest(LayerMask.All, QueryTriggers.Collide));
        Assert.Equal("Far", Nearest(LayerMask.Of(5), QueryTriggers.Ignore));
        Assert.Equal("Runner", Nearest(LayerMask.Of(0), QueryTriggers.Ignore));
        // Near's face is 4 away, just beyond a reach of 3.9, and the closer Volume is ignored as a
        // trigger.
        Assert.Null(Nearest(LayerMask.All, QueryTriggers.Ignore, max: 3.9f));
        Assert.Null(Nearest(LayerMask.Of(7), QueryTriggers.Collide));

        // A ray that starts inside a collider does not report it.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 1f, 4.5f), Vector3.UnitZ, out RaycastHit beyond));
        Assert.Equal("Far", beyond.Node.Name);
        // From behind, the runner is met before Far, and the hit's collider is the controller
        // component itself. A miss yields null and fails the comparison.
        Assert.Equal(runner, scene.Physics.Raycast(new Vector3(0f, 1f, 20f), -Vector3.UnitZ, out RaycastHit back) ? back.Collider : null);
    }

    [Fact]
    public void A_sphere_overlap_lists_what_touches_it_on_the_layers_asked()
    {
        var scene = new PhysicsScene();
        scene.Box("Step", new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f), layer: 10);
        scene.Box("Brick", new Vector3(1.5f, 0f, 0f), new Vector3(1.9f, 0.2f, 0.4f), layer: 11);
        scene.Box("Away", new Vector3(5f, 0f, 0f), new Vector3(6f, 1f, 1f), layer: 11);
        var results = new List<Collider>();

        // The centre is 0.25 from Step's face at x 1 and from Brick's at x 1.5, so a radius of 0.3
        // touches both and 0.2 neither.
        int all = scene.Physics.OverlapSphere(new Vector3(1.25f, 0.1f, 0.2f), 0.3f, results);
        Assert.Equal(2, all);
        // The list still holds the two earlier finds, so count and names match only if the query
        // empties it first.
        Assert.Equal(new[] { "Brick" }, Names(scene.Physics.OverlapSphere(new Vector3(1.25f, 0.1f, 0.2f), 0.3f, results, LayerMask.Of(11)), results));
        Assert.Empty(Names(scene.Physics.OverlapSphere(new Vector3(1.25f, 0.1f, 0.2f), 0.2f, results), results));
        // The centre is 0.4 above the top of Away, within the radius of 0.5, so the layer alone
        // decides between this check and the next.
        Assert.True(scene.Physics.CheckSphere(new Vector3(5.5f, 1.4f, 0.5f), 0.5f, LayerMask.Of(11)));
        Assert.False(scene.Physics.CheckSphere(new Vector3(5.5f, 1.4f, 0.5f), 0.5f, LayerMask.Of(10)));
    }

    /// <summary>
    /// Colliders anywhere are found where they are, whether their cells lie near the others or far beyond them (the
    /// grid keeps a flat window of the cells around the level and looks further ones up by key), and whichever came first.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f, -30f)]
    [InlineData(100_000f, 0f, -100_000f)]
    [InlineData(-3_000f, 3_000f, 12f)]
    public void Boxes_near_and_far_apart_are_each_found_where_they_stand(float first, float second, float third)
    {
        var scene = new PhysicsScene();
        float[] xs = { first, second, third };
        for (int i = 0; i < xs.Length; i++)
        {
            // Each unit box stands at x and -x, so it lies far out on both axes at once. The boxes
            // are all in place before the first query.
            scene.Box($"Box{i}", new Vector3(xs[i], 0f, -xs[i]), new Vector3(xs[i] + 1f, 1f, 1f - xs[i]));
        }

        var results = new List<Collider>();
        for (int i = 0; i < xs.Length; i++)
        {
            Assert.Equal(new[] { $"Box{i}" }, Names(scene.Physics.OverlapSphere(new Vector3(xs[i] + 0.5f, 0.5f, 0.5f - xs[i]), 0.3f, results), results));
            // Three units further along x the sphere begins 2.2 beyond the box's side, so neither
            // this box nor another may turn up.
            Assert.Empty(Names(scene.Physics.OverlapSphere(new Vector3(xs[i] + 3.5f, 0.5f, 0.5f - xs[i]), 0.3f, results), results));
        }
    }

    [Fact]
    public void A_runner_walking_through_a_trigger_volume_is_told_on_entering_and_on_leaving()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        BoxCollider outside = scene.Box("Outside", new Vector3(-5f, 0f, 3f), new Vector3(5f, 3f, 4f));
        outside.IsTrigger = true;
        var (runner, hits) = scene.Runner(Vector3.Zero);
        MessageLog log = runner.Node.AddComponent<MessageLog>();

        // Ninety frames at speed 6 allow 9 units, enough to cross the volume between z 3 and 4 and
        // leave it well behind.
        scene.Drive(90, () => runner.SimpleMove(new Vector3(0f, 0f, 6f)));

        Assert.Equal(new[] { "enter:Outside", "exit:Outside" }, log.Lines);
        // The volume must not show up as a controller hit; the runner hears of it through trigger
        // messages alone.
        Assert.DoesNotContain(hits.Hits, h => h.Node.Name == "Outside");
        Assert.True(runner.Node.Position.Z > 8f);
    }

    /// <summary>
    /// A body given to a collider enabled earlier meets what it touches in the collider's own turn, as a walk over
    /// every collider would (not in the body's); a collider whose body goes meets nothing any more, so it leaves.
    /// </summary>
    [Fact]
    public void A_trigger_hears_bodies_in_the_order_their_colliders_were_enabled_and_a_collider_that_loses_its_body_leaves()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        BoxCollider early = scene.Box("Early", new Vector3(-1f, 0f, -0.5f), new Vector3(-0.5f, 0.2f, 0.5f));
        scene.Brick(new Vector3(1f, 0.1f, 0f), new Vector3(0.5f, 0.2f, 1f), name: "Late");
        scene.World.Host.RunFrames(2);
        // Early gets its body after Late although its collider was enabled first, which sets the
        // two possible orders against each other.
        Rigidbody body = early.Node.AddComponent<Rigidbody>();
        scene.World.Host.RunFrames(2);

        // The zone overlaps the floor as well, but the floor has no body and so is missing from
        // the expected lines.
        BoxCollider zone = scene.Box("Zone", new Vector3(-3f, -0.5f, -3f), new Vector3(3f, 1f, 3f));
        zone.IsTrigger = true;
        TriggerLog heard = zone.Node.AddComponent<TriggerLog>();
        scene.World.Host.RunFrames(2);
        Assert.Equal(new[] { "enter:Early", "enter:Late" }, heard.Lines);

        // Only the body is switched off. The collider stays enabled and in place, so the loss of
        // the body alone must bring the exit.
        body.Enabled = false;
        scene.World.Host.RunFrames(2);
        Assert.Equal(new[] { "enter:Early", "enter:Late", "exit:Early" }, heard.Lines);
    }

    [Fact]
    public void Disabling_a_collider_ends_its_pairs_without_a_message_and_a_failing_trigger_handler_is_disabled()
    {
        var scene = new PhysicsScene();
        scene.Runtime.RethrowHandlerExceptions = false;
        scene.Floor();
        BoxCollider water = scene.Box("WaterPlane", new Vector3(-5f, -1f, -5f), new Vector3(5f, 1f, 5f));
        water.IsTrigger = true;
        // The brick starts inside the water with its underside at y 0.4, clear of the floor.
        var (_, box, messages) = scene.Brick(new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 0.2f, 0.8f));
        FailingTrigger failing = box.Node.AddComponent<FailingTrigger>();

        scene.World.Host.RunFrames(5);
        // Switched off while still inside the volume, which ends the pair; an exit line would fail
        // the comparison below.
        box.Enabled = false;
        scene.World.Host.RunFrames(5);

        Assert.Equal(new[] { "enter:WaterPlane" }, messages.Lines);
        // The failing handler sits on the same node as the message log, which still recorded the
        // enter.
        Assert.False(failing.Enabled);
        Assert.True(scene.World.LogLines.Contains(LogLevel.Error, "FailingTrigger.OnTriggerEnter"));
    }

    /// <summary>
    /// Arguments are evaluated left to right, so a query written as the first one has filled the
    /// shared list before it is read here. The count it returned must match the list's length.
    /// </summary>
    private static List<string> Names(int count, List<Collider> results)
    {
        Assert.Equal(count, results.Count);
        return results.Select(c => c.Node.Name).ToList();
    }

    private sealed class FailingTrigger : Component, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
