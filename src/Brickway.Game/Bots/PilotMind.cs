using Brickway.Engine.Randomness;
using System.Numerics;
using Brickway.Engine.Physics;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Agents;
using Brickway.Game.Content.Levels;
using Brickway.Game.Core;
using Brickway.Game.World;

namespace Brickway.Game.Bots;

/// <summary>
/// A bot's mind in the player's body, for unattended play: it decides as the bots do (the same personality draws,
/// the same bridge choice, the same brick threshold before heading up, the same swing chance at a rival) and steers
/// the player's runner the way a stick would, so the player's own controller, step rule and falls all apply.
/// </summary>
public sealed class PilotMind : Autoplay.IPilot
{
    /// <summary>Seconds between stuck checks, and the distance that counts as having moved, as for the bots.</summary>
    public const float StuckCheckInterval = Bot.StuckCheckInterval;

    public const float StuckDistance = Bot.StuckDistance;

    /// <summary>Seconds between looks for a rival within reach.</summary>
    public const float SwingLookInterval = 0.5f;

    /// <summary>A box this close, in the fan, is swung at.</summary>
    public const float BoxReach = MoveToTargetReach;

    /// <summary>This close to a bridge's foot the climb starts.</summary>
    public const float FootArrive = 1f;

    /// <summary>Bricks farther than this above or below the runner lie on another level (the stairs, another floor).</summary>
    public const float SameLevelHeight = 1.5f;

    /// <summary>Seconds between searches for a brick while none worth the walk lies about.</summary>
    public const float SearchInterval = 0.25f;

    private const float MoveToTargetReach = States.MoveToTargetState.AttackDistance;

    private readonly Character body;
    private readonly BotRandomStat stat;
    private readonly GameRandom? random;
    private PilotMode mode;
    private Brick? brick;
    private BridgeHandrail? bridge;
    private Vector3 lastPosition;
    private float stuckClock;
    private float swingClock;
    private float climbStall;
    private float searchClock;
    private float bestClimbZ;
    private bool swing;

    /// <summary>
    /// A mind for <paramref name="body"/>. With a <paramref name="random"/> source of its own, what it draws leaves the
    /// race's draws as they are (a recorded race replays without it); without, it draws from the race's, as a bot does.
    /// </summary>
    public PilotMind(Character body, GameRandom? random = null)
    {
        this.body = body;
        this.random = random;
        stat = new BotRandomStat(body, random);
    }

    /// <summary>What the mind is doing now.</summary>
    public PilotMode Mode => mode;

    /// <summary>The race starts: a fresh personality, gathering first.</summary>
    public void StartGame()
    {
        stat.GenerateRandomStat();
        Gather();
        lastPosition = body.Node.Position;
        stuckClock = 0f;
        swingClock = 0f;
    }

    /// <summary>Back in the race after a revive: gathering again, with the same personality.</summary>
    public void Regroup()
    {
        Gather();
        lastPosition = body.Node.Position;
    }

    /// <summary>Takes the swing decided this frame, if any.</summary>
    public bool TakeSwing()
    {
        bool s = swing;
        swing = false;
        return s;
    }

    /// <summary>The velocity for this frame: full speed towards what the mind is after, or none to stand (and maybe swing).</summary>
    public Vector3 Steer(float dt)
    {
        if (body.isStun || body.isDead)
        {
            // Knocked down, the stack is gone: gather again once up.
            Gather();
            return Vector3.Zero;
        }

        if (body.isAttacking)
        {
            return Vector3.Zero;
        }

        // A swing decided just before the runner stepped onto a staircase is dropped, or it would stand there waiting.
        if (swing && !body.CanAttack)
        {
            swing = false;
        }

        searchClock -= dt;
        LookForRivals(dt);
        CheckStuck(dt);
        if (swing)
        {
            return Vector3.Zero;
        }

        Vector3 goal = mode switch
        {
            PilotMode.Gather => GatherTarget(),
            PilotMode.ToBridge => FootTarget(),
            PilotMode.Climb => ClimbTarget(dt),
            _ => RetreatTarget(),
        };
        if (swing)
        {
            return Vector3.Zero;
        }

        Vector3 own = body.Node.Position;
        var flat = new Vector3(goal.X - own.X, 0f, goal.Z - own.Z);
        return flat.LengthSquared() > 0.01f ? Vector3.Normalize(flat) * body.speedMove : Vector3.Zero;
    }

    private void Gather()
    {
        mode = PilotMode.Gather;
        brick = null;
        bridge = null;
    }

