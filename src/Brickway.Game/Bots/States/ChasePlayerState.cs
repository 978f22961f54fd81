using Brickway.Game.Agents;

namespace Brickway.Game.Bots.States;

/// <summary>
/// Hunts a rival of its floor, refreshing the way to it every 0.75 s, and swings once close enough; the reach it
/// accepts grows with its stack.
/// </summary>
public sealed class ChasePlayerState : State
{
    public const float RefreshInterval = 0.75f;
    public const float BaseReach = 1.5f;
    public const float ReachPerBrick = 0.25f;

    private Agent? myTarget;

    /// <summary>Seconds since the destination was last taken from the target.</summary>
    public float delay;

    public ChasePlayerState(Bot owner, Agent? target)
        : base(owner) => Aim(target);

    public Agent? Target => myTarget;

    /// <summary>How close the destination must be before the bot rolls for a swing.</summary>
    public static float Reach(int blockCount) => (blockCount * ReachPerBrick) + BaseReach;

    public override void OnStateEnter() => owner.PlayAnim(AnimationCharacter.Move);

    public override void Tick()
    {
        delay += owner.Time.DeltaTime;
        if (Decide())
        {
            return;
        }

        if (delay > RefreshInterval)
        {
            owner.SetMoveTarget(myTarget!.Node.Position);
            delay = 0f;
        }
    }

    public override bool CheckChangeStateCondition()
    {
        // Gone, out of the race, or where it cannot be hit (a bridge, knocked down, finished): not worth chasing.
        if (myTarget is null || !Alive(myTarget) || myTarget.isDead || myTarget.FOV is null || !myTarget.FOV.IsShown)
        {
            return Change(owner.States.Wander());
        }

        BotRandomStat stat = owner.RandomStat;
        if (owner.MaySwing && owner.DistanceToTarget() < Reach(owner.BlockCount) && owner.Runtime.Random.Range(0, 100) < stat.AttackChance)
        {
            return Change(owner.States.Attack());
        }

        if (stat.ShouldMoveToGoal())
        {
            return Change(owner.States.MoveToGoal());
        }

        return false;
    }

    internal ChasePlayerState Aim(Agent? target)
    {
        myTarget = target;
        delay = 0f;
        return this;
    }

    private static bool Alive(Agent agent) => Brickway.Engine.SceneGraph.Component.Alive(agent);
}
