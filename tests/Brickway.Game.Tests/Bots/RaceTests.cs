using Brickway.Game.Agents;
using Brickway.Game.Bots;

namespace Brickway.Game.Tests.Bots;

public class RaceTests
{
    private const int SeedsPerEnvironment = 20;

    /// <summary>The five environments, by their first level.</summary>
    public static TheoryData<int> Environments => new(1, 4, 7, 10, 13);

    /// <summary>
    /// Twenty seeds on each environment, the difficulty step turning with the seed: whatever the bots do, every race
    /// ends at the finish within its limit, no bot's stack gains or loses a brick it did not take, pay or drop, nobody
    /// arrives on a higher floor over a staircase with an unpainted step, and so every floor ends with a staircase
    /// painted whole.
    /// </summary>
    [Theory]
    [MemberData(nameof(Environments))]
    public void What_holds_in_every_race_holds_over_a_batch_of_seeds(int firstLevel)
    {
        List<string>[] found = SeedBatch.Run(1, SeedsPerEnvironment, seed =>
        {
            var failures = new List<string>();
            int level = firstLevel + (seed % 3);
            var watch = new RaceWatch();
            RaceResult race = RaceSimulation.Run(new RaceSetup
            {
                Level = level,
                Diff = RaceSetup.DiffOfLevel(level),
                Seed = seed,
                TimeLimit = 240f,
                RethrowHandlerExceptions = true,
                EachFrame = watch.OnFrame,
            });

            string at = $"level {level} seed {seed}";
            if (watch.Frames == 0)
            {
                failures.Add($"{at}: the race never ran");
            }
            else if (!race.Finished)
            {
                failures.Add($"{at}: nobody finished within 240 s");
            }
            else if (race.Winner is < TypePlayer.Player2 or > TypePlayer.Player6)
            {
                failures.Add($"{at}: won by {race.Winner}, who is not a bot");
            }

            failures.AddRange(watch.Breaches.Select(b => $"{at}, {b}"));
            if (race.BridgesByFloor.Count != 3 || race.BridgesByFloor.Any(n => n < 1))
            {
                failures.Add($"{at}: painted staircases by floor {string.Join(",", race.BridgesByFloor)}");
            }

            return failures;
        });

        List<string> failures = found.SelectMany(f => f).ToList();
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    /// <summary>
    /// The same seed gives the same race, and so it does when the figures are posed and the interface laid out as in
    /// a window: neither feeds the rules, so the simulator leaves them out.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 21)]
    [InlineData(2, 1, 5)]
    public void A_race_replays_exactly_from_its_seed_watched_or_not(int level, int diff, int seed)
    {
        var setup = new RaceSetup { Level = level, Diff = diff, Seed = seed, RethrowHandlerExceptions = true };

        RaceResult first = RaceSimulation.Run(setup);
        RaceResult again = RaceSimulation.Run(setup);
        RaceResult watched = RaceSimulation.Run(setup with { Watched = true });
        RaceResult other = RaceSimulation.Run(setup with { Seed = seed + 1 });

        Assert.Equal(Summary(first), Summary(again));
        Assert.Equal(Summary(first), Summary(watched));
        Assert.NotEqual((first.RaceTime, first.BricksGathered), (other.RaceTime, other.BricksGathered));
    }

    private static string Summary(RaceResult r) =>
        $"{r.Winner} {r.RaceTime:R} {r.KnockDowns} {r.BricksGathered} {r.Drowned} {string.Join(",", r.BridgesByFloor)}";
}
