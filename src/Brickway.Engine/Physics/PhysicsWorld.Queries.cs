/*
 * Answers spatial questions in two stages: the broad phase gathers candidates into one shared
 * list, then exact geometry tests decide. Raycast runs its own loop and keeps the nearest hit,
 * while the sphere and box queries build a probe shape and hand it to Overlap. Both paths sync
 * moved colliders before asking the broad phase, and both filter through Accepts.
 */
using System.Numerics;

namespace Brickway.Engine.Physics;

/// <summary>Ray and overlap queries. They see every enabled collider, controllers included, filtered by a layer mask.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>How far an unbounded ray looks.</summary>
    public const float MaxRayDistance = 10000f;

    /// <summary>
    /// Scratch list shared by the queries to avoid allocating per call; its contents last only
    /// until the next query clears it.
    /// </summary>
    private readonly List<Collider> queryCandidates = new();

    /// <summary>The nearest collider along a ray. Colliders the ray starts inside are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        float length = direction.Length();
        // The negated comparisons also reject NaN, which a plain "length <= Tiny" would let
        // through.
        if (!(length > Geometry.Tiny) || !IsFinite(origin) || !(maxDistance > 0f))
        {
            return false;
        }

        float distance = MathF.Min(maxDistance, MaxRayDistance);
        // Motion spans the whole ray, so the t values below are fractions of it. With direction
        // (0, 0, 2) and distance 50, motion is (0, 0, 50), and t = 0.2 means 10 units.
        Vector3 motion = direction / length * distance;
        // Must precede the broad-phase query, which could otherwise look up a moved collider by
        // its old place.
        SyncTransforms();
        queryCandidates.Clear();
        BroadPhase.QuerySegment(origin, origin + motion, queryCandidates);
        float best = float.PositiveInfinity;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            Collider c = queryCandidates[i];
            if (!Accepts(c, layerMask, triggers))
            {
                continue;
            }

            ref readonly WorldShape s = ref c.Shape;
            bool met = s.Kind == ShapeKind.Box
                ? Geometry.RayBox(origin, motion, s.Bounds, out float t, out Vector3 n)
                : Geometry.RayCapsule(origin, motion, s.Center, s.HalfSegment, s.Radius, out t, out n);
            // On equal t the lower Id wins, so the answer does not depend on candidate order.
            if (met && (t < best || (t == best && c.Id < hit.Collider.Id)))
            {
                best = t;
                hit = new RaycastHit(c, origin + (motion * t), n, t * distance);
            }
        }

        return hit.Collider is not null;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders touching a sphere and returns how many there are.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.All, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        // A capsule with no segment is a sphere; a negative radius becomes 0, leaving a point.
        WorldShape sphere = WorldShape.Capsule(center, 0f, MathF.Max(0f, radius));
        Overlap(sphere, results, layerMask, triggers, firstOnly: false);
        return results.Count;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.All, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        queryCandidates.Clear();
        WorldShape sphere = WorldShape.Capsule(center, 0f, MathF.Max(0f, radius));
        return Overlap(sphere, null, layerMask, triggers, firstOnly: true);
    }

    /// <summary>Fills <paramref name="results"/> with the colliders touching a box and returns how many there are.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, int layerMask = LayerMask.All, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        results.Clear();
        Overlap(WorldShape.Box(Aabb.FromCenter(center, Vector3.Abs(halfExtents))), results, layerMask, triggers, firstOnly: false);
        return results.Count;
    }

    private bool Overlap(in WorldShape probe, List<Collider>? results, int layerMask, QueryTriggers triggers, bool firstOnly)
    {
        // Callers that pass a list have already cleared it, so a non-finite centre yields a count
        // of 0.
        if (!IsFinite(probe.Center))
        {
            return false;
        }

        SyncTransforms();
        queryCandidates.Clear();
        BroadPhase.Query(probe.Bounds, queryCandidates);
        bool any = false;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            Collider c = queryCandidates[i];
            // Overlapping bounds are not enough; a separation of exactly 0 counts as touching.
            if (Accepts(c, layerMask, triggers) && Geometry.Separation(probe, c.Shape, out _) <= 0f)
            {
                any = true;
                if (firstOnly)
                {
                    return true;
                }

                results?.Add(c);
            }
        }

        return any;
    }

    /// <summary>
    /// Layer 3 tests bit 8 of the mask. Layer 31 lands on the sign bit, hence "!= 0" rather than
    /// "&gt; 0".
    /// </summary>
    private static bool Accepts(Collider c, int layerMask, QueryTriggers triggers) =>
        c.Registered && (layerMask & (1 << (c.Node.Layer & 31))) != 0 && (triggers == QueryTriggers.Collide || !c.IsTrigger);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
