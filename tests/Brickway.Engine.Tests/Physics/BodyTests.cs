/*
 * Runs bodies through the physics step and checks where they end up and which messages they and
 * the colliders they meet receive. Each test builds its own PhysicsScene, lets simulated time pass
 * through the scene's host, changes something, and lets more time pass. In the logs, "enter" and
 * "exit" come from triggers, "begin" and "end" from solid contacts. Most expected heights are a
 * surface's top plus half a brick's height, so they depend on the sizes given to the scene.
 */
using System.Numerics;
using Brickway.Engine.Physics;

namespace Brickway.Engine.Tests.Physics;

public sealed class BodyTests
{
    /// <summary>
    /// Half sizes of 0.2, 0.1 and 0.4: a brick flat on a floor at y 0 has its centre at 0.1, the
    /// resting height used throughout.
    /// </summary>
    private static readonly Vector3 BrickSize = new(0.4f, 0.2f, 0.8f);

    [Fact]
    public void A_body_that_is_a_trigger_for_half_a_second_passes_through_a_floor_then_lands_and_rests()
    {
        var scene = new PhysicsScene();
        scene.Box("Upper", new Vector3(-20f, -0.3f, -20f), new Vector3(20f, 0f, 20f));
        scene.Floor("Lower", top: -6f, half: 40f);
        var (body, box, messages) = scene.Brick(new Vector3(0f, 0.3f, 0f), BrickSize);
        box.IsTrigger = true;

        scene.World.Host.RunSeconds(0.5f);
        // Below -0.5 the brick's top is under -0.4, clear of the slab's underside at -0.3. Made
        // solid any earlier, it could still overlap the slab and be pushed out of it.
        Assert.True(body.Node.Position.Y < -0.5f, $"still at y {body.Node.Position.Y}");
        box.IsTrigger = false;

        scene.World.Host.RunSeconds(1.5f);
        // The lower floor's top plus half the brick's height: -5.9.
        float rest = -6f + 0.1f;
        Assert.InRange(body.Node.Position.Y, rest - 0.001f, rest + 0.001f);

        // Resting: no creeping, no bouncing, no speed building up.
        var heights = new List<float>();
        scene.Drive(120, () => heights.Add(body.Node.Position.Y));
        Assert.True(heights.Max() - heights.Min() < 1e-5f, $"jittered by {heights.Max() - heights.Min()}");
        Assert.True(body.Velocity.Length() < 0.25f);
        // The slab is solid, yet the pair counts as a trigger meeting because the brick's own box
        // is one, so there is no "begin:Upper".
        Assert.Equal(new[] { "enter:Upper", "exit:Upper", "begin:Lower" }, messages.Lines);
    }

    /// <summary>What changes under or beside a brick lying still, and where the brick must be a second later.</summary>
    public static TheoryData<string, Action<PhysicsScene, BoxCollider, Rigidbody>, float, float> Wakings => new()
    {
        { "its support is disabled", (_, support, _) => support.Enabled = false, 0f, -4.9f },
        { "its support becomes a trigger", (_, support, _) => support.IsTrigger = true, 0f, -4.9f },
        { "its support slides away", (_, support, _) => support.Node.Position += new Vector3(3f, 0f, 0f), 0f, -4.9f },
        { "its support rises", (_, support, _) => support.Node.Position += new Vector3(0f, 0.1f, 0f), 0f, 0.2f },
        { "its support grows", (_, support, _) => support.Size += new Vector3(0f, 0.2f, 0f), 0f, 0.2f },
        { "its layer stops meeting the support's", (scene, _, _) => scene.Physics.IgnoreLayerCollision(3, 11), 0f, -4.9f },
        { "its support moves to a layer it passes through", (_, support, _) => support.Node.Layer = 5, 0f, -4.9f },
        { "a kinematic body is put across it", (scene, _, _) =>
            {
                // The pusher spans x -0.55 to -0.15 and the brick -0.2 to 0.2, an overlap of 0.05.
                // That is the least distance the brick must be moved.
                var (pusher, _, _) = scene.Brick(new Vector3(-0.35f, 0.1f, 0f), new Vector3(0.4f, 0.2f, 0.8f), layer: 0, name: "Pusher");
                // Kinematic, the pusher neither falls nor gives way, so the brick has to do the
                // moving.
                pusher.IsKinematic = true;
            }, 0.05f, 0.1f },
        { "it is given a push", (_, _, body) => body.Velocity = new Vector3(2f, 0f, 0f), 0.05f, 0.1f },
    };

