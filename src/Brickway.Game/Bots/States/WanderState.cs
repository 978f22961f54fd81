using System.Numerics;
using Brickway.Engine.Mathematics;
using Brickway.Engine.Randomness;
using Brickway.Game.Agents;
using Brickway.Game.World;

namespace Brickway.Game.Bots.States;

/// <summary>
/// Roams towards a random point of the floor and decides what to do next: swing at whatever is there, head for a
/// bridge, hunt a rival, or go for the nearer of loose brick and standing box.
/// </summary>
public sealed class WanderState : State
{
    public const float MinDelay = 0.35f;
    public const float MaxDelay = 1.25f;
    public const float MinDistance = 7.5f;
    public const float MaxDistance = 15f;

    /// <summary>
    /// A wandering bot walks no nearer than this to its floor's edges: most of a floor lies within a knock-back of
    /// some edge, and a bot idling at the brink is soon in the water.
    /// </summary>
    public const float EdgeMargin = 2.5f;

    /// <summary>Arriving this close to the wander point may end in a swing.</summary>
    public const float AttackDistance = 2f;

    /// <summary>Seconds until the bot may go for a bridge or a box.</summary>
    public float delay;

    public WanderState(Bot owner)
        : base(owner)
    {
    }

    public override void OnStateEnter()
    {
        owner.PlayAnim(AnimationCharacter.Move);
        GetWanderPoint();
        delay = owner.Runtime.Random.Range(MinDelay, MaxDelay);
    }

    /// <summary>A point 7.5–15 units away in a random direction, relative to where the bot faces.</summary>
    public void GetWanderPoint()
    {
        GameRandom random = owner.Runtime.Random;
        int angle = random.Range(0, 360);
        float distance = random.Range(MinDistance, MaxDistance);
        Vector3 direction = Vector3.Transform(owner.Node.Forward, MathUtil.FromEuler(0f, angle, 0f));
        owner.SetMoveTarget(owner.Node.Position + (direction * distance), EdgeMargin);
    }

    public override void Tick()
    {
        delay -= owner.Time.DeltaTime;
        Decide();
    }

    public override bool CheckChangeStateCondition()
    {
        BotRandomStat stat = owner.RandomStat;
        if (owner.MaySwing && (owner.EnemySpotted() || owner.DistanceToTarget() < AttackDistance) && stat.ShouldAttack())
        {
            return Change(owner.States.Attack());
        }

        if (delay < 0f && stat.ShouldMoveToGoal())
        {
            return Change(owner.States.MoveToGoal());
        }

        if (stat.ShouldChasePlayer())
        {
            return Change(owner.States.Chase(owner.GetNearestAgent()));
        }

        Vector3 own = owner.Node.Position;
        Brick? brick = owner.GetBlockAround();
        Vector3 box = owner.GetBoxAround();
        if (brick is not null && Vector3.Distance(brick.Node.Position, own) < Vector3.Distance(box, own))
        {
            return Change(owner.States.MoveToBlock(brick));
        }

        if (delay < 0f)
        {
            return Change(owner.States.MoveToTarget(box));
        }

        return false;
    }
}
