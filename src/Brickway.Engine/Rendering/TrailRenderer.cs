using System.Numerics;
using Brickway.Engine.Mathematics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving node: it records the node's position each frame while emitting and forgets points older
/// than <see cref="Lifetime"/>. Points live in a fixed ring, so a trail never allocates after creation.
/// </summary>
public sealed class TrailRenderer : Component
{
    private const int Capacity = 64;
    private readonly Vector3[] points = new Vector3[Capacity];
    private readonly float[] times = new float[Capacity];
    private int head;
    private int count;

    /// <summary>Seconds a point stays on the trail.</summary>
    public float Lifetime { get; set; } = 0.35f;

    public float StartWidth { get; set; } = 0.35f;

    public float EndWidth { get; set; }

    public Gradient Colors { get; set; } = new(Color.White, Color.White.WithAlpha(0f));

    /// <summary>Whether new points are recorded; the host draws the trail only while it is shown.</summary>
    public bool Emitting { get; set; } = true;

    public bool Shown { get; set; } = true;

    /// <summary>Points on the trail, oldest first.</summary>
    public int PointCount => count;

    public Vector3 GetPoint(int i) => points[(head - count + i + Capacity) % Capacity];

    /// <summary>Age of point <paramref name="i"/> as a fraction of the lifetime (0 new, 1 about to vanish).</summary>
    public float GetAge(int i)
    {
        float born = times[(head - count + i + Capacity) % Capacity];
        return Lifetime > 0f ? MathUtil.Clamp01((Time.Time - born) / Lifetime) : 1f;
    }

    /// <summary>Forgets every recorded point, so a reused object does not draw a streak from where it was.</summary>
    public void Clear()
    {
        head = 0;
        count = 0;
    }

    protected override void OnEnable() => Runtime.Registry<TrailRenderer>().Add(this);

    protected override void OnDisable() => Runtime.Registry<TrailRenderer>().Remove(this);

    protected override void LateUpdate()
    {
        float now = Time.Time;
        while (count > 0 && now - times[(head - count + Capacity) % Capacity] > Lifetime)
        {
            count--;
        }

        if (!Emitting)
        {
            return;
        }

        Vector3 p = Node.Position;
        if (count > 0 && Vector3.DistanceSquared(points[(head - 1 + Capacity) % Capacity], p) < 0.0025f)
        {
            return;
        }

        points[head] = p;
        times[head] = now;
        head = (head + 1) % Capacity;
        if (count < Capacity)
        {
            count++;
        }
    }
}
