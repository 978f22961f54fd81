using System.Numerics;
using Brickway.Engine.Navigation;
using Brickway.Engine.Physics;
using Brickway.Game.Agents;
using Brickway.Game.Bots.States;
using Brickway.Game.Core;
using Brickway.Game.Core.Statics;
using Brickway.Game.World;

namespace Brickway.Game.Bots;

/// <summary>
/// A computer-driven runner. It walks the floors on the navigation surface and climbs bridges by character
/// controller; its state machine decides what it does, a stuck detector moves it on when it stops moving, and its
/// personality tilts every choice.
/// </summary>
public sealed partial class Bot : Agent, IContactHandler, ITriggerHandler
{
    /// <summary>Seconds between stuck checks.</summary>
    public const float StuckCheckInterval = 1f;

    /// <summary>Moving less than this between two checks counts as stuck.</summary>
    public const float StuckDistance = 0.2f;

    /// <summary>
    /// How often a bot decides, in game time, whatever the frame rate: every state's ways out (and with them every
    /// "once per decision" roll of its personality) are tested this many times a second, so a bot is as bold at 30
    /// frames a second as at 144. Movement and timers still run every frame.
    /// </summary>
    public const float DecisionsPerSecond = 60f;

    /// <summary>A fall with less than this left is over when its stun ends (a frame's worth of rounding).</summary>
    public const float StunSlack = 0.05f;

    /// <summary>How often a stun that came due while the race stood still looks again whether it goes on.</summary>
    public const float StunPoll = 0.1f;

    /// <summary>At most this many decisions wait their turn (a long frame, or a state that just changed).</summary>
    public const int MaxDecisionsPerFrame = 8;

    /// <summary>A destination this close to the surface is walked to as it is.</summary>
    public const float NearSampleRadius = 1f;

    /// <summary>A destination farther off is pulled to the nearest surface point within this distance.</summary>
    public const float FarSampleRadius = 30f;

    /// <summary>Walks the bot over the navigation surface.</summary>
    public NavigationAgent? Nav;

    /// <summary>The body on the navigation surface; the controller stands in for it when climbing or knocked down.</summary>
    public CapsuleCollider? Collider;

    public Rigidbody? Rig;

    private BotRandomStat? randomStat;
    private State? currentState;
    private BotStateCache? states;
    private Vector3 lastPosition;
    private float checkStuckDelay;
    private Vector3 moveTarget;
    private double decisionClock;
    private bool stunHeld;

    /// <summary>The personality; one with the plain threshold and no chances until a race gives it its own.</summary>
    public BotRandomStat RandomStat => randomStat ??= new BotRandomStat(this);

    public State? CurrentState => currentState;

    public Vector3 MoveTarget => moveTarget;

    /// <summary>This bot touched the finish first.</summary>
    public bool ReachedFinish { get; private set; }

    internal BotStateCache States => states ??= new BotStateCache(this);

    /// <summary>
    /// Decisions due: one more per 1/60 s of game time gone by (two in a 30 fps frame, none in every other 120 fps
    /// frame). Those a state could not take because it changed mid-frame are left to the next state.
    /// </summary>
    internal int DecisionsDue { get; private set; }

    /// <summary>Takes one due decision, if there is one.</summary>
    internal bool TakeDecision()
    {
        if (DecisionsDue <= 0)
        {
            return false;
        }

        DecisionsDue--;
        return true;
    }

    /// <summary>Seconds from a race's start in which no bot swings at anything: the runners get away from the line first.</summary>
    public const float StartGrace = 2f;

    /// <summary>The start grace is over: a swing may be taken (at a box or a rival alike).</summary>
    public bool MaySwing => GamePlayManager.Instance is not { } match || Time.Time - match.RaceStartTime >= StartGrace;

