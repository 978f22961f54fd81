using System.Numerics;
using Brickway.Engine.Mathematics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Tweening;

/// <summary>A node's rotation towards target Euler angles, world or local, the short way round or by the numbers.</summary>
internal sealed class RotationTween : Tween
{
    // Angles read back from a rotation carry float noise; within this of a half turn counts as exactly half.
    private const float HalfTurnTolerance = 0.01f;

    private readonly SceneNode node;
    private readonly bool local;
    private readonly RotateMode mode;
    private Vector3 start;
    private Vector3 end;
    private Vector3 delta;

    public RotationTween(TweenManager manager, SceneNode node, bool local, Vector3 endEuler, RotateMode mode, float duration)
        : base(manager, duration, node)
    {
        this.node = node;
        this.local = local;
        this.mode = mode;
        end = endEuler;
    }

    /// <summary>The signed turn from <paramref name="from"/> to <paramref name="to"/> the short way; a half turn goes the way the numbers point.</summary>
    public static float ShortestTurn(float from, float to)
    {
        float raw = to - from;
        float d = MathUtil.DeltaAngle(from, to);
        if (MathF.Abs(MathF.Abs(d) - 180f) < HalfTurnTolerance)
        {
            d = raw < 0f ? -180f : 180f;
        }

        return d;
    }

    public override void ChangeStartValue(Vector3 start)
    {
        this.start = start;
        StartValueGiven();
        Aim();
    }

    public override void ChangeEndValue(Vector3 end)
    {
        this.end = end;
        Aim();
    }

    private protected override bool IsTargetAlive => SceneNode.Alive(node);

    private protected override void CaptureStart()
    {
        start = local ? node.LocalEulerAngles : node.EulerAngles;
        Aim();
    }

    private protected override void Apply(float t)
    {
        Quaternion rotation = MathUtil.FromEuler(start + (delta * t));
        if (local)
        {
            node.LocalRotation = rotation;
        }
        else
        {
            node.Rotation = rotation;
        }
    }

    private void Aim() => delta = mode == RotateMode.Unclamped
        ? end - start
        : new Vector3(ShortestTurn(start.X, end.X), ShortestTurn(start.Y, end.Y), ShortestTurn(start.Z, end.Z));
}
