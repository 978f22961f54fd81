using System.Numerics;

namespace Brickway.Engine.Animation;

/// <summary>
/// The keys of one property of one node. Between keys the value follows a smooth cubic through its neighbours; a
/// looping clip wraps its tangents around (its first and last keys should agree), a one-shot clip eases into its ends.
/// </summary>
internal sealed class AnimationTrack
{
    private readonly float[] times;
    private readonly Vector3[] values;
    private readonly Vector3[] tangents;

    public AnimationTrack(string path, TrackProperty property, Keyframe[] keys, bool loop)
    {
        Path = path;
        Property = property;
        Keyframe[] sorted = (Keyframe[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        times = new float[sorted.Length];
        values = new Vector3[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            times[i] = sorted[i].Time;
            values[i] = sorted[i].Value;
        }

        tangents = new Vector3[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            tangents[i] = Tangent(i, loop);
        }
    }

    public string Path { get; }

    public TrackProperty Property { get; }

    public Vector3 Sample(float time)
    {
        int n = times.Length;
        if (n == 1 || time <= times[0])
        {
            return values[0];
        }

        if (time >= times[n - 1])
        {
            return values[n - 1];
        }

        int i = 0;
        while (times[i + 1] <= time)
        {
            i++;
        }

        float h = times[i + 1] - times[i];
        float s = (time - times[i]) / h;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        return (values[i] * h00) + (tangents[i] * (h10 * h)) + (values[i + 1] * h01) + (tangents[i + 1] * (h11 * h));
    }

    private Vector3 Tangent(int i, bool loop)
    {
        int n = times.Length;
        if (n < 2)
        {
            return Vector3.Zero;
        }

        if (i > 0 && i < n - 1)
        {
            return (values[i + 1] - values[i - 1]) / (times[i + 1] - times[i - 1]);
        }

        if (!loop || n < 3)
        {
            return Vector3.Zero;
        }

        // The loop seam: the key after the first and the key before the last are the neighbours.
        float span = (times[1] - times[0]) + (times[n - 1] - times[n - 2]);
        return span > 0f ? (values[1] - values[n - 2]) / span : Vector3.Zero;
    }
}
