/*
 * Checks how the object pool hands out, takes back and counts nodes built from a template. The
 * tests spawn and despawn through the runtime's pool and compare node identity, the number of free
 * nodes and CreatedCount, which rises only when a node is built. Reuse shows as the same node
 * coming back while CreatedCount stays put.
 */
using System.Numerics;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Mathematics;
using Brickway.Engine.Pooling;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Tests.Pooling;

public class ObjectPoolTests
{
    [Fact]
    public void Spawn_reuses_a_despawned_object_placed_before_its_enable_handler_runs()
    {
        var world = new TestWorld();
        var template = new NodeTemplate("Brick", root =>
        {
            root.AddComponent<MeshRenderer>();
            root.AddComponent<EnablePosition>();
        });
        ObjectPool pool = world.Runtime.Pool;

        SceneNode first = pool.Spawn(template, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        Assert.Equal(new Vector3(1f, 2f, 3f), first.GetComponent<EnablePosition>()!.SeenAt);
        // The registry holds enabled components only, so its count shows that despawning really
        // takes the renderer out of use rather than just marking the node.
        Assert.Equal(1, world.Runtime.Registry<MeshRenderer>().Count);

        pool.Despawn(first);
        Assert.False(first.ActiveSelf);
        Assert.True(pool.IsDespawned(first));
        Assert.Equal(0, world.Runtime.Registry<MeshRenderer>().Count);

        Quaternion turned = MathUtil.FromEuler(0f, 180f, 0f);
        SceneNode again = pool.Spawn(template, new Vector3(5f, 0f, 0f), turned);
        Assert.Same(first, again);
        // SeenAt is written in OnEnable. The new position proves that the handler ran again on
        // reuse, and that the node had been moved before it was activated.
        Assert.Equal(new Vector3(5f, 0f, 0f), again.GetComponent<EnablePosition>()!.SeenAt);
        Assert.Equal(180f, again.EulerAngles.Y, 2);
        Assert.Equal(1, pool.CreatedCount);
    }

    [Fact]
    public void Despawning_twice_returns_the_object_once()
    {
        var world = new TestWorld();
        var template = new NodeTemplate("Fx", _ => { });
        ObjectPool pool = world.Runtime.Pool;
        SceneNode fx = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);

        pool.Despawn(fx);
        pool.Despawn(fx);
        // Had the second call queued the node again, two later spawns would both get it, and two
        // users would share one object.
        Assert.Equal(1, pool.CountFree(template));

        SceneNode a = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        SceneNode b = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(fx, a);
        Assert.NotSame(a, b);
        Assert.Equal(2, pool.CreatedCount);
    }

    [Fact]
    public void Reserve_builds_only_what_the_free_pool_lacks()
    {
        var world = new TestWorld();
        var template = new NodeTemplate("Brick", _ => { });
        ObjectPool pool = world.Runtime.Pool;
        SceneNode inUse = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);

        pool.Reserve(template, 3);
        Assert.Equal(3, pool.CountFree(template));
        // The node in use does not count towards the reserve: one in use and three free make four
        // built.
        Assert.Equal(4, pool.CreatedCount);

        pool.Despawn(inUse);
        // The returned node brings the free count to four, which already covers the three asked
        // for, so nothing is built.
        pool.Reserve(template, 3);
        Assert.Equal(4, pool.CreatedCount);
        SceneNode spawned = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.False(pool.IsDespawned(spawned));
        Assert.Equal(4, pool.CreatedCount);
    }

    [Fact]
    public void Objects_destroyed_with_their_scene_are_never_handed_out_again()
    {
        var world = new TestWorld();
        var template = new NodeTemplate("Box", _ => { });
        ObjectPool pool = world.Runtime.Pool;
        SceneNode old = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        pool.Despawn(old);

        // Loading a scene destroys the old one's nodes, the despawned node included. The pool must
        // pass over that dead entry and build a new node.
        world.Runtime.Scenes.LoadScene(0);
        SceneNode fresh = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);

        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, fresh);
        Assert.True(fresh.ActiveInHierarchy);
    }

    [Fact]
    public void Despawning_a_node_that_is_not_pooled_only_hides_it()
    {
        var world = new TestWorld();
        SceneNode stray = world.Node("stray");
        world.Runtime.Pool.Despawn(stray);
        // The cast gives the null a node type for the call, which must return without throwing.
        world.Runtime.Pool.Despawn((SceneNode?)null);

        Assert.False(stray.ActiveSelf);
        Assert.False(stray.IsDestroyed);
        Assert.Contains(world.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("stray", StringComparison.Ordinal));
    }

    /// <summary>
    /// Keeps the node's position as it was when the component was last enabled, so a test can tell
    /// whether placing came before enabling.
    /// </summary>
    private sealed class EnablePosition : Component
    {
        public Vector3 SeenAt { get; private set; }

        protected override void OnEnable() => SeenAt = Node.Position;
    }
}
