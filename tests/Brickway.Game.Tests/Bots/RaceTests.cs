using Brickway.Game.Agents;
using Brickway.Game.Bots;

namespace Brickway.Game.Tests.Bots;

public class RaceTests
{
    /// <summary>Levels 1–15 in turn: each of the five environments at each of the three difficulty steps.</summary>
    public static TheoryData<int> EveryEnvironmentAtEveryStep => new(Enumerable.Range(1, 15));

    [Theory]
    [MemberData(nameof(EveryEnvironmentAtEveryStep))]
    public void A_bot_reaches_the_finish_within_240_s_over_bridges_painted_on_every_floor(int level)
    {
        RaceResult race = RaceSimulation.Run(new RaceSetup
        {
            Level = level,
            Diff = RaceSetup.DiffOfLevel(level),
            Seed = level,
            TimeLimit = 240f,
            RethrowHandlerExceptions = true,
        });

        Assert.True(race.Finished, $"nobody finished level {level} within 240 s");
        Assert.InRange((int)race.Winner, (int)TypePlayer.Player2, (int)TypePlayer.Player6);
        Assert.InRange(race.RaceTime, 1f, 240f);
        Assert.Equal(3, race.BridgesByFloor.Count);
        Assert.All(race.BridgesByFloor, n => Assert.True(n >= 1, $"a floor of level {level} has no painted bridge"));
        Assert.True(race.BricksGathered >= race.BridgesPainted * 12, "every painted step was paid for with a gathered brick");
    }

    [Fact]
    public void A_race_replays_exactly_from_its_seed()
    {
        var setup = new RaceSetup { Level = 4, Diff = 0, Seed = 21, RethrowHandlerExceptions = true };

        RaceResult first = RaceSimulation.Run(setup);
        RaceResult again = RaceSimulation.Run(setup);
        RaceResult other = RaceSimulation.Run(setup with { Seed = 22 });

        Assert.Equal(
            (first.Winner, first.RaceTime, first.KnockDowns, first.BricksGathered, string.Join(",", first.BridgesByFloor)),
            (again.Winner, again.RaceTime, again.KnockDowns, again.BricksGathered, string.Join(",", again.BridgesByFloor)));
        Assert.NotEqual((first.RaceTime, first.BricksGathered), (other.RaceTime, other.BricksGathered));
    }
}
