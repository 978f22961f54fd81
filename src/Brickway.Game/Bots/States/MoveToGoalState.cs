using System.Numerics;
using Brickway.Game.Agents;
using Brickway.Game.World;

namespace Brickway.Game.Bots.States;

/// <summary>Carrying enough bricks: walks to the foot of a free bridge of its floor.</summary>
public sealed class MoveToGoalState : State
{
    public const float ArriveDistance = 1f;

    public MoveToGoalState(Bot owner)
        : base(owner)
    {
    }

    public override void OnStateEnter()
    {
        owner.PlayAnim(AnimationCharacter.Move);
        owner.SetMoveTarget(GetGoalPosition());
    }

    public override void OnStateExit()
    {
        if (owner.Rig is not null)
        {
            owner.Rig.Velocity = Vector3.Zero;
        }
    }

    /// <summary>The foot of the bot's bridge (chosen now if it has none); its own spot on a floor without bridges.</summary>
    public Vector3 GetGoalPosition()
    {
        MapController? map = MapController.Instance;
        if (map is null || !map.dicBridgeHandrail.ContainsKey(owner.Platform))
        {
            return owner.Node.Position;
        }

        owner.targetBridge ??= owner.GetNearestBridge();
        return owner.targetBridge is null ? owner.Node.Position : owner.targetBridge.Node.Position;
    }

    public override void Tick() => Decide();

    public override bool CheckChangeStateCondition() =>
        owner.DistanceToTarget() < ArriveDistance && Change(owner.States.BuildBridge());
}
