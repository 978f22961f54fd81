using System.Numerics;
using Brickway.Engine.Physics;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Core;
using Brickway.Game.Core.Audio;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens.Popups;
using Brickway.Game.World;
using Brickway.Services;

namespace Brickway.Game.Agents;

/// <summary>
/// What the runner's controller touched during a move: bridge steps, loose bricks, floors, the finish. The controller
/// reports the ground under it first and then what it met ahead, so the step in front has the last word on the climbing
/// height; the next move climbs with whatever that word was.
/// </summary>
public partial class Agent
{
    /// <summary>Wall-clock seconds after the middle floor's notice before the top floor's may bring an interstitial.</summary>
    public const double QualifiedAdGap = 40;

    /// <summary>How far inside a floor's edge a spot must be to serve as the revive point.</summary>
    public const float ReviveMargin = 1.2f;

    /// <summary>
    /// A spot at least <see cref="ReviveMargin"/> inside the floor's edges: a runner revived there stands on firm
    /// ground, not just past an edge where the next step would drop it again.
    /// </summary>
    public static bool WellInside(SceneNode floor, Vector3 feet)
    {
        if (floor.GetComponent<BoxCollider>() is not BoxCollider box)
        {
            return true;
        }

        Aabb bounds = box.Bounds;
        return feet.X >= bounds.Min.X + ReviveMargin && feet.X <= bounds.Max.X - ReviveMargin
            && feet.Z >= bounds.Min.Z + ReviveMargin && feet.Z <= bounds.Max.Z - ReviveMargin;
    }

    /// <summary>Whether reaching the top floor may bring an interstitial: strictly more than 40 s after the middle floor's.</summary>
    public static bool QualifiedShowsAds(DateTime now, DateTime middleFloorReached) => (now - middleFloorReached).TotalSeconds > QualifiedAdGap;

    /// <summary>Steps this runner has paid a brick for since its last reset.</summary>
    public int StepsPainted { get; private set; }

    protected virtual void OnControllerColliderHit(ControllerHit hit)
    {
        if (controller is null)
        {
            return;
        }

        SceneNode other = hit.Node;
        if (other.Layer == Layers.BridgeStep)
        {
            OnStep(hit);
        }
        else if (other.Layer == Layers.Brick && !isStun)
        {
            Brick? brick = other.GetComponent<Brick>();
            if (brick is not null && brick.isActive)
            {
                if (IsPlayer)
                {
                    AudioAssistant.Shot(TYPE_SOUND.POP_1 + Runtime.Random.Range(0, 3));
                }

                GetBlock(brick);
            }
        }
        else if (other.Tag is GameConst.GROUND1 or GameConst.GROUND2 or GameConst.GROUND3)
        {
            OnFloor(other);
        }
        else if (other.Tag == GameConst.DESTINATION && Context.isPlaying)
        {
            OnFinish();
        }
    }

    private void OnStep(ControllerHit hit)
    {
        CharacterController body = controller!;
        body.DetectCollisions = true;
        FOV?.Disable();
        canAttack = false;
        BridgeStep? step = hit.Node.GetComponent<BridgeStep>();
        if (step is null)
        {
            return;
        }

        // A step of its own colour, stood on, is firm ground to come back to (the staircase has its handrails).
        if (IsPlayer && (body.CollisionFlags & CollisionFlags.Below) != 0 && step.typeBridge == typePlayer)
        {
            posRevive = Node.Position;
        }

        // Still in the air from the last move (knocked onto the bridge, or dropping down it).
        if (body.CollisionFlags == CollisionFlags.None)
        {
            if (step.CanMove(typePlayer))
            {
                body.StepOffset = ClimbOffset;
            }

            return;
        }

        // The bridge that brought the runner up here: it walks off it freely.
        if (step.indexHandrail < Platform)
        {
            return;
        }

        if (step.typeBridge == typePlayer)
        {
            bool ahead = hit.Node.Position.Z >= Node.Position.Z;

            // From the step it stands on the runner would climb the next one with this height before that step
            // is heard of, so the height stays up only when the next step is its own or a brick is there to pay.
            bool underfoot = hit.Normal.Y > 0.5f;
            bool onward = !underfoot || step.CanMove(typePlayer) || blockCount >= 1;
            body.StepOffset = ahead && onward ? ClimbOffset : 0f;
            return;
        }

        if (blockCount >= 1)
        {
            if (IsPlayer)
            {
                AudioAssistant.Shot(TYPE_SOUND.CREATE_BRIDGE);
            }

            blockCount -= 1;
            StepsPainted++;
            UpdateWeaponLength();
            step.ChangeBridge(typePlayer);
            body.StepOffset = blockCount >= 1 ? ClimbOffset : 0f;
            Vibrate(HapticImpact.Light);
            return;
        }

        // A step not its own and nothing to pay with: held here.
        body.StepOffset = 0f;
        UnpaidStepTime = Time.Time;
    }

    private void OnFloor(SceneNode floor)
    {
        CharacterController body = controller!;
        if (IsPlayer && body.CollisionFlags == CollisionFlags.Below && WellInside(floor, Node.Position))
        {
            posRevive = Node.Position;
        }

        body.DetectCollisions = true;
        switch (floor.Tag)
        {
            case GameConst.GROUND1:
                Platform = 0;
                break;
            case GameConst.GROUND2:
                if (IsPlayer && Platform <= 0)
                {
                    // The day's race shows no ad.
                    PopupQualified.Show(!Daily.DailyRace.IsOn);
                    AudioAssistant.Shot(TYPE_SOUND.VICTORY);
                    GameManager? game = GameManager.Instance;
                    IClock? clock = Runtime.GetService<IClock>();
                    if (game is not null && clock is not null)
                    {
                        game.LastPlatformPassTime = clock.Now;
                    }
                }

                Platform = 1;
                break;
            default:
                if (IsPlayer && Platform <= 1)
                {
                    // An interstitial here only when the last one (on the middle floor) is more than 40 s ago.
                    IClock? clock = Runtime.GetService<IClock>();
                    DateTime last = GameManager.Instance?.LastPlatformPassTime ?? DateTime.MinValue;
                    PopupQualified.Show(!Daily.DailyRace.IsOn && clock is not null && QualifiedShowsAds(clock.Now, last));
                    AudioAssistant.Shot(TYPE_SOUND.VICTORY);
                }

                Platform = 2;
                break;
        }

        MapController.Instance?.ChangeMaxInMap(Platform);
        targetBridge = null;
        body.StepOffset = 0f;
        if (isStun)
        {
            return;
        }

        cacheGround = floor.InstanceId;
        EnableFOV();
        canAttack = true;
    }

    /// <summary>The first runner to touch the finish ends the race for everyone.</summary>
    private void OnFinish()
    {
        GamePlayManager? match = StopRace();
        if (match is null)
        {
            return;
        }

        if (IsPlayer)
        {
            match.OnVictory();
        }
        else
        {
            match.OnDefeat(typePlayer);
        }
    }

    /// <summary>Ends the race for everyone: play stops and the stick goes away. Returns the match, to say how it ended.</summary>
    protected static GamePlayManager? StopRace()
    {
        Context.isPlaying = false;
        PopupTut.Instance?.Close();
        GamePlayManager? match = GamePlayManager.Instance;
        if (match?.Joystick is not null)
        {
            match.Joystick.Enabled = false;
        }

        return match;
    }
}
