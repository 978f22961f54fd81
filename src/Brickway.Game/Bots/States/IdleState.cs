namespace Brickway.Game.Bots.States;

/// <summary>Stands still by controller and never leaves by itself; nothing in a race enters it.</summary>
public sealed class IdleState : State
{
    public IdleState(Bot owner)
        : base(owner)
    {
    }

    public override void OnStateEnter() => owner.Stop();

    public override void OnStateExit() => owner.Renew();

    public override void Tick() => IdleAction();

    public void IdleAction()
    {
    }
}
