/*
 * Runs thirty seeded races on level 1 with a `PlayerPilot.Newcomer` pilot and prints each result
 * and the totals. It asserts nothing, so only an exception fails it.
 */
using Brickway.Game.Bots;
namespace Brickway.Game.Tests.Bots;
public sealed class TmpDebugTests
{
    [Fact]
    public void Dbg()
    {
        int outs = 0, wins = 0, kds = 0; float outAt = 0;
        for (int seed = 0; seed < 30; seed++)
        {
            float fellAt = -1; int kd = 0; int maxFloor = 0;
            var r = RaceSimulation.Run(new RaceSetup { Level = 1, Seed = seed, Pilot = PlayerPilot.Newcomer, EachFrame = m =>
            {
                var p = m.charracterPlayer!;
                // Taken once, on the first frame without a pilot; -1 means it never happened.
                if (fellAt < 0 && p.Pilot is null) fellAt = m.Runtime.Time.Time - m.RaceStartTime;
                kd = p.KnockDowns; maxFloor = Math.Max(maxFloor, p.Platform);
            }});
            if (fellAt >= 0) { outs++; outAt += fellAt; }
            if (r.PlayerWon) wins++;
            kds += kd;
            Console.WriteLine($"seed {seed}: won={r.PlayerWon} time={r.RaceTime:0.0} fell={fellAt:0.0} kd={kd} floor={maxFloor}");
        }
        // With no outs the divisor is 1, so the mean prints as 0.
        Console.WriteLine($"wins {wins} outs {outs} (mean at {outAt / Math.Max(1, outs):0.0}s) kd/race {kds / 30.0:0.0}");
    }
}
