/*
 * Tests the newcomer pilot in two ways: how long it takes to turn to a brick that has just
 * appeared, and whether a whole race repeats from its seed. The first steps a live race frame by
 * frame and watches the pilot's target; the second compares summaries of simulated races.
 */
using System.Numerics;
using Brickway.Game.Autoplay;
using Brickway.Game.Bots;
using Brickway.Game.Tests.Agents;
using Brickway.Game.World;

namespace Brickway.Game.Tests.Autoplay;

public sealed class NewcomerMindTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_newcomer_turns_to_a_brick_it_sees_only_a_reaction_later_of_250_to_400_ms(int seed)
    {
        using Race race = Race.OnLevel1();
        race.ClearBoxes(0);
        race.Start();
        race.Place(race.Player, new Vector3(0f, 0f, 4f));
        var mind = new NewcomerMind(race.Player, seed);
        race.Player.Pilot = mind;
        mind.StartGame();
        // Longer than the slowest reaction of 0.4 s, so the pilot has time to settle before the
        // brick lands.
        race.Seconds(0.6f);

        // A brick lands beside it: what the hand steers for changes only once the reaction has passed.
        race.Map.SpawnBrickOnHit(new Vector3(3f, 0.5f, 4f), 0, 1);
        Brick brick = race.Map.dicBrickInMap[0][^1];
        brick.rigid!.Velocity = Vector3.Zero;
        float seen = race.Runtime.Time.Time;
        float? turned = null;
        float? delay = null;
        for (int frame = 0; frame < 60 && turned is null; frame++)
        {
            race.Step();
            // Keeps the first delay seen; later ones may belong to other decisions.
            delay ??= mind.PendingDelay;
            Vector3 d = mind.Target - brick.Node.Position;
            // Squared distance on the ground, so 0.25 means within half a unit; height is ignored.
            if ((d.X * d.X) + (d.Z * d.Z) < 0.25f)
            {
                turned = race.Runtime.Time.Time - seen;
            }
        }

        Assert.NotNull(turned);
        Assert.InRange(delay!.Value, NewcomerMind.MinReaction, NewcomerMind.MaxReaction);
        // Turning is only noticed at the end of a step, hence two frames of slack: up to about
        // 0.433 s.
        Assert.InRange(turned!.Value, NewcomerMind.MinReaction, NewcomerMind.MaxReaction + (2f / 60f));
    }

    [Fact]
    public void A_race_with_the_newcomer_replays_exactly_from_its_seed()
    {
        static string Run(int seed)
        {
            RaceResult r = RaceSimulation.Run(new RaceSetup { Level = 1, Seed = seed, Pilot = PlayerPilot.Newcomer, RethrowHandlerExceptions = true });
            // One string holds every compared result, so a difference in any of them breaks
            // equality.
            return $"{r.Winner} {r.RaceTime} {string.Join(',', r.BridgesByFloor)} {r.KnockDowns} {r.BricksGathered} {r.Drowned} {r.PlayerPlace}";
        }

        Assert.Equal(Run(4), Run(4));
        Assert.NotEqual(Run(4), Run(5));
    }
}