    /// <summary>The race starts: a new personality, the navigation body, wandering.</summary>
    public void StartGame()
    {
        randomStat = new BotRandomStat(this);
        randomStat.GenerateRandomStat();

        // How far the bots have grown up by this level: their speed and temper.
        Content.Levels.BotCurve curve = Content.Levels.BotCurve.Of(Core.Startup.GameManager.Instance?.RaceLevel ?? 1);
        randomStat.ApplyCurve(curve);
        if (Nav is not null)
        {
            Nav.Speed = curve.Speed;
            Nav.Acceleration = curve.Acceleration;
            Nav.AngularSpeed = curve.TurnRate;
        }

        // A choice left from the last race may be a bridge of a map that is gone.
        targetBridge = null;
        BricksGathered = 0;
        ReachedFinish = false;
        checkStuckDelay = 0f;
        decisionClock = 0d;
        DecisionsDue = 0;
        stunHeld = false;
        Renew();
        SetState(States.Wander());
        lastPosition = Node.Position;
    }

    /// <summary>
    /// Back on the start line: no state until the race starts, so a knock-down from the last race that ends now
    /// does not send the bot wandering off its spot.
    /// </summary>
    /// <summary>A bot held still when the last race ended (a swing, a knock-down) walks again from the start of this one.</summary>
    public override void StartFresh()
    {
        base.StartFresh();
        if (Nav is not null)
        {
            Nav.IsStopped = false;
        }
    }

    public override void ResetState()
    {
        SetState(null);
        targetBridge = null;
        givenUp = null;
        base.ResetState();
    }

    /// <summary>Leaves the running state and enters <paramref name="state"/>; none leaves the bot without one.</summary>
    public void SetState(State? state)
    {
        currentState?.OnStateExit();
        currentState = state;
        currentState?.OnStateEnter();
    }

    public void OnUpdate()
    {
        CountDecisions(Time.DeltaTime);
        CheckStuck();
        DoStateAction();
    }

    public void DoStateAction() => currentState?.Tick();

    private void CountDecisions(float frame)
    {
        const double step = 1d / DecisionsPerSecond;
        decisionClock += frame;
        int due = (int)Math.Floor((decisionClock + 1e-9) / step);
        decisionClock = Math.Max(0d, decisionClock - (due * step));
        DecisionsDue = Math.Min(DecisionsDue + due, MaxDecisionsPerFrame);
    }

    /// <summary>
    /// Once a second of thinking: a bot that has moved less than 0.2 units since the last check swings if it is on
    /// a floor and wanders off otherwise, and gives up the brick it was walking to. Knocked down, swinging, out or
    /// idle, it is never stuck.
    /// </summary>
    public void CheckStuck()
    {
        if (isStun || isAttacking || isDead || currentState is null || !Context.isPlaying)
        {
            return;
        }

        checkStuckDelay += Time.DeltaTime;
        if (checkStuckDelay < StuckCheckInterval)
        {
            return;
        }

        checkStuckDelay = 0f;
        if (Vector3.Distance(lastPosition, Node.Position) < StuckDistance)
        {
            // A brick it was walking to and cannot reach (lying on a kerb, say) is left alone from now on; without
            // that the bot went back for it after every swing, for the rest of the race.
            if (currentState is MoveToBlockState { Target: { } brick } && Brick.IsLoose(brick))
            {
                GiveUpOn(brick);
            }

            SetState(canAttack && MaySwing ? States.Attack() : States.Wander());
        }

        lastPosition = Node.Position;
    }

