/*
 * Measures how far apart two shapes are, or how deep they overlap, and which way to push the first
 * one out. Separation picks the routine for the pair of kinds: BoxBox, CapsuleBox, CylinderBox or
 * CapsuleCapsule. The routines measure a gap while the shapes are apart and, for pairs with a box,
 * look for the shallowest way out once they overlap deeply, mostly by offering each direction to
 * Consider. There is no shared state; the Tiny threshold also serves the ray and sweep tests.
 */
using System.Numerics;

namespace Brickway.Engine.Physics;

/// <summary>
/// Distances and penetrations between boxes and upright capsules. Every normal returned pushes the first shape away
/// from the second; a negative separation is the depth of penetration.
/// </summary>
internal static partial class Geometry
{
    /// <summary>
    /// Lengths at or below this are too short to give a direction, so the code falls back to a
    /// fixed normal or another method instead of dividing by them.
    /// </summary>
    public const float Tiny = 1e-6f;

    public static float Separation(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        if (a.Kind == ShapeKind.Box)
        {
            if (b.Kind == ShapeKind.Box)
            {
                return BoxBox(a.Bounds, b.Bounds, out normal);
            }

            // The helpers take the round shape first, so here the arguments are swapped and the
            // normal is negated to push a again. A flat-ended shape reaches HalfSegment + Radius
            // from its centre, which becomes the cylinder's half height.
            float s = b.FlatEnds
                ? CylinderBox(b.Center, b.HalfSegment + b.Radius, b.Radius, a.Bounds, out Vector3 n)
                : CapsuleBox(b.Center, b.HalfSegment, b.Radius, a.Bounds, out n);
            normal = -n;
            return s;
        }

        if (b.Kind == ShapeKind.Box)
        {
            return a.FlatEnds
                ? CylinderBox(a.Center, a.HalfSegment + a.Radius, a.Radius, b.Bounds, out normal)
                : CapsuleBox(a.Center, a.HalfSegment, a.Radius, b.Bounds, out normal);
        }

        // Between two round shapes FlatEnds plays no part: both are measured as capsules.
        return CapsuleCapsule(a.Center, a.HalfSegment, a.Radius, b.Center, b.HalfSegment, b.Radius, out normal);
    }

    public static float BoxBox(in Aabb a, in Aabb b, out Vector3 normal)
    {
        // On each axis the larger of the two one-sided gaps is the true one: positive when apart,
        // negative when overlapping. For a over [0, 2] and b over [1.5, 4] it is max(-0.5, -4) =
        // -0.5.
        float gx = MathF.Max(b.Min.X - a.Max.X, a.Min.X - b.Max.X);
        float gy = MathF.Max(b.Min.Y - a.Max.Y, a.Min.Y - b.Max.Y);
        float gz = MathF.Max(b.Min.Z - a.Max.Z, a.Min.Z - b.Max.Z);
        Vector3 towardA = a.Center - b.Center;
        if (gx < 0f && gy < 0f && gz < 0f)
        {
            // The shallowest axis is the cheapest way out.
            if (-gx <= -gy && -gx <= -gz)
            {
                // The push goes to the side on which a's centre already lies; equal centres go to
                // the positive side.
                normal = new Vector3(towardA.X >= 0f ? 1f : -1f, 0f, 0f);
                return gx;
            }

            if (-gy <= -gz)
            {
                normal = new Vector3(0f, towardA.Y >= 0f ? 1f : -1f, 0f);
                return gy;
            }

            normal = new Vector3(0f, 0f, towardA.Z >= 0f ? 1f : -1f);
            return gz;
        }

        // Only axes with a real gap count toward the distance, so gaps of 3 and 4 with overlap on
        // the third axis give 5. Boxes that exactly touch leave a zero vector, which reports 0 and
        // an upward normal.
        var gap = new Vector3(
            gx > 0f ? MathF.CopySign(gx, towardA.X) : 0f,
            gy > 0f ? MathF.CopySign(gy, towardA.Y) : 0f,
            gz > 0f ? MathF.CopySign(gz, towardA.Z) : 0f);
        float distance = gap.Length();
        normal = distance > Tiny ? gap / distance : Vector3.UnitY;
        return distance;
    }