    /// <summary>
    /// A brick lying still is passed by while nothing around it changes; each change that holds it differently must
    /// reach it in the next step, whichever way the change comes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wakings))]
    public void A_brick_lying_still_moves_as_soon_as_what_holds_it_changes(string change, Action<PhysicsScene, BoxCollider, Rigidbody> act, float x, float y)
    {
        var scene = new PhysicsScene();
        // The bed catches a brick that loses its support: -5 + 0.1 gives the -4.9 in the table.
        scene.Floor("Bed", top: -5f, half: 40f);
        BoxCollider support = scene.Box("Support", new Vector3(-1f, -0.5f, -1f), new Vector3(1f, 0f, 1f), layer: 3);
        var (body, _, _) = scene.Brick(new Vector3(0f, 0.1f, 0f), BrickSize);
        // Set before the brick settles, so that in the case that uses layer 5 the support's change
        // of layer is the only thing that happens.
        scene.Physics.IgnoreLayerCollision(5, 11);
        scene.World.Host.RunSeconds(1f);
        // The brick must really be at rest on the support first, or the change would not be
        // reaching a body lying still.
        Assert.InRange(body.Node.Position.Y, 0.099f, 0.101f);

        act(scene, support, body);
        scene.World.Host.RunSeconds(1.5f);

        Vector3 p = body.Node.Position;
        // An x of 0 means the brick must not drift sideways; any other x is the least it must have
        // moved. A support grown by 0.2 about its centre rises only 0.1 at the top, hence a height
        // of 0.2.
        Assert.True(MathF.Abs(p.Y - y) < 0.02f && (x == 0f ? MathF.Abs(p.X) < 0.01f : p.X >= x), $"{change}: the brick is at {p}");
    }

    [Fact]
    public void A_body_entering_a_trigger_named_WaterPlane_is_told_once_and_so_is_the_water()
    {
        var scene = new PhysicsScene();
        scene.Floor("Bed", top: -3f);
        // The water reaches from -4 to -1, so a brick resting on the bed at -2.9 is still inside
        // it and no exit is due.
        BoxCollider water = scene.Box("WaterPlane", new Vector3(-20f, -4f, -20f), new Vector3(20f, -1f, 20f));
        water.IsTrigger = true;
        MessageLog waterLog = water.Node.AddComponent<MessageLog>();
        var (_, _, messages) = scene.Brick(new Vector3(0f, 1f, 0f), BrickSize);

        scene.World.Host.RunSeconds(3f);

        Assert.Equal(1, messages.Count("enter:WaterPlane"));
        Assert.Equal(0, messages.Count("exit:WaterPlane"));
        Assert.Equal(new[] { "enter:Brick" }, waterLog.Lines);
    }

    [Fact]
    public void A_contact_begins_once_and_ends_once_however_long_it_lasts()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var (body, _, messages) = scene.Brick(new Vector3(0f, 0.5f, 0f), BrickSize);
        // The floor was added first, which makes it collider 0.
        MessageLog floorLog = scene.Physics.Colliders[0].Node.AddComponent<MessageLog>();

        scene.World.Host.RunSeconds(2f);
        Assert.Equal(new[] { "begin:Floor" }, messages.Lines);
        Assert.Equal(new[] { "begin:Brick" }, floorLog.Lines);

