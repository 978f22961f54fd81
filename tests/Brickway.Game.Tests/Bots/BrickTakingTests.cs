using System.Numerics;
using Brickway.Game.Bots;
using Brickway.Game.World;

namespace Brickway.Game.Tests.Bots;

public sealed class BrickTakingTests
{
    /// <summary>
    /// Two bots that come onto one loose brick in the same step: one of them takes it, the other does not, and the
    /// brick leaves the floor's list once — whichever side each comes from.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(-0.3f)]
    public void Two_bots_meeting_one_brick_in_the_same_step_take_it_once(float side)
    {
        using BotRace race = BotRace.OnLevel();
        Bot first = race.StartAlone(2, new Vector3(-4f, 0f, 6f));
        Bot second = race.Bot(3);
        second.Node.SetActive(true);
        race.PastStartGrace(first);

        // One of the floor's own bricks, lying solid where the map put it; both bots on their way, as in a race.
        Brick brick = race.Map.dicBrickInMap[0].First(b => Brick.IsLoose(b) && !b.box!.IsTrigger);
        first.Renew();
        second.Renew();
        race.Step();
        int loose = race.Map.dicBrickInMap[0].Count;
        int before = first.BlockCount + second.BlockCount;
        Vector3 at = brick.Node.Position;
        BotRace.Place(first, new Vector3(at.X + side, 0f, at.Z));
        BotRace.Place(second, new Vector3(at.X - side, 0f, at.Z));
        race.Step(2);

        Assert.False(brick.isActive);
        Assert.Equal(before + 1, first.BlockCount + second.BlockCount);
        Assert.Equal(loose - 1, race.Map.dicBrickInMap[0].Count);
    }
}