    /// <summary>Closest points between the vertical segment through <paramref name="center"/> and a box.</summary>
    public static float SegmentBoxDistance(Vector3 center, float half, in Aabb box, out Vector3 onSegment, out Vector3 onBox)
    {
        float qx = Math.Clamp(center.X, box.Min.X, box.Max.X);
        float qz = Math.Clamp(center.Z, box.Min.Z, box.Max.Z);
        float y0 = center.Y - half;
        float y1 = center.Y + half;
        float sy;
        float by;
        if (y1 < box.Min.Y)
        {
            sy = y1;
            by = box.Min.Y;
        }
        else if (y0 > box.Max.Y)
        {
            sy = y0;
            by = box.Max.Y;
        }
        else
        {
            // Where the heights overlap, any shared height gives the same distance; the middle of
            // the shared range is used. A segment over 0 to 2 and a box over 1 to 5 meet at 1.5.
            sy = 0.5f * (MathF.Max(y0, box.Min.Y) + MathF.Min(y1, box.Max.Y));
            by = sy;
        }

        onSegment = new Vector3(center.X, sy, center.Z);
        onBox = new Vector3(qx, by, qz);
        return Vector3.Distance(onSegment, onBox);
    }

    public static float CapsuleBox(Vector3 center, float half, float radius, in Aabb box, out Vector3 normal)
    {
        float distance = SegmentBoxDistance(center, half, box, out Vector3 onSegment, out Vector3 onBox);
        // While the core segment is outside the box, the direction between the closest points is
        // reliable even if the rounded surface already overlaps; the result is then simply
        // negative.
        if (distance > Tiny)
        {
            normal = (onSegment - onBox) / distance;
            return distance - radius;
        }

        // The core segment is inside the box: leave through the nearest side, counting the radius.
        float best = (box.Max.X - center.X) + radius;
        normal = Vector3.UnitX;
        // Each way out has to clear the radius as well. In a box from -1 to 1, a core at x = 0.7
        // with radius 0.5 needs 0.3 + 0.5 = 0.8 to leave through the positive side.
        Consider(ref best, ref normal, (center.X - box.Min.X) + radius, -Vector3.UnitX);
        Consider(ref best, ref normal, (box.Max.Z - center.Z) + radius, Vector3.UnitZ);
        Consider(ref best, ref normal, (center.Z - box.Min.Z) + radius, -Vector3.UnitZ);
        // Going up, the lower end of the segment must clear the top; going down, the upper end
        // must clear the bottom.
        Consider(ref best, ref normal, (box.Max.Y - (center.Y - half)) + radius, Vector3.UnitY);
        Consider(ref best, ref normal, ((center.Y + half) - box.Min.Y) + radius, -Vector3.UnitY);
        return -best;
    }

    public static float CapsuleCapsule(Vector3 ca, float ha, float ra, Vector3 cb, float hb, float rb, out Vector3 normal)
    {
        float a0 = ca.Y - ha;
        float a1 = ca.Y + ha;
        float b0 = cb.Y - hb;
        float b1 = cb.Y + hb;
        // The signed height gap between the core segments, or 0 where their heights overlap. For a
        // over 0 to 1 and b over 3 to 4 it is -2, pointing from b down to a.
        float dy = a1 < b0 ? a1 - b0 : a0 > b1 ? a0 - b1 : 0f;
        var d = new Vector3(ca.X - cb.X, dy, ca.Z - cb.Z);
        float distance = d.Length();
        // Cores that cross or share an axis give no direction, so the push goes along x.
        normal = distance > Tiny ? d / distance : Vector3.UnitX;
        return distance - ra - rb;
    }

