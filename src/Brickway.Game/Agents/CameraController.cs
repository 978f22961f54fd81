using System.Numerics;
using Brickway.Engine.Mathematics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Tweening;

namespace Brickway.Game.Agents;

/// <summary>
/// The race camera: follows the player's runner from behind and above, slides back along its own view as the stack
/// grows (and forward as it shrinks), and offers fixed framings for other moments.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>The camera keeps this sideways offset from the runner whatever the authored offsets say.</summary>
    public const float SideOffset = 0.06f;

    /// <summary>Pull-back per frame towards its goal, as a rate per second.</summary>
    public const float PullBackRate = 4f;

    public Camera? camera;
    public Character? target;
    public Vector3 positionOffsetIngame = new(0f, 13f, -10f);
    public Vector3 positionOffsetPrestart = new(0f, 6f, -7f);

    private Vector3 cameraPosition;
    private Tween? moveToPositionTween;
    private bool isFollowing = true;
    private Vector3 newPositionOffset;
    // Matches the starting offset (no pull-back yet); the camera eases back to its first goal from there.
    private float distance;
    private Action? followOn;

    public Camera? Camera => camera;

    public bool IsFollowing => isFollowing;

    /// <summary>The offset from the runner in use now (its x is not used).</summary>
    public Vector3 NewPositionOffset => newPositionOffset;

    /// <summary>The pull-back along the view, in units.</summary>
    public float Distance => distance;

    public void SetFollow(bool isFollow)
    {
        if (isFollow && target is null)
        {
            Runtime.Log.Error("isFollow is set to true but there is no target is set! SetTargetFollow must be called first!");
        }

        isFollowing = isFollow;
    }

    public void Init()
    {
    }

    public void SetTargetFollow(Character character)
    {
        target = character;
        newPositionOffset = positionOffsetIngame;
        distance = Vector3.Distance(Node.Position, character.Node.Position);
        moveToPositionTween?.Kill();
        moveToPositionTween = null;
    }

    /// <summary>Slides the camera back by a third of a unit per brick carried, easing in.</summary>
    public void ModifyFieldOfView()
    {
        if (target is null || !isFollowing)
        {
            return;
        }

        Vector3 away = Node.Position - target.Node.Position;
        Vector3 dir = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.Normalize(positionOffsetIngame);
        float goal = (target.BlockCount / 3f) + 0.5f;
        if (goal == distance)
        {
            return;
        }

        distance = MathUtil.Lerp(distance, goal, MathUtil.Clamp01(Time.DeltaTime * PullBackRate));
        newPositionOffset = positionOffsetIngame + (dir * distance);
    }

    public void FollowTarget()
    {
        if (!isFollowing || target is null)
        {
            return;
        }

        Node.Position = target.Node.Position + new Vector3(SideOffset, newPositionOffset.Y, newPositionOffset.Z);
    }

    /// <summary>Share of the view the podium may fill, so its blocks and runners keep a margin from every edge.</summary>
    public const float PodiumFill = 0.8f;

    /// <summary>Height of a runner standing on a block, for the framing.</summary>
    public const float RunnerHeight = 2.3f;

    /// <summary>How far either side of a spot a block and its runner reach, across the view.</summary>
    private static readonly float[] PodiumSides = { -0.8f, 0.8f };

    /// <summary>
    /// Moves the camera, keeping the way it looks, to where the podium blocks and the runners on them fill most of
    /// the view whole, whatever the window's shape: the nearest place from which every block's foot and every
    /// runner's head lies inside <see cref="PodiumFill"/> of the view across and up.
    /// </summary>
    public void FramePodium(IReadOnlyList<Vector3> spots, float duration)
    {
        if (camera is null || spots.Count == 0)
        {
            return;
        }

        // The lens may sit below this node, turned and offset: frame with its own axes, and move this node so that
        // the lens lands where it must.
        SceneNode lens = camera.Node;
        Vector3 forward = lens.Forward;
        Vector3 right = lens.Right;
        Vector3 up = lens.Up;
        var points = new List<Vector3>(spots.Count * 4);
        foreach (Vector3 spot in spots)
        {
            // The block's foot and the runner's head, a little to either side.
            foreach (float side in PodiumSides)
            {
                points.Add(spot + (right * side) - new Vector3(0f, 1f, 0f));
                points.Add(spot + (right * side) + new Vector3(0f, RunnerHeight, 0f));
            }
        }

        Vector3 center = Vector3.Zero;
        foreach (Vector3 p in points)
        {
            center += p;
        }

        center /= points.Count;
        float tanUp = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f) * PodiumFill;
        float tanAcross = tanUp * camera.Aspect;
        float distance = 1f;
        foreach (Vector3 p in points)
        {
            Vector3 d = p - center;
            float depth = Vector3.Dot(d, forward);
            distance = MathF.Max(distance, (MathF.Abs(Vector3.Dot(d, right)) / tanAcross) - depth);
            distance = MathF.Max(distance, (MathF.Abs(Vector3.Dot(d, up)) / tanUp) - depth);
        }

        Node.TweenPosition(center - (forward * distance) - (lens.Position - Node.Position), duration);
    }

    /// <summary>A quick move into the race framing; following resumes when it arrives.</summary>
    public void RunAnimationWhenPlay()
    {
        if (target is null)
        {
            return;
        }

        cameraPosition = target.Node.Position + newPositionOffset;
        moveToPositionTween?.Kill();
        followOn ??= () => SetFollow(true);
        moveToPositionTween = Node.TweenPosition(cameraPosition, 0.2f).OnComplete(followOn);
        Node.TweenRotation(new Vector3(43.2f, 0f, 0f), 0.2f);
    }

    public void SetupCameraModeSeekPrestartGame()
    {
        if (target is null)
        {
            return;
        }

        Vector3 end = target.Node.Position + positionOffsetPrestart;
        isFollowing = false;
        Node.KillTweens();
        Node.TweenPosition(end, 0.5f);
        Node.TweenRotation(new Vector3(66f, 0f, 0f), 0.5f);
    }

    public void SetupCameraInLobby()
    {
        moveToPositionTween?.Kill();
        moveToPositionTween = null;
        isFollowing = false;
        Node.Position = Vector3.Zero;
        Node.EulerAngles = new Vector3(45f, 0f, 0f);
    }

    protected override void OnCreate()
    {
        camera ??= GetComponent<Camera>();
        newPositionOffset = positionOffsetIngame;
    }

    protected override void LateUpdate()
    {
        FinishFollowingTweens();
        ModifyFieldOfView();
        FollowTarget();
    }

    /// <summary>Re-aims a running move at where the runner is now, so the move into the race framing lands on it.</summary>
    private void FinishFollowingTweens()
    {
        if (moveToPositionTween is null || !moveToPositionTween.IsActive || target is null)
        {
            return;
        }

        Vector3 p = target.Node.Position + newPositionOffset;
        if (p != cameraPosition)
        {
            cameraPosition = p;
            moveToPositionTween.ChangeValues(Node.Position, p);
        }
    }
}
