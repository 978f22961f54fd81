using Brickway.Game.Agents;
using Brickway.Game.Bots;
using Brickway.Game.Core.Statics;
using Brickway.Game.World;

namespace Brickway.Game.Tests.Bots;

/// <summary>
/// Watches a simulated race frame by frame for what must hold in every race, whatever the seed: a bot's stack grows
/// only by the bricks it takes and shrinks only by the steps it pays for or a knock-down, and nobody arrives on a
/// higher floor over a staircase with a step left unpainted. Each breach is written down with its frame.
/// </summary>
public sealed class RaceWatch
{
    private readonly Dictionary<Agent, (int Bricks, int Gathered, int Painted, int Platform, int KnockDowns)> last = new();
    private int frame;

    public List<string> Breaches { get; } = new();

    /// <summary>Frames watched while the race was on.</summary>
    public int Frames => frame;

    public void OnFrame(GamePlayManager match)
    {
        if (!Context.isPlaying)
        {
            return;
        }

        frame++;
        foreach (Agent runner in match.ListPlayer)
        {
            int gathered = runner is Bot bot ? bot.BricksGathered : 0;
            var now = (runner.BlockCount, gathered, runner.StepsPainted, runner.Platform, runner.KnockDowns);
            if (last.TryGetValue(runner, out var before))
            {
                CheckStack(runner, before, now);
                if (now.Platform > before.Platform)
                {
                    CheckArrival(runner, before.Platform);
                }
            }

            last[runner] = now;
        }
    }

    private void CheckStack(Agent runner, (int Bricks, int Gathered, int Painted, int Platform, int KnockDowns) before, (int Bricks, int Gathered, int Painted, int Platform, int KnockDowns) now)
    {
        if (runner is not Bot)
        {
            return;
        }

        int gathered = now.Gathered - before.Gathered;
        int expected = before.Bricks + gathered - (now.Painted - before.Painted);

        // A knock-down scatters the whole stack; only bricks taken after it in the same frame can be in the hand.
        bool knockedDown = now.KnockDowns > before.KnockDowns;
        if (knockedDown ? now.Bricks > gathered : now.Bricks != expected)
        {
            Breaches.Add($"frame {frame}: {runner.typePlayer} carries {now.Bricks} bricks, expected {(knockedDown ? $"at most {gathered}" : expected)}");
        }
    }

    /// <summary>The staircase of the floor below nearest the runner (they stand side by side across x) is painted whole.</summary>
    private void CheckArrival(Agent runner, int fromFloor)
    {
        if (!MapController.Instance!.dicBridgeHandrail.TryGetValue(fromFloor, out List<BridgeHandrail>? bridges) || bridges.Count == 0)
        {
            return;
        }

        BridgeHandrail nearest = bridges.MinBy(b => MathF.Abs(b.Node.Position.X - runner.Node.Position.X))!;
        int unpainted = nearest.listStep.Count(s => s.typeBridge == TypePlayer.NONE);
        if (unpainted > 0)
        {
            Breaches.Add($"frame {frame}: {runner.typePlayer} arrived on floor {runner.Platform} over bridge {nearest.index} of floor {fromFloor} with {unpainted} unpainted steps");
        }
    }
}
