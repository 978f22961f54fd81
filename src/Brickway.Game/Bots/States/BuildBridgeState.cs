using System.Numerics;
using Brickway.Game.Agents;
using Brickway.Game.World;

namespace Brickway.Game.Bots.States;

/// <summary>
/// Climbs the chosen bridge by character controller, straight for its top at run speed: the runners' step rule
/// spends a brick on every step that is not yet the bot's colour. Gives up when the stack runs out short of the top.
/// </summary>
public sealed class BuildBridgeState : State
{
    /// <summary>Closer than this to the top (and standing on the floor above) the climb is over.</summary>
    public const float ArriveDistance = 2.5f;

    private BridgeHandrail? bridge;

    /// <summary>The last velocity given to the controller.</summary>
    public Vector3 target;

    public BuildBridgeState(Bot owner)
        : base(owner)
    {
    }

    /// <summary>The bridge being climbed.</summary>
    public BridgeHandrail? Bridge => bridge;

    public override void OnStateEnter()
    {
        owner.PlayAnim(AnimationCharacter.Move);
        target = Vector3.Zero;
        bridge = null;
        owner.SetMoveTarget(GetGoalPosition());
        owner.Stop();
    }

    public override void OnStateExit()
    {
        owner.Renew();
        if (owner.Rig is not null)
        {
            owner.Rig.Velocity = Vector3.Zero;
        }
    }

    /// <summary>The top of the bot's bridge (chosen now if it has none); its own spot when its floor has no bridge.</summary>
    public Vector3 GetGoalPosition()
    {
        owner.targetBridge ??= owner.GetNearestBridge();
        bridge = owner.targetBridge;
        return bridge?.Goal is { } goal ? goal.Position : owner.Node.Position;
    }

    public override void Tick()
    {
        if (Decide())
        {
            return;
        }

        Vector3 velocity = MoveTarget();
        target = velocity;
        if (owner.RunByController(velocity, this))
        {
            LookForward();
        }
    }

    public override bool CheckChangeStateCondition()
    {
        if (owner.DistanceToTarget() < ArriveDistance && OnFloorAbove())
        {
            return Change(owner.States.Wander());
        }

        if (owner.BlockCount <= 0 && StepToPayAhead())
        {
            Vector3 foot = bridge is not null ? bridge.Node.Position : owner.Node.Position;
            return Change(owner.States.MoveToTarget(foot));
        }

        return false;
    }

    /// <summary>Straight for the top, level, at run speed.</summary>
    public Vector3 MoveTarget()
    {
        if (bridge is null)
        {
            owner.targetBridge ??= owner.GetNearestBridge();
            bridge = owner.targetBridge;
            if (bridge is null)
            {
                return Vector3.Zero;
            }
        }

        // Every floor contact at the foot clears the choice; it is still this bridge, and the others should know.
        if (owner.targetBridge is null && owner.Platform == bridge.index)
        {
            owner.targetBridge = bridge;
        }

        Vector3 d = Top(bridge) - owner.Node.Position;
        var flat = new Vector3(d.X, 0f, d.Z);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) * owner.speedMove : Vector3.Zero;
    }

    public void LookForward()
    {
        if (bridge is null)
        {
            return;
        }

        Vector3 top = Top(bridge);
        Vector3 own = owner.Node.Position;
        var ahead = new Vector3(top.X - own.X, 0f, top.Z - own.Z);
        if (ahead.LengthSquared() > 1e-8f)
        {
            owner.Node.LookAt(new Vector3(top.X, own.Y, top.Z));
        }
    }

    private static Vector3 Top(BridgeHandrail b) => b.Goal is { } goal ? goal.Position : b.Node.Position;

    /// <summary>
    /// The climb is over once the step rule has put the bot on the floor above; near the top but still on the last
    /// steps it keeps walking, or it would be left on the stairs of the floor it came from.
    /// </summary>
    private bool OnFloorAbove() => bridge is null || owner.Platform > bridge.index;

    /// <summary>A step ahead of the bot that is not its colour yet: without a brick it cannot go on.</summary>
    private bool StepToPayAhead()
    {
        if (bridge is null)
        {
            return true;
        }

        float z = owner.Node.Position.Z;
        List<BridgeStep> steps = bridge.listStep;
        for (int i = 0; i < steps.Count; i++)
        {
            if (steps[i].typeBridge != owner.typePlayer && steps[i].Node.Position.Z > z)
            {
                return true;
            }
        }

        return false;
    }
}
