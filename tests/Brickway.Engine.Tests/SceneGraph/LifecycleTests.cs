/*
 * Pins down when a component's handlers run as frames pass, nodes are switched on and off, and
 * objects are destroyed or the runtime shuts down. Most of the checks work through Recorder: a
 * test adds one or more to nodes of a TestWorld, steps the host, and compares the journal with the
 * expected sequence. Recorders that share a journal show the order across components, and their
 * OnStart and OnUpdate callbacks let a test act or throw in the middle of a frame.
 */
using Brickway.Engine.Diagnostics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Tests.SceneGraph;

public class LifecycleTests
{
    [Fact]
    public void Handlers_run_in_frame_order_and_nothing_runs_before_start()
    {
        // The frame duration decides where fixed steps fall. With 0.02 the first frame has none
        // and the second has one, which runs before that frame's update.
        var world = new TestWorld(frameDuration: 0.02f);
        var journal = new List<string>();
        SceneNode node = world.Node();
        var rec = new Recorder { Journal = journal };
        node.AddComponent(rec);

        Assert.Equal(new[] { "r:create", "r:enable" }, journal);

        world.Host.RunFrames(2);
        Assert.Equal(
            new[] { "r:create", "r:enable", "r:start", "r:update", "r:late", "r:fixed", "r:update", "r:late" },
            journal);
    }

    [Fact]
    public void A_component_that_disables_itself_in_its_start_gets_no_frame_handler_until_it_is_enabled_again()
    {
        var world = new TestWorld(frameDuration: 0.02f);
        Recorder rec = world.Node().AddComponent(new Recorder { OnStart = r => r.Enabled = false });

        world.Host.RunFrames(3);
        Assert.Equal(new[] { "r:create", "r:enable", "r:start", "r:disable" }, rec.Journal);

        rec.Enabled = true;
        world.Host.RunFrames(1);
        // Start is not repeated after the component is enabled again. Fixed entries are filtered
        // out, so the check does not depend on whether a fixed step falls in this frame.
        Assert.Equal(new[] { "r:create", "r:enable", "r:start", "r:disable", "r:enable", "r:update", "r:late" }, rec.Journal.Where(e => e != "r:fixed"));
    }

