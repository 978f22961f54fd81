using System.Numerics;
using Brickway.Engine.Animation;
using Brickway.Engine.Physics;
using Brickway.Engine.Pooling;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Core;
using Brickway.Game.Core.Audio;
using Brickway.Game.Core.Startup;
using Brickway.Game.World;
using Brickway.Services;

namespace Brickway.Game.Agents;

/// <summary>
/// A runner: its colour slot and floor, the brick stack in its hand (also its weapon), the swing and its hit test,
/// being knocked down, and the contact rules that pick bricks up, pay for bridge steps, change floors and finish the
/// race. The player's runner and the bots refine it.
/// </summary>
public partial class Agent : Component, IControllerHitHandler
{
    /// <summary>Climbing height that walks a runner up onto the next step.</summary>
    public const float ClimbOffset = 2f;

    /// <summary>Seconds a knocked-down runner stays down.</summary>
    public const float StunTime = 1.5f;

    /// <summary>Allowance for the size of a box or runner in the hit test.</summary>
    public const float TargetSize = 0.75f;

    public TypePlayer typePlayer = TypePlayer.Player1;
    public SceneNode MyTransform = null!;

    /// <summary>The floor the runner stands on: 0 for "Ground1", 1 for "Ground2", 2 for "Ground3".</summary>
    public int Platform;

    /// <summary>The body's renderer.</summary>
    public MeshRenderer? Renderer;

    public bool isStun;
    public bool isDead;

    /// <summary>A swing is under way, from the attack to the frame it lands.</summary>
    public bool isAttacking;

    /// <summary>Knock-back velocity in units per second.</summary>
    public Vector3 fallingDir;

    public CharacterController? controller;

    /// <summary>The attack fan, a child of the runner.</summary>
    public FOVMeshCreator? FOV;

    public float speedMove = 10f;
    public float speedRotate = 10f;

    /// <summary>Holds the stack: two fixed pieces, then one piece per carried brick.</summary>
    public SceneNode? tfHand;

    /// <summary>Template of one stack piece (a <see cref="BrickInHand"/>).</summary>
    public NodeTemplate? handBrickTemplate;

    /// <summary>The bridge a bot has chosen; cleared on every floor contact.</summary>
    public BridgeHandrail? targetBridge;

    /// <summary>True on a floor, false on a bridge.</summary>
    protected bool canAttack;

    /// <summary>Armed for the next swing.</summary>
    protected bool enableAttack;
    protected bool canMove;
    protected bool canKill = true;

    /// <summary>The knock-back flight is under way.</summary>
    protected bool isFalling;

    /// <summary>Where the player last stood on a floor: the revive point.</summary>
    protected Vector3 posRevive;
    protected int blockCount;
    protected Animator? anim;

    /// <summary>Instance id of the last floor touched while not stunned.</summary>
    protected int cacheGround;

    private Action? enableFov;
    private Action? endStun;

    /// <summary>Times this runner has been knocked down since its last reset.</summary>
    public int KnockDowns { get; private set; }

    public int BlockCount
    {
        get => blockCount;
        set => blockCount = Math.Max(0, value);
    }

    public Animator? Anim => anim;

    public bool IsPlayer => typePlayer == TypePlayer.Player1;

    public bool CanAttack => canAttack;

    public bool EnableAttack => enableAttack;

    public bool IsFalling => isFalling;

    public Vector3 PosRevive => posRevive;

