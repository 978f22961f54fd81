namespace Brickway.Game.Bots.States;

/// <summary>
/// One behaviour of a bot. The bot holds one state at a time, ticks it every frame while the race runs and replaces
/// it through <see cref="Bot.SetState"/>; each state tests its own ways out in a fixed order.
/// </summary>
public abstract class State
{
    protected readonly Bot owner;

    protected State(Bot owner) => this.owner = owner;

    public Bot Owner => owner;

    /// <summary>Runs once per frame; unless a state says otherwise it only tests its ways out.</summary>
    public abstract void Tick();

    public virtual void OnStateEnter()
    {
    }

    public virtual void OnStateExit()
    {
    }

    /// <summary>Hands the bot to the next state on the first way out that holds, and then says so.</summary>
    public virtual bool CheckChangeStateCondition() => false;

    /// <summary>Replaces this state with <paramref name="next"/> and reports the change.</summary>
    protected bool Change(State next)
    {
        owner.SetState(next);
        return true;
    }
}
