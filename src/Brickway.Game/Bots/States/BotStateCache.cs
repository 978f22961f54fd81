using System.Numerics;
using Brickway.Game.Agents;
using Brickway.Game.World;

namespace Brickway.Game.Bots.States;

/// <summary>
/// One object of every state per bot, set up afresh for each use: a state change then costs no allocation, which
/// matters at five bots changing state several times a second.
/// </summary>
internal sealed class BotStateCache
{
    private readonly Bot owner;
    private WanderState? wander;
    private MoveToBlockState? moveToBlock;
    private MoveToTargetState? moveToTarget;
    private MoveToGoalState? moveToGoal;
    private BuildBridgeState? buildBridge;
    private AttackState? attack;
    private ChasePlayerState? chase;
    private FallState? fall;

    public BotStateCache(Bot owner) => this.owner = owner;

    public WanderState Wander() => wander ??= new WanderState(owner);

    public MoveToBlockState MoveToBlock(Brick? brick) =>
        moveToBlock is null ? moveToBlock = new MoveToBlockState(owner, brick) : moveToBlock.Aim(brick);

    public MoveToTargetState MoveToTarget(Vector3 target) =>
        moveToTarget is null ? moveToTarget = new MoveToTargetState(owner, target) : moveToTarget.Aim(target);

    public MoveToGoalState MoveToGoal() => moveToGoal ??= new MoveToGoalState(owner);

    public BuildBridgeState BuildBridge() => buildBridge ??= new BuildBridgeState(owner);

    public AttackState Attack() => attack ??= new AttackState(owner);

    public ChasePlayerState Chase(Agent? target) =>
        chase is null ? chase = new ChasePlayerState(owner, target) : chase.Aim(target);

    public FallState Fall() => fall is null ? fall = new FallState(owner) : fall.Rewind();
}
