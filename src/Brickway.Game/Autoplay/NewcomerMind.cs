using System.Numerics;
using Brickway.Engine.Randomness;
using Brickway.Game.Agents;
using Brickway.Game.World;

namespace Brickway.Game.Autoplay;

/// <summary>
/// A new player with human limits, for the simulator: what it sees it acts on 250–400 ms later (a delay drawn for
/// every decision), its hand on the stick wavers, it goes for the nearest brick rather than the best one, it heads
/// for a staircase once it carries enough for the whole of it (or when no brick is left within reach), and it swings
/// only at a rival that has stood in its reach for as long as it takes to react. It never pauses and never watches
/// a video. Its draws come from a source of its own seeded with the race's seed, so a race replays exactly.
/// </summary>
public sealed class NewcomerMind : IPilot
{
    public const float MinReaction = 0.25f;
    public const float MaxReaction = 0.40f;

    /// <summary>Degrees the hand's direction wanders either way of where it means to go.</summary>
    public const float SteerNoise = 14f;

    /// <summary>How close a box must be before it is swung at, and a staircase's foot before the climb starts.</summary>
    public const float Reach = 1.6f;

    public const float FootArrive = 1f;

    /// <summary>Seconds stalled on a step it cannot pay for before it goes back down for more.</summary>
    public const float StallBeforeRetreat = 0.8f;

    private readonly Character body;
    private readonly GameRandom random;

    private Intent current;
    private Intent? pending;
    private float pendingAt;
    private float clock;
    private float wander;
    private float wanderTarget;
    private float wanderClock;
    private Agent? rivalSeen;
    private float rivalSince;
    private bool swing;
    private BridgeHandrail? bridge;
    private float climbStall;
    private float bestClimbZ;
    private int knocks;

    public NewcomerMind(Character body, int seed)
    {
        this.body = body;
        random = new GameRandom(unchecked((seed * 31) + 17));
    }

    /// <summary>What the newcomer is after.</summary>
    public enum Goal
    {
        Gather,
        ToStairs,
        Climb,
        Down,
    }

    /// <summary>The goal the hand is steering for now (a decision takes effect only after the reaction delay).</summary>
    public Goal Doing => current.Goal;

    /// <summary>Where the hand is steering for now.</summary>
    public Vector3 Target => current.At;

    /// <summary>The delay of the decision waiting to take effect, if any.</summary>
    public float? PendingDelay { get; private set; }

    public void StartGame()
    {
        clock = 0f;
        knocks = body.KnockDowns;
        current = new Intent(Goal.Gather, body.Node.Position, false);
        pending = null;
        PendingDelay = null;
        bridge = null;
        rivalSeen = null;
        swing = false;
    }

    public void Regroup()
    {
        current = new Intent(Goal.Gather, body.Node.Position, false);
        pending = null;
        PendingDelay = null;
        bridge = null;
    }

    public bool TakeSwing()
    {
        bool s = swing;
        swing = false;
        return s;
    }

    public Vector3 Steer(float dt)
    {
        clock += dt;

        // Knocked down since the last look (nobody steers a runner on the ground): the stack is gone, gather again.
        if (body.KnockDowns != knocks)
        {
            knocks = body.KnockDowns;
            Regroup();
        }

        if (body.isStun || body.isDead)
        {
            return Vector3.Zero;
        }

        if (body.isAttacking)
        {
            return Vector3.Zero;
        }

        if (pending is { } next && clock >= pendingAt)
        {
            current = next;
            pending = null;
            PendingDelay = null;
            if (current.SwingAtBox && body.CanAttack)
            {
                swing = true;
            }
        }

        // What it sees now becomes what it does a reaction later; until then the hand goes on as it was.
        if (pending is null)
        {
            Intent seen = Decide();
            if (seen.Goal != current.Goal || Vector3.DistanceSquared(seen.At, current.At) > 0.25f || seen.SwingAtBox)
            {
                float delay = random.Range(MinReaction, MaxReaction);
                pending = seen;
                pendingAt = clock + delay;
                PendingDelay = delay;
            }
        }

        WatchRival(dt);
        if (swing)
        {
            return Vector3.Zero;
        }

        if (current.Goal == Goal.Climb)
        {
            TrackClimb(dt);
        }

        Vector3 own = body.Node.Position;
        var flat = new Vector3(current.At.X - own.X, 0f, current.At.Z - own.Z);
        if (flat.LengthSquared() < 0.04f)
        {
            return Vector3.Zero;
        }

        // The hand wavers a little, slowly, around the way it means.
        wanderClock -= dt;
        if (wanderClock <= 0f)
        {
            wanderClock = random.Range(0.2f, 0.6f);
            wanderTarget = random.Range(-SteerNoise, SteerNoise);
        }

        wander += (wanderTarget - wander) * MathF.Min(1f, dt * 4f);
        Vector3 dir = Vector3.Transform(Vector3.Normalize(flat), Quaternion.CreateFromAxisAngle(Vector3.UnitY, wander * MathF.PI / 180f));
        return dir * body.speedMove;
    }

