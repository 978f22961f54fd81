using Brickway.Game.Agents;

namespace Brickway.Game.Bots.States;

/// <summary>One swing, standing still; over once the swing has landed.</summary>
public sealed class AttackState : State
{
    public AttackState(Bot owner)
        : base(owner)
    {
    }

    public override void OnStateEnter()
    {
        owner.PlayAnim(AnimationCharacter.Attack);
        owner.Attack();
        owner.HoldStill();
    }

    public override void OnStateExit() => owner.WalkOn();

    public override void Tick() => Decide();

    public override bool CheckChangeStateCondition() => !owner.isAttacking && Change(owner.States.Wander());

    /// <summary>A swing has no target of its own to walk to.</summary>
    public void MoveToTarget()
    {
    }
}
