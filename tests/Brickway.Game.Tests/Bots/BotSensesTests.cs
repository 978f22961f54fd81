/*
 * Exercises what a bot finds when it looks around: a bridge, a loose brick, a box, a rival. Each
 * test boots a real level through BotRace, holds one bot still with StartAlone, arranges the
 * course, then calls the bot's search methods directly, with no frames run between arrangement and
 * answer.
 */
using System.Numerics;
using Brickway.Game.Agents;
using Brickway.Game.Bots;
using Brickway.Game.World;

namespace Brickway.Game.Tests.Bots;

public class BotSensesTests
{
    [Fact]
    public void A_bot_takes_the_nearest_bridge_nobody_has_chosen_and_any_one_when_all_are_chosen()
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.StartAlone(2, new Vector3(-6f, 0f, 10f));
        foreach (Agent runner in race.Match.ListPlayer)
        {
            // Starting the match ran frames in which a bot may have chosen a bridge; a leftover
            // choice would change which ones count as free.
            runner.targetBridge = null;
        }

        List<BridgeHandrail> bridges = race.Map.dicBridgeHandrail[0];
        Assert.Equal(new[] { -6f, 0f, 6f }, bridges.Select(b => b.Node.Position.X));
        Assert.Same(bridges[0], bot.GetNearestBridge());

        race.Bot(3).targetBridge = bridges[0];
        race.Bot(4).targetBridge = bridges[1];
        // The bot stands at x = -6, so this is its farthest bridge: being free outweighs being
        // near.
        Assert.Same(bridges[2], bot.GetNearestBridge());

        race.Bot(5).targetBridge = bridges[2];
        BridgeHandrail?[] picks = Enumerable.Range(0, 40).Select(_ => bot.GetNearestBridge()).ToArray();
        Assert.All(picks, p => Assert.Contains(p!, bridges));
        Assert.True(picks.Distinct().Count() > 1, "with every bridge chosen the pick is random");
    }

    [Fact]
    public void Bricks_boxes_and_rivals_are_looked_for_on_the_bots_own_floor_only()
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.StartAlone(2, new Vector3(0f, 0f, 8f));
        foreach (SlotBox slot in race.Map.listSlotBox[0])
        {
            slot.ActiveBox();
        }

        race.Map.dicBrickInMap[0].Clear();
        // With each box slot of the floor activated and the brick list empty, the box search
        // answers the bot's own position and the brick search null.
        Assert.Equal(bot.Node.Position, bot.GetBoxAround());
        Assert.Null(bot.GetBlockAround());

        // A brick on the stairs cannot be fetched on foot; one on the floor can.
        Brick onStairs = race.DropBrick(new Vector3(0f, 1.5f, 18f));
        Assert.Null(bot.GetBlockAround());
        Brick onFloor = race.DropBrick(new Vector3(5f, 0.2f, 3f));
        Assert.Same(onFloor, bot.GetBlockAround());
        Assert.NotSame(onStairs, bot.GetBlockAround());

        // Rivals recorded on its floor count whatever shape they are in (the others have left the course); a bot
        // on the middle floor has none there.
        Agent nearest = race.Match.ListPlayer.Where(r => r != bot).MinBy(r => Vector3.Distance(r.Node.Position, bot.Node.Position))!;
        Assert.False(nearest.Node.ActiveInHierarchy && nearest != race.Player);
        Assert.Same(nearest, bot.GetNearestAgent());
        // Only the recorded floor changes, not the position, so the search goes by Platform and
        // not by height.
        bot.Platform = 1;
        Assert.Null(bot.GetNearestAgent());
    }
}