    /// <summary>The choice a new player makes from what is on screen now.</summary>
    private Intent Decide()
    {
        Vector3 own = body.Node.Position;
        switch (current.Goal)
        {
            case Goal.Climb when bridge is not null:
                if (body.Platform > bridge.index)
                {
                    bridge = null;
                    break;
                }

                if (body.BlockCount <= 0 && climbStall > StallBeforeRetreat)
                {
                    return new Intent(Goal.Down, bridge.Node.Position + new Vector3(0f, 0f, -2.5f), false);
                }

                return new Intent(Goal.Climb, bridge.Goal is { } top ? top.Position : bridge.Node.Position, false);
            case Goal.ToStairs when bridge is not null:
                if (Flat(bridge.Node.Position - own) < FootArrive)
                {
                    climbStall = 0f;
                    bestClimbZ = own.Z;
                    return new Intent(Goal.Climb, bridge.Goal is { } top2 ? top2.Position : bridge.Node.Position, false);
                }

                return new Intent(Goal.ToStairs, bridge.Node.Position, false);
            case Goal.Down when bridge is not null:
                Vector3 away = bridge.Node.Position + new Vector3(0f, 0f, -2.5f);
                if (Flat(away - own) > FootArrive && own.Z > bridge.Node.Position.Z - 1f)
                {
                    return new Intent(Goal.Down, away, false);
                }

                break;
        }

        Brick? brick = NearestBrick(own);
        bool boxStands = body.TryGetBoxAround(out Vector3 box);
        BridgeHandrail? stairs = bridge ?? body.GetNearestBridge();
        int cost = stairs is null ? int.MaxValue : Unpaid(stairs);
        bool enough = stairs is not null && body.BlockCount >= cost;
        bool nothingLeft = brick is null && !boxStands && body.BlockCount > 0;
        if (stairs is not null && (enough || nothingLeft))
        {
            bridge = stairs;
            body.targetBridge = stairs;
            return new Intent(Goal.ToStairs, stairs.Node.Position, false);
        }

        if (brick is not null && (!boxStands || Vector3.Distance(brick.Node.Position, own) <= Vector3.Distance(box, own)))
        {
            return new Intent(Goal.Gather, brick.Node.Position, false);
        }

        if (boxStands)
        {
            bool close = Vector3.Distance(box, own) < Reach && body.CanAttack && body.CheckPosInFOV(box, Agent.TargetSize);
            return new Intent(Goal.Gather, box, close);
        }

        return new Intent(Goal.Gather, own, false);
    }

    /// <summary>Swings only at a rival that stayed in its reach for as long as it takes this player to react.</summary>
    private void WatchRival(float dt)
    {
        Agent? rival = body.CanAttack ? body.GetNearestAgent() : null;
        bool inReach = rival is not null && !rival.isStun && rival.Node.ActiveInHierarchy && body.CheckPosInFOV(rival.Node.Position, Agent.TargetSize);
        if (!inReach)
        {
            rivalSeen = null;
            return;
        }

        if (!ReferenceEquals(rival, rivalSeen))
        {
            rivalSeen = rival;
            rivalSince = 0f;
            return;
        }

        rivalSince += dt;
        if (rivalSince >= random.Range(MinReaction, MaxReaction))
        {
            swing = true;
            rivalSeen = null;
        }
    }

    private void TrackClimb(float dt)
    {
        float z = body.Node.Position.Z;
        if (z > bestClimbZ + 0.05f)
        {
            bestClimbZ = z;
            climbStall = 0f;
        }
        else
        {
            climbStall += dt;
        }
    }

    /// <summary>Steps of the staircase not yet in its colour: what a climb to the top costs.</summary>
    private int Unpaid(BridgeHandrail stairs)
    {
        int n = 0;
        foreach (BridgeStep step in stairs.listStep)
        {
            n += step.typeBridge == body.typePlayer ? 0 : 1;
        }

        return n;
    }

    /// <summary>The nearest loose brick on its floor, wherever it lies (a new player does not weigh the risk).</summary>
    private Brick? NearestBrick(Vector3 own)
    {
        MapController? map = MapController.Instance;
        if (map is null || !map.dicBrickInMap.TryGetValue(body.Platform, out List<Brick>? bricks))
        {
            return null;
        }

        Brick? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < bricks.Count; i++)
        {
            Brick b = bricks[i];
            Vector3 at = b.Node.Position;
            if (!Brick.IsLoose(b) || MathF.Abs(at.Y - own.Y) > 1.5f)
            {
                continue;
            }

            float d = Vector3.DistanceSquared(at, own);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = b;
            }
        }

        return best;
    }

    private static float Flat(Vector3 d) => MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));

    private readonly record struct Intent(Goal Goal, Vector3 At, bool SwingAtBox);
}
