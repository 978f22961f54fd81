using System.Numerics;
using Brickway.Game.World;

namespace Brickway.Game.Agents;

/// <summary>What any runner's mind looks for on its floor: a free bridge, a rival, a standing box.</summary>
public partial class Agent
{
    /// <summary>Nothing is this far away: the searches start from it.</summary>
    protected const float FarAway = 99999f;

    private readonly List<BridgeHandrail> chosenBridges = new(8);

    /// <summary>
    /// The nearest bridge of its floor that no runner has chosen; when every one has been (as far as the count of
    /// choices tells), any bridge of the floor at random (from <paramref name="random"/>, else the race's source).
    /// </summary>
    public BridgeHandrail? GetNearestBridge(Engine.Randomness.GameRandom? random = null)
    {
        MapController? map = MapController.Instance;
        if (map is null || !map.dicBridgeHandrail.TryGetValue(Platform, out List<BridgeHandrail>? bridges) || bridges.Count == 0)
        {
            return null;
        }

        chosenBridges.Clear();
        GamePlayManager? match = GamePlayManager.Instance;
        if (match is not null)
        {
            List<Agent> runners = match.ListPlayer;
            for (int i = 0; i < runners.Count; i++)
            {
                if (Alive(runners[i]) && runners[i].targetBridge is { } chosen)
                {
                    chosenBridges.Add(chosen);
                }
            }
        }

        Vector3 own = Node.Position;
        if (chosenBridges.Count < bridges.Count)
        {
            BridgeHandrail? best = null;
            float bestDistance = FarAway;
            for (int i = 0; i < bridges.Count; i++)
            {
                if (chosenBridges.Contains(bridges[i]))
                {
                    continue;
                }

                float d = Vector3.Distance(bridges[i].Node.Position, own);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = bridges[i];
                }
            }

            if (best is not null)
            {
                return best;
            }
        }

        return bridges[(random ?? Runtime.Random).Range(0, bridges.Count)];
    }

    /// <summary>The nearest runner of another colour recorded on its floor, whatever shape that runner is in.</summary>
    public Agent? GetNearestAgent()
    {
        GamePlayManager? match = GamePlayManager.Instance;
        if (match is null)
        {
            return null;
        }

        Vector3 own = Node.Position;
        Agent? best = null;
        float bestDistance = FarAway;
        List<Agent> runners = match.ListPlayer;
        for (int i = 0; i < runners.Count; i++)
        {
            Agent runner = runners[i];
            if (!Alive(runner) || runner.typePlayer == typePlayer || runner.Platform != Platform)
            {
                continue;
            }

            float d = Vector3.Distance(runner.Node.Position, own);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = runner;
            }
        }

        return best;
    }

    /// <summary>Where the nearest standing box of its floor is; its own position when none stands.</summary>
    public Vector3 GetBoxAround()
    {
        Vector3 own = Node.Position;
        MapController? map = MapController.Instance;
        if (map is null || !map.listSlotBox.TryGetValue(Platform, out List<SlotBox>? slots))
        {
            return own;
        }

        Vector3 best = own;
        float bestDistance = FarAway;
        for (int i = 0; i < slots.Count; i++)
        {
            SlotBox slot = slots[i];
            if (!slot.isContainBox)
            {
                continue;
            }

            float d = Vector3.Distance(slot.positionSpawn, own);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = slot.positionSpawn;
            }
        }

        return best;
    }

    /// <summary>
    /// Whether a box stands on the runner's floor, and the nearest one: <see cref="GetBoxAround"/> gives the runner's
    /// own place when none does.
    /// </summary>
    public bool TryGetBoxAround(out Vector3 box)
    {
        box = GetBoxAround();
        return box != Node.Position;
    }
}
