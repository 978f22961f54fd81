/*
 * Checks how AutoDestroy disposes of the node it sits on, either when its time runs out or when
 * the component is disabled early. Both tests spawn from a pooled template in a bare MotionWorld,
 * step frames, then look at the node's state and the pool's free count.
 */
using System.Numerics;
using Brickway.Engine.Pooling;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Core.Helpers;

namespace Brickway.Game.Tests.Core.Helpers;

public class AutoDestroyTests
{
    [Fact]
    public void A_pooled_effect_is_back_in_the_pool_just_over_its_time_out_and_reused_after()
    {
        // Frames last 0.05 s and timeOut keeps its default: after 9 frames (0.45 s) the burst is
        // still active, after 12 (0.6 s) it is back in the pool.
        var world = new MotionWorld(0.05f);
        var template = new NodeTemplate("Burst", root => root.AddComponent<AutoDestroy>().typeDestroy = TYPE_DESTROY.DESPAWN);
        SceneNode burst = world.Runtime.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);

        world.Host.RunFrames(9);
        Assert.True(burst.ActiveSelf);
        world.Host.RunFrames(3);
        Assert.True(world.Runtime.Pool.IsDespawned(burst));
        Assert.Equal(1, world.Runtime.Pool.CountFree(template));

        SceneNode again = world.Runtime.Pool.Spawn(template, Vector3.One, Quaternion.Identity);
        Assert.Same(burst, again);
        // Another 0.5 s on the reused node leaves it active, so its time is counted from the
        // second spawn and not carried over.
        world.Host.RunFrames(10);
        Assert.True(again.ActiveSelf);
    }

    [Theory]
    [InlineData(TYPE_DESTROY.DISABLE)]
    [InlineData(TYPE_DESTROY.DESPAWN)]
    [InlineData(TYPE_DESTROY.DESTROY)]
    public void Disabling_early_disposes_once_the_way_it_is_told(TYPE_DESTROY kind)
    {
        var world = new MotionWorld();
        var template = new NodeTemplate("Fx", root =>
        {
            AutoDestroy auto = root.AddComponent<AutoDestroy>();
            auto.typeDestroy = kind;
            auto.timeOut = 5f;
        });
        SceneNode fx = world.Runtime.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        world.Host.RunFrames(2);

        fx.GetComponent<AutoDestroy>()!.Enabled = false;
        world.Host.RunFrames(2);

        // A destroyed node still reads as active itself, so DESTROY is the one kind where
        // ActiveSelf stays true.
        Assert.Equal(kind == TYPE_DESTROY.DESTROY, fx.ActiveSelf);
        Assert.Equal(kind == TYPE_DESTROY.DESPAWN, world.Runtime.Pool.IsDespawned(fx));
        Assert.Equal(kind == TYPE_DESTROY.DESPAWN ? 1 : 0, world.Runtime.Pool.CountFree(template));
        Assert.Equal(kind == TYPE_DESTROY.DESTROY, fx.IsDestroyed);
    }
}