        body.Velocity = new Vector3(0f, 6f, 0f);
        // Time enough to rise, fall and settle again, so the log holds one full contact and the
        // start of a second.
        scene.World.Host.RunSeconds(2.5f);
        Assert.Equal(new[] { "begin:Floor", "end:Floor", "begin:Floor" }, messages.Lines);
    }

    [Fact]
    public void A_contact_handler_added_or_removed_while_touching_hears_its_side_of_the_contact_as_long_as_it_is_there()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var (body, _, messages) = scene.Brick(new Vector3(0f, 0.5f, 0f), BrickSize);
        // Removed before the brick lands, so that neither side of the contact has a handler when
        // it starts.
        scene.Runtime.Destroy(messages);
        scene.World.Host.RunSeconds(1f);

        // Nobody listened while the brick landed: the handler that comes along hears the contact begin, then end.
        MessageLog floorLog = scene.Physics.Colliders[0].Node.AddComponent<MessageLog>();
        scene.World.Host.RunSeconds(0.5f);
        Assert.Equal(new[] { "begin:Brick" }, floorLog.Lines);
        body.Velocity = new Vector3(0f, 6f, 0f);
        // Short enough that the brick is still in the air and has not begun a second contact.
        scene.World.Host.RunSeconds(0.3f);
        Assert.Equal(new[] { "begin:Brick", "end:Brick" }, floorLog.Lines);

        // Gone again, it hears nothing of the next landing, and a new one on the brick hears it from the brick's side.
        scene.Runtime.Destroy(floorLog);
        MessageLog brickLog = body.Node.AddComponent<MessageLog>();
        scene.World.Host.RunSeconds(2.5f);
        // The destroyed log can still be read; its lines must be the same as before the second
        // landing.
        Assert.Equal(new[] { "begin:Brick", "end:Brick" }, floorLog.Lines);
        Assert.Equal(new[] { "begin:Floor" }, brickLog.Lines);
    }

    /// <summary>
    /// A brick that hears nothing looks only for triggers and for colliders that hear contacts. A box that becomes one
    /// where it stands (made a trigger, or given a handler) is found all the same, on a floor small enough to lie in
    /// the grid's cells rather than in the list every look scans.
    /// </summary>
    [Fact]
    public void A_box_made_a_trigger_or_given_a_contact_handler_where_it_stands_is_met_by_a_brick_that_hears_nothing()
    {
        var heard = new PhysicsScene();
        heard.Floor(half: 2f);
        var (brick, _, brickLog) = heard.Brick(new Vector3(0f, 0.1f, 0f), BrickSize);
        heard.Runtime.Destroy(brickLog);
        BoxCollider wall = heard.Box("Wall", new Vector3(0.5f, 0f, -0.5f), new Vector3(0.8f, 1f, 0.5f));
        heard.World.Host.RunSeconds(0.3f);
        // Added only once brick and wall have stood for a while, so the brick must notice a change
        // in a collider that has not moved.
        MessageLog wallLog = wall.Node.AddComponent<MessageLog>();
        // The brick's right face is at 0.2 and the wall's near face at 0.5, so it has 0.3 to slide
        // before they touch.
        brick.Velocity = new Vector3(3f, 0f, 0f);
        heard.World.Host.RunSeconds(0.5f);
        Assert.Equal(new[] { "begin:Brick" }, wallLog.Lines);

        var passed = new PhysicsScene();
        passed.Floor(half: 2f);
        var (body, _, bodyLog) = passed.Brick(new Vector3(0f, 0.1f, 0f), BrickSize);
        passed.Runtime.Destroy(bodyLog);
        BoxCollider gate = passed.Box("Gate", new Vector3(0.5f, 0f, -0.5f), new Vector3(1.5f, 1f, 0.5f));
        TriggerLog gateLog = gate.Node.AddComponent<TriggerLog>();
        passed.World.Host.RunSeconds(0.3f);
        gate.IsTrigger = true;
        body.Velocity = new Vector3(3f, 0f, 0f);
        passed.World.Host.RunSeconds(0.5f);
        Assert.Equal(new[] { "enter:Brick" }, gateLog.Lines);
        // A solid gate would stop the brick's centre at 0.5 - 0.2 = 0.3, so passing 0.6 shows that
        // it went in.
        Assert.True(body.Node.Position.X > 0.6f, $"stopped at x {body.Node.Position.X}: the gate still stood solid");
    }

    [Fact]
    public void Loose_bodies_thrown_across_a_floor_are_braked_to_a_stop_by_friction()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var (body, _, _) = scene.Brick(new Vector3(0f, 0.5f, 0f), BrickSize);
        body.Velocity = new Vector3(-2f, 4f, 2f);

        scene.World.Host.RunSeconds(3f);
        Vector3 p = body.Node.Position;
        scene.World.Host.RunSeconds(1f);

        // Exact equality: over a whole further second the brick must not creep at all.
        Assert.Equal(p, body.Node.Position);
        // It must also have travelled first, or a brick that never left its place would pass.
        Assert.True(p.X < -0.5f && p.Z > 0.5f, $"ended at {p}");
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_body_falls_unless_kinematic_and_lands_unless_its_layers_are_set_to_pass(bool kinematic, bool ignoreLayers, bool lands)
    {
        var scene = new PhysicsScene();
        scene.Floor(layer: 3);
        if (ignoreLayers)
        {
            // Layer 3 is the floor's and 11 the brick's; the pair is set to pass before the brick
            // exists.
            scene.Physics.IgnoreLayerCollision(3, 11);
        }

        var (body, _, _) = scene.Brick(new Vector3(0f, 2f, 0f), BrickSize);
        body.IsKinematic = kinematic;
        body.Velocity = kinematic ? new Vector3(5f, 0f, 0f) : Vector3.Zero;

        scene.World.Host.RunSeconds(2f);

        float y = body.Node.Position.Y;
        if (kinematic)
        {
            // The velocity of 5 set above must have no effect: a kinematic body is moved neither
            // by it nor by gravity.
            Assert.Equal(new Vector3(0f, 2f, 0f), body.Node.Position);
        }
        else if (lands)
        {
            Assert.InRange(y, 0.099f, 0.101f);
        }
        else
        {
            Assert.True(y < -10f);
        }
    }

    [Fact]
    public void A_body_thrown_at_a_runner_is_pushed_out_and_told_while_the_runner_neither_moves_nor_hears_a_contact()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var (runner, _) = scene.Runner(Vector3.Zero);
        MessageLog runnerLog = runner.Node.AddComponent<MessageLog>();
        var (body, _, messages) = scene.Brick(new Vector3(0.9f, 1f, 0f), BrickSize);
        body.Velocity = new Vector3(-3f, 0f, 0f);

        scene.World.Host.RunSeconds(1.5f);

        // The runner reaches 0.4 from its centre and the brick 0.2 from its own, so their centres
        // stay 0.6 apart, less 0.01 of tolerance.
        Assert.True(body.Node.Position.X >= 0.4f + 0.2f - 0.01f, $"brick inside the runner at {body.Node.Position}");
        Assert.Equal(new Vector3(0f, 0.08f, 0f), runner.Node.Position);
        Assert.Contains("begin:Runner", messages.Lines);
        // The contact is told to one side only: the brick hears of the runner, but the runner's
        // handler hears nothing, not even of the floor.
        Assert.Empty(runnerLog.Lines);
    }
}