    /// <summary>The nearer of loose brick and standing box; enough bricks send it to a bridge.</summary>
    private Vector3 GatherTarget()
    {
        if (stat.ShouldMoveToGoal())
        {
            bridge = body.targetBridge ??= body.GetNearestBridge(random);
            if (bridge is not null)
            {
                mode = PilotMode.ToBridge;
                return FootTarget();
            }
        }

        Vector3 own = body.Node.Position;
        if (!Brick.IsLoose(brick) && searchClock <= 0f)
        {
            // None worth the walk lies about: look again a little later, not every frame.
            brick = NearestBrick(own);
            searchClock = brick is null ? SearchInterval : 0f;
        }

        float toBox = body.TryGetBoxAround(out Vector3 box) ? Vector3.Distance(box, own) : float.MaxValue;
        if (brick is not null && Vector3.Distance(brick.Node.Position, own) <= toBox)
        {
            return brick.Node.Position;
        }

        if (toBox < BoxReach && body.CanAttack && body.CheckPosInFOV(box, States.MoveToTargetState.TargetSize))
        {
            swing = true;
        }

        return toBox == float.MaxValue ? own : box;
    }

    private Vector3 FootTarget()
    {
        if (bridge is null || !Component.Alive(bridge))
        {
            Gather();
            return body.Node.Position;
        }

        Vector3 foot = bridge.Node.Position;
        Vector3 own = body.Node.Position;
        if (Flat(foot - own) < FootArrive)
        {
            mode = PilotMode.Climb;
            climbStall = 0f;
            bestClimbZ = own.Z;
        }

        return foot;
    }

    /// <summary>
    /// Straight for the top; on the floor above, gathering starts again. Stalled on an unpaid step with no bricks,
    /// it goes back down for more.
    /// </summary>
    private Vector3 ClimbTarget(float dt)
    {
        if (bridge is null || !Component.Alive(bridge) || body.Platform > bridge.index)
        {
            Gather();
            return body.Node.Position;
        }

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

        if (body.BlockCount <= 0 && climbStall > StuckCheckInterval * 0.5f)
        {
            mode = PilotMode.Retreat;
            return RetreatTarget();
        }

        return bridge.Goal is { } top ? top.Position : bridge.Node.Position;
    }

    private Vector3 RetreatTarget()
    {
        if (bridge is null || !Component.Alive(bridge))
        {
            Gather();
            return body.Node.Position;
        }

        Vector3 foot = bridge.Node.Position;
        Vector3 own = body.Node.Position;

        // Back on the floor, a little way out from the foot, before looking for bricks again.
        Vector3 away = foot + new Vector3(0f, 0f, -2f);
        if (Flat(away - own) < FootArrive || own.Z < foot.Z - 1f)
        {
            Gather();
        }

        return away;
    }

    /// <summary>Every half second: a rival in the fan is swung at with the personality's attack chance.</summary>
    private void LookForRivals(float dt)
    {
        swingClock += dt;
        if (swingClock < SwingLookInterval || !body.CanAttack)
        {
            return;
        }

        swingClock = 0f;
        Agent? rival = body.GetNearestAgent();
        if (rival is not null && !rival.isStun && rival.Node.ActiveInHierarchy &&
            body.CheckPosInFOV(rival.Node.Position, Agent.TargetSize) && stat.ShouldAttack())
        {
            swing = true;
        }
    }

    /// <summary>As for the bots: a runner that has hardly moved for a second swings if it is on a floor and looks again otherwise.</summary>
    private void CheckStuck(float dt)
    {
        stuckClock += dt;
        if (stuckClock < StuckCheckInterval)
        {
            return;
        }

        stuckClock = 0f;
        Vector3 own = body.Node.Position;
        bool stuck = Vector3.Distance(lastPosition, own) < StuckDistance;
        lastPosition = own;
        if (!stuck || mode == PilotMode.Climb)
        {
            return;
        }

        if (body.CanAttack)
        {
            swing = true;
        }

        brick = null;
    }

    /// <summary>The nearest loose brick on the runner's floor and level.</summary>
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
            if (!Brick.IsLoose(b))
            {
                continue;
            }

            Vector3 at = b.Node.Position;
            if (MathF.Abs(at.Y - own.Y) > SameLevelHeight)
            {
                continue;
            }

            float d = Vector3.DistanceSquared(at, own);
            if (d < bestDistance && SafeOnFloor(at))
            {
                bestDistance = d;
                best = b;
            }
        }

        return best;
    }

    /// <summary>
    /// Whether <paramref name="point"/> lies well inside the runner's own floor: a brick thrown to the brink is not
    /// worth the walk into the water.
    /// </summary>
    private bool SafeOnFloor(Vector3 point)
    {
        const int floors = 1 << Layers.Default;
        if (!body.Runtime.Physics.Raycast(point + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out RaycastHit hit, 6f, floors))
        {
            return false;
        }

        SceneNode floor = hit.Collider.Node;
        return floor.Tag == EnvironmentBuilder.FloorTag(body.Platform) && Agent.WellInside(floor, point);
    }

    private static float Flat(Vector3 d) => MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
}
