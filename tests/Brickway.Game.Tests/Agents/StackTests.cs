/*
 * Checks that the pieces shown in the player's hand agree with `BlockCount`, whether the count is
 * set directly or raised by picking up a brick. The pieces are children of `tfHand`, shown or
 * hidden by their active flag. After setting `BlockCount` by hand a test must call
 * `UpdateWeaponLength`, which brings the pieces into line with it.
 */
using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Engine.SceneGraph;
using Brickway.Game.World;

namespace Brickway.Game.Tests.Agents;

public class StackTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_hand_shows_exactly_the_bricks_that_can_be_spent_the_two_fixed_pieces_first(int bricks)
    {
        using Race race = Race.OnLevel1();
        SceneNode hand = race.Player.tfHand!;

        // The map build readied the pieces, all hidden: the first bricks of a race build nothing.
        Assert.Equal(MapController.ReservedStackPieces, hand.ChildCount);
        Assert.Equal(0, Race.ShownPieces(race.Player));
        Assert.Same(hand.GetChild(0), race.Player.GetPosBrickInHand());

        race.Player.BlockCount = bricks;
        race.Player.UpdateWeaponLength();
        Assert.Equal(bricks, Race.ShownPieces(race.Player));
        // Shown pieces form an unbroken run from child 0: with 2 bricks, children 0 and 1 are
        // active, and child 2 is the place for the next brick.
        Assert.All(Enumerable.Range(0, hand.ChildCount), i => Assert.Equal(i < bricks, hand.GetChild(i).ActiveSelf));
        Assert.Same(hand.GetChild(bricks), race.Player.GetPosBrickInHand());
    }

    [Fact]
    public void The_stack_grows_past_its_reserve_in_line_and_keeps_what_it_made()
    {
        using Race race = Race.OnLevel1();
        SceneNode hand = race.Player.tfHand!;
        const int reserved = MapController.ReservedStackPieces;
        race.Player.BlockCount = 5;
        race.Player.UpdateWeaponLength();
        Assert.Equal(new Vector3(-2.2f, 0f, 0f), hand.GetChild(2).LocalPosition);
        // From child 1 on, each piece sits 0.7 further along -x: child 2 at -1.5 - 0.7 = -2.2,
        // child 6 at -5.0. Five bricks show only children 0 to 4, so hidden pieces are in line
        // too.
        Assert.Equal(-1.5f - (0.7f * 5f), hand.GetChild(6).LocalPosition.X, 5);

        race.Player.BlockCount = reserved + 3;
        race.Player.UpdateWeaponLength();
        Assert.Equal(reserved + 3, hand.ChildCount);
        Assert.Equal(reserved + 3, Race.ShownPieces(race.Player));

        // Shrinking only hides pieces; the child count stays at its highest.
        race.Player.BlockCount = 1;
        race.Player.UpdateWeaponLength();
        Assert.Equal(reserved + 3, hand.ChildCount);
        Assert.Equal(1, Race.ShownPieces(race.Player));
    }

    [Fact]
    public void Walking_into_a_loose_brick_takes_it_into_the_stack()
    {
        using Race race = Race.OnLevel1();
        race.ClearBoxes(0);
        race.Start();
        race.Map.SpawnBrickOnHit(new Vector3(0f, 0.5f, 9f), 0, 1);
        Brick brick = race.Map.dicBrickInMap[0][0];
        // Lets the brick come to rest before its position is read, as the runner is placed
        // relative to it.
        race.Seconds(1.5f);
        Vector3 at = brick.Node.Position;
        race.Place(race.Player, new Vector3(at.X, 0f, at.Z - 2f));

        race.KeyDown(Key.W);
        // A runner covers about 10 units a second, so 0.4 s is enough for the 2 units to the
        // brick.
        race.Seconds(0.4f);
        Assert.Equal(1, race.Player.BlockCount);
        Assert.Equal(1, Race.ShownPieces(race.Player));
        Assert.Equal(0, race.LooseBricks(0));
        Assert.False(brick.isActive);
    }
}
