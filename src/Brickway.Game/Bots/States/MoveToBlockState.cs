using System.Numerics;
using Brickway.Game.Agents;
using Brickway.Game.World;

namespace Brickway.Game.Bots.States;

/// <summary>Walks to a loose brick, takes it on arrival, then goes for the next brick or box.</summary>
public sealed class MoveToBlockState : State
{
    public const float ArriveDistance = 0.5f;

    /// <summary>
    /// A brick is taken on arrival only while it lies this close: bricks come from a pool, and one taken and thrown
    /// out again elsewhere is another brick as far as this bot is concerned.
    /// </summary>
    public const float TakeReach = 1.5f;

    private Brick? brick;

    public MoveToBlockState(Bot owner, Brick? brick)
        : base(owner) => Aim(brick);

    public Brick? Target => brick;

    public override void OnStateEnter()
    {
        owner.PlayAnim(AnimationCharacter.Move);
        owner.EnableFOV();
    }

    public override void Tick() => Decide();

    public override bool CheckChangeStateCondition()
    {
        bool loose = Brick.IsLoose(brick);
        if (loose && owner.DistanceToTarget() >= ArriveDistance)
        {
            return false;
        }

        // A brick someone else took on the way (or this bot touched already) is not taken a second time.
        if (loose && Lies(brick!, owner.Node.Position))
        {
            owner.GetBlock(brick!);
        }

        Vector3 own = owner.Node.Position;
        Brick? next = owner.GetBlockAround();
        Vector3 box = owner.GetBoxAround();
        if (next is not null && Vector3.Distance(box, own) > Vector3.Distance(next.Node.Position, own))
        {
            return Change(owner.States.MoveToBlock(next));
        }

        if (next is not null)
        {
            return Change(owner.States.MoveToTarget(box));
        }

        return Change(owner.States.Wander());
    }

    internal MoveToBlockState Aim(Brick? target)
    {
        brick = target;
        if (target is not null)
        {
            owner.SetMoveTarget(target.Node.Position);
        }

        return this;
    }

    private static bool Lies(Brick b, Vector3 own)
    {
        Vector3 p = b.Node.Position;
        float dx = p.X - own.X;
        float dz = p.Z - own.Z;
        return (dx * dx) + (dz * dz) <= TakeReach * TakeReach;
    }
}
