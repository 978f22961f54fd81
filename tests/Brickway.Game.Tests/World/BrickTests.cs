/*
 * Follows bricks on a booted map from spawning through landing, pickup and loss in the water to
 * their reuse from the pool. The tests read the map's lists of bricks per floor and check that
 * they agree with each brick's own state. Several tests overwrite the random-looking launch
 * velocity to get a known path, then advance the host past the moment of interest.
 */
using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Agents;
using Brickway.Game.World;

namespace Brickway.Game.Tests.World;

public class BrickTests
{
    [Fact]
    public void A_broken_box_bursts_into_four_bricks_along_the_diagonals_at_one_speed()
    {
        using GameHarness game = GameHarness.BootToMap();
        MapController map = MapController.Instance!;
        SlotBox slot = map.listSlotBox[0][0];
        slot.ActiveBox();

        List<Brick> bricks = map.dicBrickInMap[0];
        Assert.Equal(4, bricks.Count);
        Vector2[] horizontal = bricks.Select(b => new Vector2(b.rigid!.Velocity.X, b.rigid.Velocity.Z)).ToArray();
        // The first brick sets the speed that the other three must match exactly, in this order of
        // diagonals.
        float r = MathF.Abs(horizontal[0].X);
        Assert.InRange(r, 1f, 2f);
        Assert.Equal(new[] { new Vector2(-r, r), new Vector2(-r, -r), new Vector2(r, -r), new Vector2(r, r) }, horizontal);
        Assert.All(bricks, b => Assert.InRange(b.rigid!.Velocity.Y, 3f, 5f));
        // No frame has run since the burst, so the bricks are still at the spawn point.
        Assert.All(bricks, b => Assert.Equal(slot.positionSpawn, b.Node.Position));
    }

    [Fact]
    public void Bricks_are_triggers_for_half_a_second_then_land_and_rest_on_their_floor()
    {
        using GameHarness game = GameHarness.BootToMap();
        MapController map = MapController.Instance!;
        map.SpawnBrickOnHit(new Vector3(0f, 1f, 2f), 0, 7);
        List<Brick> bricks = map.dicBrickInMap[0];
        Assert.Equal(7, bricks.Count);

        // Spread a little around the spot, so all of them come down apart on the open front of the floor.
        for (int i = 0; i < bricks.Count; i++)
        {
            // Seven bricks are spread evenly round the circle, about 51 degrees apart.
            float angle = i * MathF.Tau / bricks.Count;
            bricks[i].rigid!.Velocity = new Vector3(MathF.Cos(angle), 4f, MathF.Sin(angle));
        }

        // At 0.45 s the bricks are still triggers; the next 0.1 s takes them past the half second.
        game.Host.RunSeconds(0.45f);
        Assert.All(bricks, b => Assert.True(b.box!.IsTrigger));
        game.Host.RunSeconds(0.1f);
        Assert.All(bricks, b => Assert.False(b.box!.IsTrigger));
        game.Host.RunSeconds(3f);

        // A narrow height range together with almost no speed means lying on the floor, neither
        // sinking through it nor still bouncing.
        Assert.All(bricks, b => Assert.InRange(b.Node.Position.Y, 0.1f, 0.2f));
        Assert.All(bricks, b => Assert.InRange(b.rigid!.Velocity.Length(), 0f, 0.05f));
    }

    [Fact]
    public void A_taken_brick_leaves_its_floor_at_once_and_comes_back_from_the_pool_neutral_and_full_size()
    {
        using GameHarness game = GameHarness.BootToMap();
        MapController map = MapController.Instance!;
        map.SpawnBrickOnHit(new Vector3(0f, 1f, 8f), 0, 1);
        Brick brick = map.dicBrickInMap[0][0];
        game.Host.RunSeconds(1f);
        // Serves as the taker's hand, which is handed to the brick when it is picked up.
        SceneNode hand = game.Runtime.CreateNode("hand");
        hand.Position = new Vector3(3f, 1f, 8f);

        brick.OnCollision(hand, TypePlayer.Player3);
        // The brick stops counting as available at once, while its node stays visible until the
        // flight ends, between 0.4 s and 0.8 s later.
        Assert.False(brick.isActive);
        Assert.Empty(map.dicBrickInMap[0]);
        Assert.Same(map.GetMaterialBrick(TypePlayer.Player3), brick.mesh!.Material);
        game.Host.RunSeconds(0.4f);
        Assert.True(brick.Node.ActiveSelf);
        Assert.True(brick.effectTrail!.Shown);
        game.Host.RunSeconds(0.4f);
        Assert.False(brick.Node.ActiveSelf);

        map.SpawnBrickOnHit(Vector3.Zero, 1, 1);
        Brick again = map.dicBrickInMap[1][0];
        // Getting the same object back proves reuse, so the checks after it show that colour,
        // scale, flag and trail were reset.
        Assert.Same(brick, again);
        Assert.Equal(Vector3.One, again.Node.LocalScale);
        Assert.Same(map.GetMaterialBrick(TypePlayer.NONE), again.mesh!.Material);
        Assert.True(again.isActive);
        Assert.False(again.effectTrail!.Shown);

        // Every pickup shrinks the brick again, and a shrink cut short by the end of the flight is not left behind.
        int tweens = game.Runtime.Tweens.ActiveCount;
        for (int i = 0; i < 5; i++)
        {
            Brick taken = map.dicBrickInMap[1][0];
            taken.OnCollision(hand, TypePlayer.Player3);
            game.Host.RunSeconds(0.4f);
            // Halfway through the flight the scale must be between the two ends, which shows that
            // the shrink runs on each round and not just the first.
            Assert.InRange(taken.Node.LocalScale.X, 0.3f, 0.8f);
            game.Host.RunSeconds(0.4f);
            Assert.False(taken.Node.ActiveSelf);
            map.SpawnBrickOnHit(Vector3.Zero, 1, 1);
            // Gives a leftover shrink tween one frame in which to spoil the restored scale.
            game.Host.RunFrames(1);
            Assert.Equal(Vector3.One, map.dicBrickInMap[1][0].Node.LocalScale);
            // The count is back at its level from before the loop, so pickups do not pile up
            // tweens.
            Assert.Equal(tweens, game.Runtime.Tweens.ActiveCount);
        }
    }

    [Fact]
    public void A_brick_that_falls_into_the_water_is_gone()
    {
        using GameHarness game = GameHarness.BootToMap();
        MapController map = MapController.Instance!;

        // Thrown off the front edge of the bottom floor.
        map.SpawnBrickOnHit(new Vector3(0f, 0.5f, -2f), 0, 1);
        Brick brick = map.dicBrickInMap[0][0];
        // Replaces the launch velocity with one that carries the brick up and further out, away
        // from the floor.
        brick.rigid!.Velocity = new Vector3(0f, 2f, -2f);
        Assert.True(game.Host.RunUntil(() => !brick.Node.ActiveSelf, 5f));
        Assert.Empty(map.dicBrickInMap[0]);
        Assert.False(brick.isActive);
    }

    [Fact]
    public void Scattering_nothing_spawns_nothing()
    {
        using GameHarness game = GameHarness.BootToMap();
        MapController.Instance!.SpawnBrickOnHit(Vector3.Zero, 0, 0);
        // A count of zero does not even create an empty list for the floor.
        Assert.False(MapController.Instance.dicBrickInMap.ContainsKey(0));
    }
}
