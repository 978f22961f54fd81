using Brickway.Game.Autoplay;
using Brickway.Game.Bots;
using Brickway.Game.Core.Statics;
namespace Brickway.Game.Tests.Bots;
public sealed class TmpDebugTests
{
    [Fact]
    public void Dbg()
    {
        int frame = 0;
        var r = RaceSimulation.Run(new RaceSetup { Level = 1, Seed = 4, Pilot = PlayerPilot.Newcomer, EachFrame = m =>
        {
            frame++;
            var p = m.charracterPlayer!;
            if (frame % 120 == 0) Console.WriteLine($"f{frame} {(p.Pilot as NewcomerMind)?.Doing} tgt={(p.Pilot as NewcomerMind)?.Target} p={p.Node.Position} plat={p.Platform} bricks={p.BlockCount} kd={p.KnockDowns} stun={p.isStun} dead={p.isDead} playing={Context.isPlaying}");
        }});
        Console.WriteLine(r);
    }
}
