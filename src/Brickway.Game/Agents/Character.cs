using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Engine.Mathematics;
using Brickway.Engine.Physics;
using Brickway.Game.Core;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.World;

namespace Brickway.Game.Agents;

/// <summary>
/// The player's runner, steered with the on-screen stick "Movement": any deflection runs at full speed in its
/// direction, and letting go of a stick that was touched at rest swings once. Knocked down, it flies back and drops;
/// falling into the volume below the course ends the run.
/// </summary>
public sealed class Character : Agent, ITriggerHandler
{
    /// <summary>
    /// The longest stretch one controller move covers. A longer frame is cut into moves no longer than this, each
    /// climbing with the height the steps met by the one before decided: shorter than a step's run, so no move reaches
    /// a step it has not heard of.
    /// </summary>
    public const float MaxMoveSlice = 0.2f;

    /// <summary>Speed of the drop once the knock-back flight is over.</summary>
    public const float StunFallSpeed = 10f;

    private Vector3 nextPost;
    private Quaternion nextRotate = Quaternion.Identity;
    private VirtualStick? stick;
    private Action? enableRevive;

    /// <summary>The stick "Movement", looked up when first needed.</summary>
    public VirtualStick? Stick
    {
        get
        {
            if (!Alive(stick))
            {
                stick = VirtualStick.Find(Runtime, GameConst.JOYSTICK);
            }

            return stick;
        }
    }

    /// <summary>A mind steering this runner instead of the stick (unattended play, the simulator); the player's input is then ignored.</summary>
    public Autoplay.IPilot? Pilot { get; set; }

    /// <summary>
    /// What passes on how the runner was steered, frame by frame: a recording keeps every answer, a replay gives them
    /// back instead of the stick's or the pilot's. None: the stick and the pilot steer it directly.
    /// </summary>
    public Replays.IRaceHand? Hand { get; set; }

    /// <summary>Full speed in the stick's direction for any deflection (or the pilot's); none for none.</summary>
    public Vector3 GetNextPosition() => NextPosition(Piloted());

    /// <summary>Whether the pilot (rather than the stick) steers this frame.</summary>
    private bool Piloted()
    {
        bool piloted = Pilot is not null;
        return Hand?.Piloted(piloted) ?? piloted;
    }

    private Vector3 NextPosition(bool piloted)
    {
        Vector3 velocity;
        if (piloted)
        {
            // The pilot's hand is on the stick: no idle hint.
            GameManager.Instance?.Touch();
            velocity = Pilot?.Steer(Time.DeltaTime) ?? Vector3.Zero;
            if (Hand is { } hand && MapController.Instance?.mapData?.listHandRail is { } bridges)
            {
                // The staircase by its place in the map's list plus one, 0 for none.
                int place = hand.Aim(targetBridge is null ? 0 : bridges.IndexOf(targetBridge) + 1);
                targetBridge = place > 0 && place <= bridges.Count ? bridges[place - 1] : null;
            }
        }
        else
        {
            VirtualStick? s = Stick;
            var dir = s is null ? Vector3.Zero : new Vector3(s.Horizontal, 0f, s.Vertical);
            velocity = dir.LengthSquared() > 0f ? Vector3.Normalize(dir) * speedMove : Vector3.Zero;
        }

        return Hand?.Steer(velocity) ?? velocity;
    }

    private bool TakeSwing()
    {
        bool swing = Pilot?.TakeSwing() ?? false;
        return Hand?.Swing(swing) ?? swing;
    }

    private bool StickTouched()
    {
        bool touched = Stick?.IsTouched ?? false;
        return Hand?.Touched(touched) ?? touched;
    }

    public void MovePlayer()
    {
        if (controller is null)
        {
            return;
        }

        // While game time stands still the runner stands still too: even a move of nothing would push it out of
        // whatever it leans on.
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        if (isStun)
        {
            if (isFalling)
            {
                MoveSliced(fallingDir * dt);
            }
            else if (!controller.IsGrounded)
            {
                MoveSliced(new Vector3(0f, -StunFallSpeed * dt, 0f));
            }

            return;
        }

        bool piloted = Piloted();
        nextPost = isAttacking ? Vector3.Zero : NextPosition(piloted);
        SimpleMoveSliced(nextPost);
        if (nextPost == Vector3.Zero)
        {
            if (piloted)
            {
                if (canAttack && !isAttacking && TakeSwing())
                {
                    Attack();
                    return;
                }

                if (!isAttacking)
                {
                    Idle();
                }

                return;
            }

            if (canAttack)
            {
                if (StickTouched())
                {
                    enableAttack = true;
                    return;
                }

                if (enableAttack)
                {
                    Attack();
                    return;
                }

                if (isAttacking)
                {
                    return;
                }
            }

            Idle();
            return;
        }

        nextRotate = MathUtil.LookRotation(nextPost);
        Node.Rotation = Quaternion.Slerp(Node.Rotation, nextRotate, MathUtil.Clamp01(speedRotate * dt));
        anim?.SetBool(GameConst.RUN, true);
    }

    public override void GetHit(Vector3 pos)
    {
        anim?.SetBool(GameConst.RUN, false);
        base.GetHit(pos);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Node.Tag != GameConst.OUTSIDE || !Context.isPlaying)
        {
            return;
        }

        StopRace()?.OnFall();
    }

    /// <summary>Back on the last floor position it stood on; the race goes on a second later.</summary>
    public void OnRevive()
    {
        Node.Position = posRevive;
        Pilot?.Regroup();
        enableRevive ??= EnableRevive;
        Invoke(nameof(EnableRevive), enableRevive, 1f);
    }

    /// <summary>A revive's wait from an earlier race does not reach into this one.</summary>
    public override void StartFresh()
    {
        CancelInvoke(nameof(EnableRevive));
        base.StartFresh();
    }

    public void EnableRevive()
    {
        // The race may have ended meanwhile (left for the lobby): then there is nothing to go on with.
        if (GamePlayManager.Instance is not { RaceOver: false })
        {
            return;
        }

        Context.isPlaying = true;
        GamePlayManager? match = GamePlayManager.Instance;
        if (match?.Joystick is not null)
        {
            match.Joystick.Enabled = true;
        }
    }

    protected override void Update()
    {
        if (Context.isPlaying)
        {
            MovePlayer();
        }
    }

    /// <summary>Runs at <paramref name="velocity"/> for this frame, under gravity, in moves no longer than <see cref="MaxMoveSlice"/>.</summary>
    private void SimpleMoveSliced(Vector3 velocity)
    {
        CharacterController body = controller!;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        int slices = Slices(flat.Length() * Time.DeltaTime);
        if (slices > 1)
        {
            Vector3 part = flat * (Time.DeltaTime / slices);
            for (int i = 1; i < slices; i++)
            {
                body.Move(part);
            }

            flat /= slices;
        }

        body.SimpleMove(flat);
    }

    private void MoveSliced(Vector3 motion)
    {
        CharacterController body = controller!;
        int slices = Slices(motion.Length());
        Vector3 part = motion / slices;
        for (int i = 0; i < slices; i++)
        {
            body.Move(part);
        }
    }

    private static int Slices(float distance) =>
        float.IsFinite(distance) && distance > MaxMoveSlice ? Math.Min(64, (int)MathF.Ceiling(distance / MaxMoveSlice)) : 1;
}
