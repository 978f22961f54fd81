using System.Numerics;
using Brickway.Engine.Mathematics;
using Brickway.Engine.Randomness;
using Brickway.Game.Agents;

namespace Brickway.Game.Bots.States;

/// <summary>
/// Backs away from trouble to a point 3 units off, turned well away from where the bot faces; wanders again on
/// arrival. No rule of a race enters it.
/// </summary>
public sealed class EvadeState : State
{
    public const float Distance = 3f;
    public const float ArriveDistance = 0.25f;
    public const int MaxTurns = 5;

    public EvadeState(Bot owner)
        : base(owner)
    {
    }

    public override void OnStateEnter()
    {
        owner.PlayAnim(AnimationCharacter.Move);
        owner.SetMoveTarget(GetAvoidDestination());
    }

    /// <summary>
    /// 3 units ahead turned by 90°–269° about the bot itself, turned again while an obstacle stands there (five turns
    /// at most).
    /// </summary>
    public Vector3 GetAvoidDestination()
    {
        GameRandom random = owner.Runtime.Random;
        Vector3 own = owner.Node.Position;
        Vector3 offset = owner.Node.Forward * Distance;
        Vector3 point = own + offset;
        for (int turn = 0; turn < MaxTurns; turn++)
        {
            offset = Vector3.Transform(offset, MathUtil.FromEuler(0f, -random.Range(90, 270), 0f));
            point = own + offset;
            if (!owner.ObstacleAtPoint(point))
            {
                break;
            }
        }

        return point;
    }

    public override void Tick() => Decide();

    public override bool CheckChangeStateCondition() =>
        owner.DistanceToTarget() < ArriveDistance && Change(owner.States.Wander());
}
