/*
 * Runs two scenery components in a booted game: MovingPillar, which sweeps an object to a far
 * point and back, and FixTrailEffect, which clears trails when its object is switched off. Both
 * tests build their nodes by hand and step the host themselves.
 */
using System.Numerics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Game.World;

namespace Brickway.Game.Tests.World;

public class SceneryTests
{
    [Fact]
    public void A_pillar_sweeps_to_its_far_point_and_back_at_constant_speed_and_restarts_from_where_it_stopped()
    {
        using GameHarness game = GameHarness.Boot(steps: 90);
        SceneNode holder = game.Runtime.CreateNode("holder");
        SceneNode pillar = holder.CreateChild("pillar");
        SceneNode far = holder.CreateChild("far");
        far.Position = new Vector3(6f, 0f, 0f);
        // Kept off while the component is added and its fields are set, so the sweep begins only
        // once they are filled in.
        holder.SetActive(false);
        MovingPillar mover = holder.AddComponent<MovingPillar>();
        (mover.timeMove, mover.objMove, mover.tfMove) = (3f, pillar, far);
        holder.SetActive(true);

        // timeMove covers the round trip: 12 units in 3 s is 4 units a second, so X is 3 after
        // 0.75 s, 6 after 1.5 s and 0 again after 3 s.
        game.Host.RunSeconds(0.75f);
        Assert.Equal(3f, pillar.Position.X, 1);
        game.Host.RunSeconds(0.75f);
        Assert.Equal(6f, pillar.Position.X, 1);
        game.Host.RunSeconds(1.5f);
        Assert.Equal(0f, pillar.Position.X, 1);

        game.Host.RunSeconds(0.75f);
        holder.SetActive(false);
        float stopped = pillar.Position.X;
        game.Host.RunSeconds(1f);
        holder.SetActive(true);
        Assert.Equal(stopped, pillar.Position.X, 3);

        // A new trip from where it stopped: 3 units there and back in 3 s, so 2 units a second.
        game.Host.RunSeconds(0.25f);
        Assert.Equal(stopped + 0.5f, pillar.Position.X, 1);
        game.Host.RunSeconds(2.75f);
        Assert.Equal(stopped, pillar.Position.X, 1);
    }

    [Fact]
    public void Switching_an_object_off_clears_its_trails()
    {
        using GameHarness game = GameHarness.Boot(steps: 90);
        SceneNode node = game.Runtime.CreateNode("flyer");
        TrailRenderer trail = node.AddComponent<TrailRenderer>();
        node.AddComponent<FixTrailEffect>().trails = new[] { trail };
        for (int i = 0; i < 5; i++)
        {
            node.Position = new Vector3(i, 0f, 0f);
            game.Host.Step();
        }

        // Without points here, the zero after switching off would prove nothing.
        Assert.True(trail.PointCount > 1);
        node.SetActive(false);
        Assert.Equal(0, trail.PointCount);
    }
}
