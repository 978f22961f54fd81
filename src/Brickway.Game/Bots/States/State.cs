namespace Brickway.Game.Bots.States;

/// <summary>
/// One behaviour of a bot. The bot holds one state at a time, ticks it every frame while the race runs and replaces
/// it through <see cref="Bot.SetState"/>; each state tests its own ways out in a fixed order, sixty times a second
/// of game time (<see cref="Decide"/>).
/// </summary>
/// <remarks>
/// The graph, each state's ways out in the order it tests them ("goal" is the foot of a staircase, "target" a box):
/// <code>
/// (race start) ─────────────────────────────▶ Wander
/// Wander       ─ enemy seen or target near, and the attack roll ─▶ Attack
///              ─ wander time over, enough bricks, the goal roll  ─▶ MoveToGoal
///              ─ the chase roll                                  ─▶ ChasePlayer (nearest runner)
///              ─ a loose brick strictly nearer than the box      ─▶ MoveToBlock
///              ─ wander time over                                ─▶ MoveToTarget (the box)
/// MoveToBlock  ─ at the brick or it is gone, another brick strictly nearer than the box ─▶ MoveToBlock (that one)
///              ─ at the brick or it is gone, another brick but the box no farther     ─▶ MoveToTarget (the box)
///              ─ at the brick or it is gone, no other brick      ─▶ Wander
/// MoveToTarget ─ enemy seen and the attack roll, or at the box   ─▶ Attack
///              ─ enough bricks, the goal roll                    ─▶ MoveToGoal
/// Attack       ─ the swing is over                               ─▶ Wander
/// ChasePlayer  ─ the target is gone, out or has no fan           ─▶ Wander
///              ─ within reach and the attack roll                ─▶ Attack
///              ─ enough bricks, the goal roll                    ─▶ MoveToGoal
/// MoveToGoal   ─ at the foot of the staircase                    ─▶ BuildBridge
/// BuildBridge  ─ up on the floor above                           ─▶ Wander
///              ─ out of bricks with a step to pay ahead          ─▶ MoveToTarget (a box at the foot)
/// (knocked down, any state) ────────────────▶ Fall ─ stun over ─▶ Wander
/// (stuck a second, any state) ──────────────▶ Attack on a floor, Wander on a staircase
/// Evade        ─ at its point                                    ─▶ Wander   (no state leads here yet)
/// Idle         ─ never leaves                                    (no state leads here yet)
/// </code>
/// </remarks>
public abstract class State
{
    protected readonly Bot owner;

    protected State(Bot owner) => this.owner = owner;

    public Bot Owner => owner;

    /// <summary>Runs once per frame; unless a state says otherwise it only decides (<see cref="Decide"/>).</summary>
    public abstract void Tick();

    public virtual void OnStateEnter()
    {
    }

    public virtual void OnStateExit()
    {
    }

    /// <summary>Hands the bot to the next state on the first way out that holds, and then says so.</summary>
    public virtual bool CheckChangeStateCondition() => false;

    /// <summary>
    /// Tests the ways out once for each decision due (<see cref="Bot.DecisionsDue"/>), so that the rolls in them are
    /// asked a fixed number of times per second of game time; stops at the first change, leaving the decisions
    /// still due to the next state.
    /// </summary>
    protected bool Decide()
    {
        while (owner.CurrentState == this && owner.TakeDecision())
        {
            if (CheckChangeStateCondition())
            {
                return true;
            }
        }

        return owner.CurrentState != this;
    }

    /// <summary>Replaces this state with <paramref name="next"/> and reports the change.</summary>
    protected bool Change(State next)
    {
        owner.SetState(next);
        return true;
    }
}