    /// <summary>
    /// Separation of a standing cylinder (centre, half height, radius) from a box. Character controllers meet boxes as
    /// cylinders, so they stand square on step tops and a ledge's height is exactly its top above their feet.
    /// </summary>
    public static float CylinderBox(Vector3 center, float halfHeight, float radius, in Aabb box, out Vector3 normal)
    {
        // Height of the cylinder's bottom above the box top; negative when the bottom is lower.
        // gapDown is the same measure for the cylinder's top below the box.
        float gapUp = (center.Y - halfHeight) - box.Max.Y;
        float gapDown = box.Min.Y - (center.Y + halfHeight);
        float qx = Math.Clamp(center.X, box.Min.X, box.Max.X);
        float qz = Math.Clamp(center.Z, box.Min.Z, box.Max.Z);
        float dx = center.X - qx;
        float dz = center.Z - qz;
        float planar = MathF.Sqrt((dx * dx) + (dz * dz));
        Vector3 planarNormal;
        float gapSide;
        if (planar > Tiny)
        {
            planarNormal = new Vector3(dx / planar, 0f, dz / planar);
            gapSide = planar - radius;
        }
        else
        {
            // The axis stands within the box's footprint, so the sideways way out is through the
            // nearest of four sides, plus the radius.
            float inside = box.Max.X - center.X;
            planarNormal = Vector3.UnitX;
            Consider(ref inside, ref planarNormal, center.X - box.Min.X, -Vector3.UnitX);
            Consider(ref inside, ref planarNormal, box.Max.Z - center.Z, Vector3.UnitZ);
            Consider(ref inside, ref planarNormal, center.Z - box.Min.Z, -Vector3.UnitZ);
            gapSide = -inside - radius;
        }

        float gapVertical = MathF.Max(gapUp, gapDown);
        Vector3 verticalNormal = gapUp >= gapDown ? Vector3.UnitY : -Vector3.UnitY;
        if (gapVertical > 0f || gapSide > 0f)
        {
            // Clear both vertically and sideways, the nearest points are on the cylinder's rim and
            // the box's edge, so the distance is the diagonal of the two gaps.
            if (gapVertical > 0f && gapSide > 0f)
            {
                float distance = MathF.Sqrt((gapVertical * gapVertical) + (gapSide * gapSide));
                normal = Vector3.Normalize((verticalNormal * gapVertical) + (planarNormal * gapSide));
                return distance;
            }

            // Exactly one gap is positive here, and that one separates the shapes.
            normal = gapVertical > gapSide ? verticalNormal : planarNormal;
            return MathF.Max(gapVertical, gapSide);
        }

        // Overlapping: out by the shallowest of up, down and sideways.
        float depth = -gapSide;
        normal = planarNormal;
        // Both gaps are zero or less here, so their negatives are depths. A tie keeps the sideways
        // push, because Consider replaces only on a strictly smaller value.
        Consider(ref depth, ref normal, -gapUp, Vector3.UnitY);
        Consider(ref depth, ref normal, -gapDown, -Vector3.UnitY);
        return -depth;
    }

    public static float PointBoxDistance(Vector3 point, in Aabb box) => Vector3.Distance(point, box.ClosestPoint(point));

    /// <summary>
    /// Measures to the core segment itself, without taking off a radius. A negative half would make
    /// Math.Clamp throw.
    /// </summary>
    public static float PointSegmentDistance(Vector3 point, Vector3 center, float half)
    {
        var onSegment = new Vector3(center.X, Math.Clamp(point.Y, center.Y - half, center.Y + half), center.Z);
        return Vector3.Distance(point, onSegment);
    }

    /// <summary>
    /// Keeps the smaller depth together with its normal, so the two cannot drift apart; on a tie
    /// the earlier candidate stays.
    /// </summary>
    private static void Consider(ref float best, ref Vector3 normal, float candidate, Vector3 candidateNormal)
    {
        if (candidate < best)
        {
            best = candidate;
            normal = candidateNormal;
        }
    }
}
