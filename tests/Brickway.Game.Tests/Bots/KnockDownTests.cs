using System.Numerics;
using Brickway.Game.Bots;
using Brickway.Game.Bots.States;
using Brickway.Game.Tests.Agents;
using Brickway.Engine.SceneGraph;
using Brickway.Game.World;

namespace Brickway.Game.Tests.Bots;

/// <summary>Where a knock-down ends: on a floor or in the water, never in the air or back on a floor's edge.</summary>
public sealed class KnockDownTests
{
    [Fact]
    public void A_bot_still_in_the_air_when_its_stun_ends_falls_on_into_the_water_and_never_stands_up_in_mid_air()
    {
        using Race race = Race.OnLevel1();
        race.Start();
        BotController.Instance!.Enabled = true;
        Bot bot = (Bot)race.Bot(3);

        // High over the water beside the top floor: the throw and the drop of a stun leave it far above the water.
        race.Place(bot, new Vector3(-15f, 20f, 54f), floor: 2);
        race.Step();
        bot.GetHit(new Vector3(-12f, 20f, 54f));
        race.Seconds(FallState.Duration + 0.2f);
        Assert.True(bot.Node.Position.Y > 0f, "the test wants the bot still in the air here");
        Assert.True(bot.isStun);
        Assert.IsType<FallState>(bot.CurrentState);

        Assert.True(race.Game.Host.RunUntil(() => !bot.Node.ActiveSelf, 5f), $"the bot never reached the water ({bot.Node.Position})");
        Assert.True(bot.isDead);
    }

    [Fact]
    public void A_bot_knocked_down_on_a_floor_stands_up_there_once_the_stun_is_over()
    {
        using Race race = Race.OnLevel1();
        race.Start();
        BotController.Instance!.Enabled = true;
        Bot bot = (Bot)race.Bot(3);
        race.Place(bot, new Vector3(0f, 0f, 8f));
        race.Step();
        bot.GetHit(new Vector3(1f, 0f, 8f));
        Assert.IsType<FallState>(bot.CurrentState);
        race.Seconds(FallState.Duration + 0.3f);
        Assert.False(bot.isStun);
        Assert.Equal(0f, bot.Node.Position.Y, 1);
    }

    [Fact]
    public void A_brick_thrown_onto_a_staircase_wall_falls_through_it_rather_than_resting_in_the_air()
    {
        using Race race = Race.OnLevel1();
        race.Start();
        BridgeHandrail bridge = race.MiddleBridge;
        SceneNode wall = bridge.Node.FindDeep("WallLeft")!;
        // High enough that it turns solid (half a second after it is thrown) before it comes down on the wall.
        Vector3 top = wall.Position + new Vector3(0f, (wall.GetComponent<Brickway.Engine.Physics.BoxCollider>()!.Size.Y / 2f) + 2.5f, 0f);
        race.Map.SpawnBrickOnHit(top, 0, 1);
        Brick brick = race.Map.dicBrickInMap[0][^1];
        brick.rigid!.Velocity = Vector3.Zero;
        race.Seconds(4f);

        // In the water, or lying on the staircase beside the wall (it rises 0.6 a unit from its foot): never held
        // up by the wall's top, in the air over the water.
        float foot = bridge.Node.Position.Z;
        Vector3 at = brick.Node.Position;
        Assert.False(brick.isActive && at.Y > (0.6f * MathF.Max(0f, at.Z - foot)) + 1f, $"a brick rests at {at}, on the wall's top over the water");
    }
}