    /// <summary>Back to the start of a race: nothing pending, armed, the player with its start bricks, facing ahead.</summary>
    public virtual void ResetState()
    {
        // A knock-down from the last race must not end in this one.
        CancelInvoke(nameof(OnEndStun));
        isStun = false;
        isDead = false;
        isAttacking = false;
        isFalling = false;
        canAttack = true;
        enableAttack = true;
        canMove = true;
        canKill = true;
        blockCount = IsPlayer ? GameManager.Instance!.Data.StartBlock : 0;
        StepsPainted = 0;
        KnockDowns = 0;
        BricksGathered = 0;
        UpdateWeaponLength();
        if (anim is not null)
        {
            anim.SetBool(GameConst.RUN, false);
            anim.SetTrigger(GameConst.IDLE);
        }

        Node.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// As a runner just made, on the spot it stands: what it remembers of earlier races (the floor it touched last, the
    /// staircase it chose, the place to come back to, its controller's last move, its animation) is let go, and its
    /// fan is shown now rather than when a wait begun before the race (its enabling at the map's build) runs out, so a
    /// race goes the same way whatever came before it.
    /// </summary>
    public virtual void StartFresh()
    {
        CancelInvoke(nameof(EnableFOV));
        EnableFOV();
        cacheGround = 0;
        targetBridge = null;
        fallingDir = Vector3.Zero;
        posRevive = Node.Position;
        UnpaidStepTime = -1f;
        if (controller is not null)
        {
            controller.StepOffset = 0f;
            controller.DetectCollisions = true;
            controller.Rest();
        }

        anim?.Restart();
    }

    public virtual void Idle() => anim?.SetBool(GameConst.RUN, false);

    public virtual void Move()
    {
    }

    public virtual void PlayAnim(AnimationCharacter animation)
    {
    }

    /// <summary>One swing; the hit itself happens at the clip's attack frame.</summary>
    public virtual void Attack()
    {
        AudioAssistant.Shot(TYPE_SOUND.ATTACK);
        enableAttack = false;
        isAttacking = true;
        anim?.SetTrigger(GameConst.ATTACK);
    }

    /// <summary>The moment the swing lands.</summary>
    public void OnAttackFrame()
    {
        isAttacking = false;
        if (!isStun)
        {
            CheckAttackBox();
        }

        Vibrate(HapticImpact.Medium);
    }

    /// <summary>Breaks every box and knocks down every hittable runner within reach of the fan.</summary>
    public void CheckAttackBox()
    {
        if (FOV is null)
        {
            return;
        }

        MapController? map = MapController.Instance;
        if (map is not null && map.listSlotBox.TryGetValue(Platform, out List<SlotBox>? slots))
        {
            for (int i = 0; i < slots.Count; i++)
            {
                SlotBox slot = slots[i];
                if (slot.isContainBox && FOV.IsInRange(slot.positionSpawn, TargetSize))
                {
                    slot.ActiveBox();
                }
            }
        }

        GamePlayManager? match = GamePlayManager.Instance;
        if (match is null)
        {
            return;
        }

        List<Agent> runners = match.ListPlayer;
        for (int i = 0; i < runners.Count; i++)
        {
            Agent target = runners[i];
            if (!Alive(target) || !target.Node.ActiveInHierarchy || target.isStun || target.isDead ||
                target.typePlayer == typePlayer || target.FOV is null || !target.FOV.IsShown)
            {
                continue;
            }

            if (FOV.IsInRange(target.Node.Position, TargetSize))
            {
                target.GetHit(Node.Position);
            }
        }
    }

    public bool CheckPosInFOV(Vector3 pos, float range) => FOV is not null && FOV.IsInRange(pos, range);

    /// <summary>Knocked down by an attacker standing at <paramref name="pos"/>: every carried brick is scattered on this floor.</summary>
    public virtual void GetHit(Vector3 pos)
    {
        AudioAssistant.Shot(TYPE_SOUND.ON_HIT);
        KnockDowns++;
        Vector3 own = Node.Position;
        if (blockCount > 0)
        {
            MapController.Instance?.SpawnBrickOnHit(own, Platform, blockCount);
        }

        blockCount = 0;

        // An attacker standing exactly here has no direction: the runner is thrown backwards.
        Vector3 away = own - pos;
        Vector3 d = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : -Node.Forward;
        fallingDir = new Vector3(10f * d.X, 5f, 10f * d.Z);
        UpdateWeaponLength();
        FOV?.Disable();

        // A swing cut short by the knock-down never lands, and must not leave the runner waiting for it.
        isAttacking = false;
        isStun = true;
        isFalling = true;
        Invoke(nameof(OnEndStun), endStun!, StunTime);
        anim?.ResetTrigger(GameConst.ATTACK);
        anim?.SetTrigger(GameConst.FALL);
        Vibrate(HapticImpact.Heavy);
    }

    public virtual void OnEndStun()
    {
        isStun = false;
        EnableFOV();
    }

    /// <summary>Ends the stun after <paramref name="delay"/> more seconds of game time instead of now.</summary>
    protected void EndStunLater(float delay) => Invoke(nameof(OnEndStun), endStun!, delay);

    /// <summary>Refreshes the stack (the fall clip calls it as the runner goes down).</summary>
    public void OnHitFrame() => UpdateWeaponLength();

    /// <summary>The knock-back flight is over; the runner drops from here.</summary>
    public void OnEndFallingFrame() => isFalling = false;

    public void BuildFOV() => FOV?.BuildMesh(blockCount);

    public void EnableFOV()
    {
        if (FOV is null)
        {
            return;
        }

        FOV.Enable();
        BuildFOV();
    }

    public void DisableFOV() => FOV?.Disable();

    void IControllerHitHandler.OnControllerColliderHit(ControllerHit hit) => OnControllerColliderHit(hit);

    protected override void OnCreate()
    {
        MyTransform = Node;
        controller ??= GetComponent<CharacterController>();
        anim ??= GetComponent<Animator>();
        enableFov = EnableFOV;
        endStun = OnEndStun;
        if (anim is not null)
        {
            anim.RegisterEvent("OnAttackFrame", OnAttackFrame);
            anim.RegisterEvent("OnHitFrame", OnHitFrame);
            anim.RegisterEvent("OnEndFallingFrame", OnEndFallingFrame);
        }
    }

    protected override void OnEnable()
    {
        UpdateWeaponLength();
        Invoke(nameof(EnableFOV), enableFov!, 1f);
        if (controller is not null)
        {
            controller.DetectCollisions = true;
        }

        if (tfHand is not null)
        {
            for (int i = 0; i < 2 && i < tfHand.ChildCount; i++)
            {
                tfHand.GetChild(i).GetComponent<BrickInHand>()?.Init(typePlayer);
            }
        }
    }

    /// <summary>A haptic impact for the player, when vibration is on and the device has it.</summary>
    protected void Vibrate(HapticImpact strength)
    {
        if (IsPlayer && GameManager.Instance is { } game && game.CanVibrate())
        {
            Runtime.GetService<IHaptics>()?.Impact(strength);
        }
    }
}
