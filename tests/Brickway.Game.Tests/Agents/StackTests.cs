/*
 * Checks the brick stack in the player's hand and how a loose brick joins it. Children 0 and 1 of
 * the hand are fixed, so brick n is child n + 1. UpdateWeaponLength brings the shown pieces in
 * line with BlockCount, so each change of the count is followed by that call. The second test sets
 * no count and runs the player into a brick instead.
 */
using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Engine.SceneGraph;
using Brickway.Game.World;

namespace Brickway.Game.Tests.Agents;

public class StackTests
{
    [Fact]
    public void The_hand_shows_one_piece_per_brick_above_its_two_fixed_ones_and_grows_past_its_reserve()
    {
        using Race race = Race.OnLevel1();
        SceneNode hand = race.Player.tfHand!;
        const int reserved = MapController.ReservedStackPieces;

        // The map build readied the pieces, all hidden: the first bricks of a race build nothing.
        Assert.Equal(reserved + 2, hand.ChildCount);
        Assert.Equal(0, Race.ShownPieces(race.Player));
        // The position returned is the child just after the shown pieces: child 2 with no bricks,
        // child 4 with two.
        Assert.Same(hand.GetChild(2), race.Player.GetPosBrickInHand());

        race.Player.BlockCount = 5;
        race.Player.UpdateWeaponLength();
        Assert.Equal(5, Race.ShownPieces(race.Player));
        Assert.Equal(new Vector3(-2.2f, 0f, 0f), hand.GetChild(2).LocalPosition);
        // Brick n lies at x = -1.5 - 0.7n: -2.2 for the first, -5 for the fifth, which is child 6.
        Assert.Equal(-1.5f - (0.7f * 5f), hand.GetChild(6).LocalPosition.X, 5);
        Assert.True(hand.GetChild(0).ActiveSelf && hand.GetChild(1).ActiveSelf);

        race.Player.BlockCount = 2;
        race.Player.UpdateWeaponLength();
        Assert.Equal(2, Race.ShownPieces(race.Player));
        Assert.Same(hand.GetChild(4), race.Player.GetPosBrickInHand());

        // Beyond the reserve the hand grows a piece per brick and keeps what it made.
        race.Player.BlockCount = reserved + 3;
        race.Player.UpdateWeaponLength();
        Assert.Equal(reserved + 5, hand.ChildCount);
        Assert.Equal(reserved + 3, Race.ShownPieces(race.Player));
        // With every piece shown there is no child after them, so the last one is returned.
        Assert.Same(hand.GetChild(reserved + 4), race.Player.GetPosBrickInHand());

        race.Player.BlockCount = 1;
        race.Player.UpdateWeaponLength();
        Assert.Equal(reserved + 5, hand.ChildCount);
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
        race.Seconds(1.5f);
        Vector3 at = brick.Node.Position;
        // Two units short of the brick along z, so holding W runs the player into it.
        race.Place(race.Player, new Vector3(at.X, 0f, at.Z - 2f));

        race.KeyDown(Key.W);
        race.Seconds(0.4f);
        Assert.Equal(1, race.Player.BlockCount);
        Assert.Equal(1, Race.ShownPieces(race.Player));
        Assert.Equal(0, race.LooseBricks(0));
        Assert.False(brick.isActive);
    }
}
