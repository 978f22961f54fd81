using System.Numerics;
using Brickway.Game.Agents;

namespace Brickway.Game.Bots.States;

/// <summary>Walks to a point (a box, its own spot, or the foot of a bridge) and swings once the point is in its fan.</summary>
public sealed class MoveToTargetState : State
{
    public const float AttackDistance = 2.5f;

    /// <summary>Allowance for the point's size in the fan test.</summary>
    public const float TargetSize = 0.1f;

    public MoveToTargetState(Bot owner, Vector3 target)
        : base(owner) => Aim(target);

    public override void OnStateEnter() => owner.PlayAnim(AnimationCharacter.Move);

    public override void Tick() => Decide();

    public override bool CheckChangeStateCondition()
    {
        BotRandomStat stat = owner.RandomStat;
        if (owner.MaySwing && ((owner.EnemySpotted() && stat.ShouldAttack()) ||
            (owner.DistanceToTarget() < AttackDistance && owner.CheckPosInFOV(owner.MoveTarget, TargetSize))))
        {
            return Change(owner.States.Attack());
        }

        if (stat.ShouldMoveToGoal())
        {
            return Change(owner.States.MoveToGoal());
        }

        return false;
    }

    internal MoveToTargetState Aim(Vector3 target)
    {
        owner.SetMoveTarget(target);
        return this;
    }
}
