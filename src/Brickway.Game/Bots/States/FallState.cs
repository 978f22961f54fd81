using System.Numerics;

namespace Brickway.Game.Bots.States;

/// <summary>
/// Knocked down: flies back for the first half second, then drops; ends only when the stun does, 1.5 s after the
/// hit.
/// </summary>
public sealed class FallState : State
{
    public const float Duration = 1.5f;

    /// <summary>The flight lasts while more than this much of the state's time is left.</summary>
    public const float FlightEnds = 1f;

    public const float DropSpeed = 10f;

    public float timer = Duration;

    public FallState(Bot owner)
        : base(owner)
    {
    }

    public override void OnStateEnter() => owner.Stop();

    public override void OnStateExit()
    {
        owner.Renew();
        owner.EnableFOV();
    }

    public override void Tick()
    {
        Decide();
        float dt = owner.Time.DeltaTime;
        timer -= dt;
        if (timer > FlightEnds)
        {
            owner.MoveByController(owner.fallingDir * dt);
        }

        owner.MoveByController(new Vector3(0f, -DropSpeed * dt, 0f));
    }

    internal FallState Rewind()
    {
        timer = Duration;
        return this;
    }
}
