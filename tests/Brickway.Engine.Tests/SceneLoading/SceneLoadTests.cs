/*
 * Checks how scenes are loaded, replaced and unloaded over stepped frames. A test takes a world
 * and a shared journal from WorldWithScenes, asks for a load or unload, steps the host, then
 * compares the operation's state, the open scenes and the journal. Loads make their progress while
 * frames run, so flags such as AllowSceneActivation are set before the host is stepped.
 */
using Brickway.Engine.Diagnostics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.SceneLoading;

namespace Brickway.Engine.Tests.SceneLoading;

public class SceneLoadTests
{
    /// <summary>
    /// TestWorld has already registered Main as scene 0, so the order here gives Race index 1, Map
    /// 2 and Broken 3, the numbers the tests load by. The recorders share one journal and are told
    /// apart by their labels.
    /// </summary>
    private static (TestWorld World, List<string> Journal) WorldWithScenes()
    {
        var world = new TestWorld();
        var journal = new List<string>();
        world.Runtime.Scenes.Register(new SceneDefinition("Race", s => s.CreateNode("racer").AddComponent(new Recorder { Journal = journal, Label = "race" })));
        world.Runtime.Scenes.Register(new SceneDefinition("Map", s => s.CreateNode("map").AddComponent(new Recorder { Journal = journal, Label = "map" })));
        world.Runtime.Scenes.Register(new SceneDefinition("Broken", s =>
        {
            // This node already exists when the build throws, which gives the failing load
            // something to take back.
            s.CreateNode("half").AddComponent(new Recorder { Journal = journal, Label = "half" });
            throw new FormatException("field 'floors' is missing");
        }));
        return (world, journal);
    }

    [Fact]
    public void A_held_load_stops_at_0_9_and_activates_only_when_allowed()
    {
        (TestWorld world, List<string> journal) = WorldWithScenes();
        SceneOperation op = world.Runtime.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        op.AllowSceneActivation = false;
        world.Host.RunFrames(10);

        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        // No handler has run while the scene is held: even the create call waits for activation.
        Assert.Empty(journal);
        Assert.Null(world.Runtime.Scenes.GetSceneByName("Race"));

        op.AllowSceneActivation = true;
        world.Host.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // One frame covers activation but not the start handler, which is still to come.
        Assert.Equal(new[] { "race:create", "race:enable" }, journal);
        Assert.NotNull(world.Runtime.Scenes.GetSceneByName("Race"));
    }

    [Fact]
    public void Single_mode_replaces_open_scenes_but_keeps_nodes_kept_across_loads()
    {
        (TestWorld world, List<string> journal) = WorldWithScenes();
        SceneNode kept = world.Node("kept");
        world.Runtime.KeepAcrossLoads(kept);
        world.Node("dropped");
        world.Runtime.Scenes.LoadSceneAsync(2, LoadSceneMode.Additive);
        world.Host.RunFrames(5);
        // Main and Map are both open, so the Single load below has two scenes to replace.
        Assert.Equal(2, world.Runtime.Scenes.Loaded.Count);

        world.Runtime.Scenes.LoadSceneAsync(1, LoadSceneMode.Single);
        world.Host.RunFrames(5);

        Assert.Equal(new[] { "Race" }, world.Runtime.Scenes.Loaded.Select(s => s.Name));
        // The kept node was created in Main, yet it outlives that scene.
        Assert.True(SceneNode.Alive(kept));
        Assert.Null(world.Runtime.FindNode("dropped"));
        Assert.Contains("map:destroy", journal);
        Assert.Equal("Race", world.Runtime.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void Unloading_a_scene_destroys_its_nodes()
    {
        (TestWorld world, List<string> journal) = WorldWithScenes();
        world.Runtime.Scenes.LoadSceneAsync(2, LoadSceneMode.Additive);
        world.Host.RunFrames(5);
        Scene map = world.Runtime.Scenes.GetSceneByName("Map")!;
        SceneOperation op = world.Runtime.Scenes.UnloadSceneAsync(map);
        world.Host.RunFrames(2);
        Assert.True(op.IsDone);
        Assert.Null(world.Runtime.Scenes.GetSceneByName("Map"));
        // Update and late entries repeat with each frame, so Distinct keeps the first of each and
        // Take(5) cuts off what follows, such as the destroy entry.
        Assert.Equal(new[] { "map:create", "map:enable", "map:start", "map:update", "map:late" }, journal.Distinct().Take(5));
        Assert.Contains("map:destroy", journal);
    }

    [Fact]
    public void A_scene_that_fails_to_build_leaves_nothing_open_and_says_why()
    {
        (TestWorld world, List<string> journal) = WorldWithScenes();
        // TestWorld turns rethrowing on. With it off, the builder's exception ends up in op.Error
        // and the log, where the test can read it.
        world.Runtime.RethrowHandlerExceptions = false;
        SceneOperation op = world.Runtime.Scenes.LoadSceneAsync(3, LoadSceneMode.Additive);
        world.Host.RunFrames(5);

        Assert.True(op.IsDone);
        Assert.Contains("floors", op.Error);
        Assert.Null(world.Runtime.Scenes.GetSceneByName("Broken"));
        // The "half" recorder was attached before the throw, yet not even its create handler was
        // run.
        Assert.Empty(journal);
        Assert.True(world.LogLines.Contains(LogLevel.Error, "'Broken' could not be built"));
    }

    [Fact]
    public void Loads_run_one_after_another_in_the_order_asked()
    {
        (TestWorld world, _) = WorldWithScenes();
        SceneOperation first = world.Runtime.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        SceneOperation second = world.Runtime.Scenes.LoadSceneAsync(2, LoadSceneMode.Additive);
        first.AllowSceneActivation = false;
        world.Host.RunFrames(10);
        Assert.False(second.IsDone);
        // Zero progress after ten frames shows that the second load has not begun while the first
        // is held, not just that it is unfinished.
        Assert.Equal(0f, second.Progress);

        first.AllowSceneActivation = true;
        world.Host.RunFrames(10);
        Assert.True(second.IsDone);
        Assert.Equal(new[] { "Main", "Race", "Map" }, world.Runtime.Scenes.Loaded.Select(s => s.Name));
    }
}
