/*
 * Finds what the controller would meet along a straight motion, for the move code to act on.
 * SweepNearest takes candidates from the broad phase, filters them through Blocks, times each with
 * SweepOne and leaves those met together in ties, which callers must read before the next sweep
 * clears it. SupportNormal then tells which of them can be stood on, and Record queues the hits in
 * pending. Throughout, half includes the rounded end, so half - r is the capsule's half segment.
 */
using System.Numerics;

namespace Brickway.Engine.Physics;

/// <summary>
/// The controller's sweeps. Against boxes it is a standing cylinder (flat feet on step tops, exact ledge heights);
/// against capsules it is the capsule it shows to everything else.
/// </summary>
public sealed partial class CharacterController
{
    /// <summary>The earliest contact along <paramref name="motion"/>; <see cref="ties"/> holds every collider met then.</summary>
    private bool SweepNearest(Vector3 c, float r, float half, Vector3 motion, out float bestT, out Vector3 bestNormal)
    {
        ties.Clear();
        bestT = float.PositiveInfinity;
        bestNormal = Vector3.Zero;
        float length = motion.Length();
        if (length < Geometry.Tiny)
        {
            return false;
        }

        var extent = new Vector3(r, half, r);
        Aabb swept = Aabb.FromCenter(c, extent).Encapsulate(Aabb.FromCenter(c + motion, extent)).Expanded(0.01f);
        candidates.Clear();
        Runtime.Physics.BroadPhase.Query(swept, candidates);
        // Hit times are fractions of the motion, so the distance tolerance is divided by its
        // length: 0.0001 over a motion of 2 gives 0.00005.
        float tie = TieTolerance / length;
        for (int i = 0; i < candidates.Count; i++)
        {
            Collider other = candidates[i];
            if (!Blocks(other) || !SweepOne(c, r, half, motion, other, out float t, out Vector3 n))
            {
                continue;
            }

            if (t < bestT - tie)
            {
                ties.Clear();
                ties.Add(other);
                bestT = t;
                bestNormal = n;
            }
            else if (t <= bestT + tie)
            {
                // bestT stays put here, so near hits cannot shift the tie window. Sorting by Id
                // makes the lowest Id's normal the one returned, not that of whichever candidate
                // came first.
                InsertById(other);
                if (other == ties[0])
                {
                    bestNormal = n;
                }
            }
        }

        return ties.Count > 0;
    }

    private void InsertById(Collider other)
    {
        int at = ties.Count;
        while (at > 0 && ties[at - 1].Id > other.Id)
        {
            at--;
        }

        ties.Insert(at, other);
    }

    private bool SweepOne(Vector3 c, float r, float half, Vector3 motion, Collider other, out float t, out Vector3 n)
    {
        float separation = SeparationFrom(c, r, half, other, out Vector3 n0);
        if (separation <= TouchTolerance)
        {
            // Already touching: a hit only when moving into it, so that sliding along it stays free.
            t = 0f;
            n = n0;
            return Vector3.Dot(motion, n0) < -1e-7f * motion.Length();
        }

        ref readonly WorldShape s = ref other.Shape;
        // Two upright capsules reduce to a ray against one capsule with half segments and radii
        // summed: 0.5 + 0.5 and 0.5 + 0.3 give 1 and 0.8.
        return s.Kind == ShapeKind.Box
            ? Geometry.SweepCylinderBox(c, half, r, motion, s.Bounds, out t, out n)
            : Geometry.RayCapsule(c, motion, s.Center, (half - r) + s.HalfSegment, r + s.Radius, out t, out n);
    }

    private static float SeparationFrom(Vector3 c, float r, float half, Collider other, out Vector3 n)
    {
        ref readonly WorldShape s = ref other.Shape;
        return s.Kind == ShapeKind.Box
            ? Geometry.CylinderBox(c, half, r, s.Bounds, out n)
            : Geometry.CapsuleCapsule(c, half - r, r, s.Center, s.HalfSegment, s.Radius, out n);
    }

    /// <summary>Whether <paramref name="other"/> holds the controller up from below, and the normal it pushes along.</summary>
    private static bool SupportNormal(Vector3 c, float r, float half, Collider other, out Vector3 n)
    {
        ref readonly WorldShape s = ref other.Shape;
        if (s.Kind == ShapeKind.Box)
        {
            n = Vector3.UnitY;
            // A box supports only when its top is no higher than the feet, within tolerance, so
            // one met from the side does not count.
            return s.Bounds.Max.Y <= (c.Y - half) + TouchTolerance;
        }

        Geometry.CapsuleCapsule(c, half - r, r, s.Center, s.HalfSegment, s.Radius, out n);
        // The normal must lean upwards, by about 3 degrees or more.
        return n.Y > 0.05f;
    }

    private bool Blocks(Collider other)
    {
        if (other == this || other.Node == Node || other.IsTrigger || !other.Registered)
        {
            return false;
        }

        if (other is CharacterController controller && !controller.DetectCollisions)
        {
            return false;
        }

        return Runtime.Physics.LayersCollide(Node.Layer, other.Node.Layer);
    }

    /// <summary>
    /// The first record of a collider wins: Move probes the ground before travelling, so a floor
    /// met again later keeps its probe point and normal.
    /// </summary>
    private void Record(Collider other, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Collider == other)
            {
                return;
            }
        }

        pending.Add(new ControllerHit(this, other, point, normal, moveDirection, moveLength));
    }
}
