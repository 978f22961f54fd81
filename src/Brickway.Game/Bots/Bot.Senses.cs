using System.Numerics;
using Brickway.Game.World;

namespace Brickway.Game.Bots;

/// <summary>What only a bot looks for: a loose brick of its own floor; and the rival checks it leaves out.</summary>
public sealed partial class Bot
{
    /// <summary>
    /// The nearest loose brick of its floor, or none. A brick thrown onto the stairs is left out: on foot the bot
    /// cannot reach it, and walking at it for ever would keep it from ever building.
    /// </summary>
    public Brick? GetBlockAround()
    {
        MapController? map = MapController.Instance;
        if (map is null || !map.dicBrickInMap.TryGetValue(Platform, out List<Brick>? bricks))
        {
            return null;
        }

        Vector3 own = Node.Position;
        Brick? best = null;
        float bestDistance = FarAway;
        for (int i = 0; i < bricks.Count; i++)
        {
            Vector3 at = bricks[i].Node.Position;
            if (ReferenceEquals(bricks[i], givenUp) && Vector3.DistanceSquared(at, givenUpAt) < 0.25f)
            {
                continue;
            }

            float d = Vector3.Distance(at, own);
            if (d < bestDistance && OverOwnFloor(at))
            {
                bestDistance = d;
                best = bricks[i];
            }
        }

        return best;
    }

    private Brick? givenUp;
    private Vector3 givenUpAt;

    /// <summary>
    /// A brick this bot could not get to: it is not looked for again while it lies there (once moved, or taken and
    /// put out again from the pool elsewhere, it counts again).
    /// </summary>
    public void GiveUpOn(Brick brick)
    {
        givenUp = brick;
        givenUpAt = brick.Node.Position;
    }

    /// <summary>Bots do not look out for rivals; the answer is always no.</summary>
    public bool EnemySpotted() => false;

    /// <summary>Bots do not watch rivals' fans; the answer is always no.</summary>
    public bool EnemyAttackAreaAhead() => false;

    /// <summary>Bots do not test for obstacles; the answer is always no.</summary>
    public bool ObstacleAtPoint(Vector3 checkPoint) => false;
}