    [Fact]
    public void After_frame_handlers_run_after_every_frame_handler()
    {
        var world = new TestWorld();
        var journal = new List<string>();
        world.Node("a").AddComponent(new Recorder { Journal = journal, Label = "a" });
        world.Node("b").AddComponent(new Recorder { Journal = journal, Label = "b" });
        world.Host.RunFrames(1);
        // Keeps just the update and late entries. What remains must show both updates before the
        // first late, not a component's two handlers side by side.
        journal.RemoveAll(e => !e.EndsWith("update", StringComparison.Ordinal) && !e.EndsWith("late", StringComparison.Ordinal));
        Assert.Equal(new[] { "a:update", "b:update", "a:late", "b:late" }, journal);
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_in_the_next_one()
    {
        var world = new TestWorld();
        var journal = new List<string>();
        Recorder? late = null;
        var spawner = new Recorder
        {
            Journal = journal,
            Label = "s",
            OnUpdate = r =>
            {
                // The callback runs again in the second frame, so this guard keeps it to one
                // spawned component.
                if (late is null)
                {
                    late = r.Node.CreateChild("late").AddComponent(new Recorder { Journal = journal, Label = "n" });
                }
            },
        };
        world.Node().AddComponent(spawner);
        world.Host.RunFrames(1);
        // Create and enable run at once, inside the spawner's update; start, update and late wait
        // for the next frame.
        Assert.Equal(new[] { "n:create", "n:enable" }, journal.Where(e => e.StartsWith("n:", StringComparison.Ordinal)));

        world.Host.RunFrames(1);
        Assert.Equal(new[] { "n:create", "n:enable", "n:start", "n:update", "n:late" }, journal.Where(e => e.StartsWith("n:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Activation_in_the_hierarchy_drives_creation_enable_and_disable()
    {
        var world = new TestWorld();
        var journal = new List<string>();
        SceneNode parent = world.Node("parent");
        parent.SetActive(false);
        SceneNode child = parent.CreateChild("child");
        child.AddComponent(new Recorder { Journal = journal });

        // Under an inactive parent not even create runs; it waits until the node first becomes
        // active in the hierarchy.
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "r:create", "r:enable" }, journal);

        journal.Clear();
        parent.SetActive(false);
        // The child is already inactive through its parent, so this adds no entry. It does keep
        // the child off when the parent comes back, hence the single disable.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "r:disable" }, journal);

        child.SetActive(true);
        // Enabling again does not repeat create.
        Assert.Equal(new[] { "r:disable", "r:enable" }, journal);
    }

    [Fact]
    public void Moving_a_node_under_an_inactive_parent_disables_it()
    {
        var world = new TestWorld();
        var journal = new List<string>();
        SceneNode off = world.Node("off");
        off.SetActive(false);
        SceneNode node = world.Node("node");
        node.AddComponent(new Recorder { Journal = journal });
        node.SetParent(off);
        Assert.Equal(new[] { "r:create", "r:enable", "r:disable" }, journal);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_the_alive_test_sees_it_at_once()
    {
        var world = new TestWorld();
        var journal = new List<string>();
        SceneNode victim = world.Node("victim");
        Recorder rec = victim.AddComponent(new Recorder { Journal = journal, Label = "v" });
        world.Node("killer").AddComponent(new Recorder
        {
            Journal = journal,
            Label = "k",
            OnUpdate = _ => world.Runtime.Destroy(victim),
        });

        // The victim was added first, so it has had its update when the killer destroys it. It
        // still gets late in the same frame, and only then disable and destroy.
        world.Host.RunFrames(1);

        Assert.False(SceneNode.Alive(victim));
        Assert.False(Component.Alive(rec));
        Assert.True(victim.IsDestroyed);
        List<string> v = journal.Where(e => e.StartsWith("v:", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "v:create", "v:enable", "v:start", "v:update", "v:late", "v:disable", "v:destroy" }, v);
        Assert.DoesNotContain(victim, world.Scene.RootNodes);
    }

    [Fact]
    public void A_failing_handler_is_logged_with_its_type_and_its_component_disabled()
    {
        var world = new TestWorld();
        world.Runtime.RethrowHandlerExceptions = false;
        // Recorder writes its entry before calling back, so the one failing update is in the
        // journal, and a count of 1 after three frames shows that no other followed.
        Recorder rec = world.Node().AddComponent(new Recorder { OnUpdate = _ => throw new InvalidOperationException("boom") });
        world.Host.RunFrames(3);

        Assert.False(rec.Enabled);
        Assert.Equal(1, rec.Journal.Count(e => e == "r:update"));
        Assert.True(world.LogLines.Contains(LogLevel.Error, typeof(Recorder).FullName + ".Update"));
    }

    [Fact]
    public void Tests_can_make_a_failing_handler_throw_out_of_the_frame()
    {
        var world = new TestWorld();
        world.Node().AddComponent(new Recorder { OnUpdate = _ => throw new InvalidOperationException("boom") });
        // The exception leaves RunFrames because RethrowHandlerExceptions is untouched here, and
        // rethrowing is what a TestWorld starts with.
        Assert.Throws<InvalidOperationException>(() => world.Host.RunFrames(1));
    }

    [Fact]
    public void Shutdown_runs_quit_handlers_then_tears_everything_down()
    {
        var world = new TestWorld();
        var journal = new List<string>();
        SceneNode kept = world.Node("kept");
        kept.AddComponent(new Recorder { Journal = journal, Label = "k" });
        world.Runtime.KeepAcrossLoads(kept);
        world.Node("plain").AddComponent(new Recorder { Journal = journal, Label = "p" });
        world.Host.RunFrames(1);
        // Drops the entries of the first frame, so that the first two below come from the
        // shutdown.
        journal.Clear();

        world.Runtime.Shutdown();

        // The kept node was created first, yet its quit comes after that of the plain one. The
        // order of the destroy entries is left open.
        Assert.Equal(new[] { "p:quit", "k:quit" }, journal.Take(2));
        Assert.Contains("k:destroy", journal);
        Assert.Contains("p:destroy", journal);
        // A runtime that was shut down must refuse another step.
        Assert.Throws<InvalidOperationException>(() => world.Host.Step());
    }

    [Fact]
    public void Find_objects_of_a_type_sees_active_nodes_of_every_open_scene()
    {
        var world = new TestWorld();
        world.Add<Recorder>("a");
        SceneNode hidden = world.Node("hidden");
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        SceneNode kept = world.Node("kept");
        kept.AddComponent<Recorder>();
        world.Runtime.KeepAcrossLoads(kept);

        // Counts "a" and the kept node, which is still found after KeepAcrossLoads; the hidden
        // node joins only when inactive ones are asked for.
        Assert.Equal(2, world.Runtime.FindObjectsOfType<Recorder>().Count);
        Assert.Equal(3, world.Runtime.FindObjectsOfType<Recorder>(includeInactive: true).Count);
    }
}
