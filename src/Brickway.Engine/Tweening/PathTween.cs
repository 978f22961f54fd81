/*
 * Moves a node along a chain of points, with the start in slot 0 and the waypoints after it.
 * Measure keeps the running length up to each point and must run again whenever a point changes,
 * because Apply turns progress into a distance and looks up its segment there.
 */
using System.Numerics;
using Brickway.Engine.Mathematics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Tweening;

/// <summary>
/// A node's world position along straight segments from where it is through the given points, at constant speed over
/// the whole path (the ease shapes the progress along the full length).
/// </summary>
internal sealed class PathTween : Tween
{
    private readonly SceneNode node;
    private readonly Vector3[] points;
    private readonly float[] distances;
    private float totalLength;

    public PathTween(TweenManager manager, SceneNode node, ReadOnlySpan<Vector3> waypoints, float duration)
        : base(manager, duration, node)
    {
        this.node = node;
        // The extra slot is for the start, filled by CaptureStart or ChangeStartValue before Apply
        // first runs.
        points = new Vector3[waypoints.Length + 1];
        waypoints.CopyTo(points.AsSpan(1));
        distances = new float[points.Length];
    }

    public override void ChangeStartValue(Vector3 start)
    {
        points[0] = start;
        StartValueGiven();
        Measure();
    }

    public override void ChangeEndValue(Vector3 end)
    {
        points[^1] = end;
        Measure();
    }

    private protected override bool IsTargetAlive => SceneNode.Alive(node);

    private protected override void CaptureStart()
    {
        points[0] = node.Position;
        Measure();
    }

    private void Measure()
    {
        totalLength = 0f;
        distances[0] = 0f;
        for (int i = 1; i < points.Length; i++)
        {
            totalLength += Vector3.Distance(points[i - 1], points[i]);
            distances[i] = totalLength;
        }
    }

    private protected override void Apply(float t)
    {
        // With no waypoints, or all points in one place, there is no length to divide by.
        if (points.Length == 1 || totalLength <= 0f)
        {
            node.Position = points[^1];
            return;
        }

        // Clamping means an overshooting ease stops at the path's ends.
        float along = MathUtil.Clamp01(t) * totalLength;
        int segment = 1;
        // With distances 0, 3, 7 and t 0.5, along is 3.5, which gives segment 2 and f = 0.5 / 4 =
        // 0.125.
        while (segment < points.Length - 1 && distances[segment] < along)
        {
            segment++;
        }

        float length = distances[segment] - distances[segment - 1];
        float f = length > 0f ? (along - distances[segment - 1]) / length : 1f;
        node.Position = Vector3.Lerp(points[segment - 1], points[segment], MathUtil.Clamp01(f));
    }
}