    /// <summary>Horizontal distance to the destination.</summary>
    public float DistanceToTarget()
    {
        Vector3 own = Node.Position;
        float dx = moveTarget.X - own.X;
        float dz = moveTarget.Z - own.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>
    /// A new destination: kept as given when the surface is within 1 unit of it, else pulled to the nearest surface
    /// point within 30. The agent walks there when it stands on the surface; otherwise the destination is only kept.
    /// </summary>
    public void SetMoveTarget(Vector3 newTarget) => SetMoveTarget(newTarget, 0f);

    /// <summary>As <see cref="SetMoveTarget(Vector3)"/>, the agent keeping at least <paramref name="keepFromEdge"/> from its floor's edges.</summary>
    public void SetMoveTarget(Vector3 newTarget, float keepFromEdge)
    {
        NavigationSystem navigation = Runtime.Navigation;
        moveTarget = newTarget;
        if (!navigation.SamplePosition(newTarget, out _, NearSampleRadius) &&
            navigation.SamplePosition(newTarget, out NavHit far, FarSampleRadius))
        {
            moveTarget = far.Position;
        }

        if (Nav is not null && Nav.IsOnNavMesh)
        {
            // A point to roam to that lies too near an edge (or beyond it) becomes the point the agent really walks
            // to, so that the distance to it is one the bot can close. A goal on another floor (the top of a
            // staircase) stays the target while the agent walks to the nearest point of its own floor.
            Vector3 destination = OnOwnFloor(moveTarget, keepFromEdge);
            if (keepFromEdge > 0f)
            {
                moveTarget = destination;
            }

            Nav.IsStopped = false;
            Nav.SetDestination(destination);
        }

        anim?.SetBool(GameConst.RUN, true);
    }

    public override void Move()
    {
    }

    /// <summary>Knocked down: everything a runner suffers, then the fall by controller.</summary>
    public override void GetHit(Vector3 pos)
    {
        base.GetHit(pos);
        HoldStill();
        SetState(States.Fall());
    }

    /// <summary>Up again after 1.5 s of race since the hit (time the race stood still does not count), unless the race ended or the bot left it meanwhile.</summary>
    public override void OnEndStun()
    {
        if (currentState is null || isDead)
        {
            return;
        }

        // While the race stands still (the player's revive) the knock-down stands still with it: the bot stays
        // down, and once the race goes on it finishes the rest of its fall rather than standing up in mid-flight.
        if (currentState is FallState fall)
        {
            if (!Context.isPlaying)
            {
                stunHeld = true;
                EndStunLater(StunPoll);
                return;
            }

            if (stunHeld && fall.timer > StunSlack)
            {
                stunHeld = false;
                EndStunLater(fall.timer);
                return;
            }
        }

        stunHeld = false;

        // Thrown out over the water (or still dropping down to a floor): no standing up in mid-air, where the walk
        // would put it back on the nearest floor's edge. It falls on until it lands or reaches the water.
        if (currentState is FallState && !OnGround())
        {
            EndStunLater(StunPoll);
            return;
        }

        isStun = false;
        EnableFOV();
        WalkOn();
        SetState(States.Wander());
    }

    /// <summary>Standing on something: its controller says so, or a floor or step lies right under its feet.</summary>
    private bool OnGround()
    {
        if (controller is { IsGrounded: true })
        {
            return true;
        }

        const float above = 0.2f;
        return Runtime.Physics.Raycast(Node.Position + new Vector3(0f, above, 0f), -Vector3.UnitY, out _, above + 0.4f, LayerMask.Of(Layers.Default, Layers.BridgeStep));
    }

    /// <summary>Out of the race: no state, standing, the fan hidden.</summary>
    public void Kill()
    {
        isDead = true;
        currentState?.OnStateExit();
        currentState = null;
        Stop();
        DisableFOV();
        anim?.SetBool(GameConst.RUN, false);
        anim?.SetTrigger(GameConst.IDLE);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Node.Tag != GameConst.OUTSIDE || !Context.isPlaying)
        {
            return;
        }

        Kill();
        Node.SetActive(false);
    }

    /// <summary>What the body touches on the navigation surface: bricks, floors, the finish. The floor index stays as it is.</summary>
    public void OnContactBegin(Contact contact)
    {
        if (contact.ThisCollider != Collider)
        {
            return;
        }

        Brickway.Engine.SceneGraph.SceneNode other = contact.Node;
        if (other.Layer == Layers.Brick && !isStun)
        {
            Brick? brick = other.GetComponent<Brick>();
            if (brick is not null && brick.isActive)
            {
                GetBlock(brick);
            }
        }
        else if (other.Tag is GameConst.GROUND1 or GameConst.GROUND2 or GameConst.GROUND3)
        {
            if (!isStun)
            {
                cacheGround = other.InstanceId;
                EnableFOV();
                canAttack = true;
            }
        }
        else if (other.Tag == GameConst.DESTINATION && Context.isPlaying)
        {
            Finish();
        }
    }

    protected override void OnControllerColliderHit(ControllerHit hit)
    {
        // The step rule ends the race at the finish; note first who got there.
        if (hit.Node.Tag == GameConst.DESTINATION && Context.isPlaying && controller is not null)
        {
            ReachedFinish = true;
        }

        base.OnControllerColliderHit(hit);
    }

    /// <summary>The first to the finish: the race is over and the player has lost it.</summary>
    private void Finish()
    {
        ReachedFinish = true;
        StopRace()?.OnDefeat(typePlayer);
    }
}
