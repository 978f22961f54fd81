/*
 * Computes when a moving point or standing cylinder enters a sphere, upright capsule or box, as a
 * fraction of its motion, and for capsules and boxes also the normal of the surface met.
 * RayCapsule splits its shape into a side and two end spheres and leaves the spheres to RaySphere.
 * SweepCylinderBox shrinks the cylinder to its centre and grows the box instead, then intersects a
 * vertical interval of t with a horizontal one from RayRoundedRect, which builds on Slab and
 * RayCircle. The methods keep no state, and their outputs are meaningful only when they return
 * true.
 */
using System.Numerics;

namespace Brickway.Engine.Physics;

/// <summary>
/// Rays and sweeps. A ray is origin + t × motion for t in [0, 1]; an origin already inside the target is not a hit
/// (callers test initial overlap themselves, where they care).
/// </summary>
internal static partial class Geometry
{
    /// <summary>
    /// Solves a·t² + 2b·t + c = 0 for the smaller root. From x = -3 with motion 4 toward a unit
    /// sphere at 0: a = 16, b = -12, c = 8, disc = 16, so t = (12 - 4) / 16 = 0.5, which is x = -1.
    /// </summary>
    public static bool RaySphere(Vector3 origin, Vector3 motion, Vector3 center, float radius, out float t)
    {
        t = 0f;
        Vector3 oc = origin - center;
        float a = Vector3.Dot(motion, motion);
        if (a < Tiny * Tiny)
        {
            return false;
        }

        float b = Vector3.Dot(oc, motion);
        float c = Vector3.Dot(oc, oc) - (radius * radius);
        // c is the squared distance to the centre less the squared radius, so zero or less means
        // the origin is on or in the sphere.
        if (c <= 0f)
        {
            return false;
        }

        float disc = (b * b) - (a * c);
        // A negative disc means the line misses the sphere; b at or above zero means the motion
        // does not approach the centre.
        if (disc < 0f || b >= 0f)
        {
            return false;
        }

        t = (-b - MathF.Sqrt(disc)) / a;
        return t >= 0f && t <= 1f;
    }

    /// <summary>A ray against an upright capsule: the first entry into its finite side or either end sphere.</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 motion, Vector3 center, float half, float radius, out float t, out Vector3 normal)
    {
        float best = float.PositiveInfinity;
        float y0 = center.Y - half;
        float y1 = center.Y + half;

        float ox = origin.X - center.X;
        float oz = origin.Z - center.Z;
        float a = (motion.X * motion.X) + (motion.Z * motion.Z);
        float c = (ox * ox) + (oz * oz) - (radius * radius);
        // The side is tested as an endless vertical cylinder, which needs horizontal motion and an
        // origin outside its circle. A vertical ray, or one starting within that column, can only
        // meet the end spheres.
        if (a > Tiny * Tiny && c > 0f)
        {
            float b = (ox * motion.X) + (oz * motion.Z);
            float disc = (b * b) - (a * c);
            if (disc >= 0f && b < 0f)
            {
                float side = (-b - MathF.Sqrt(disc)) / a;
                float y = origin.Y + (side * motion.Y);
                // The endless cylinder counts only between the two sphere centres; above or below
                // them the spheres form the surface.
                if (side >= 0f && side <= 1f && y >= y0 && y <= y1)
                {
                    best = side;
                }
            }
        }

        if (RaySphere(origin, motion, new Vector3(center.X, y0, center.Z), radius, out float s0) && s0 < best)
        {
            best = s0;
        }

        // With a half length of zero both end spheres coincide, so the second test would only
        // repeat the first.
        if (half > 0f && RaySphere(origin, motion, new Vector3(center.X, y1, center.Z), radius, out float s1) && s1 < best)
        {
            best = s1;
        }

        if (float.IsPositiveInfinity(best))
        {
            t = 0f;
            normal = Vector3.Zero;
            return false;
        }

        t = best;
        Vector3 p = origin + (motion * t);
        // The nearest point of the core segment gives the normal for side and ends alike: level
        // with the hit on the side, clamped to a sphere centre at the ends.
        var axis = new Vector3(center.X, Math.Clamp(p.Y, y0, y1), center.Z);
        Vector3 n = p - axis;
        float length = n.Length();
        // With a radius near zero the hit lies on the axis and has no outward direction, so the
        // normal faces back along the motion.
        normal = length > Tiny ? n / length : -Vector3.Normalize(motion);
        return true;
    }

    /// <summary>A ray against a box by slabs; the normal is that of the face entered.</summary>
    public static bool RayBox(Vector3 origin, Vector3 motion, in Aabb box, out float t, out Vector3 normal)
    {
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        int enterAxis = -1;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis];
            float d = motion[axis];
            float lo = box.Min[axis];
            float hi = box.Max[axis];
            // Without motion on this axis there is nothing to divide by: the origin is either
            // between the two faces for the whole ray or never.
            if (MathF.Abs(d) < Tiny)
            {
                if (o < lo || o > hi)
                {
                    t = 0f;
                    normal = Vector3.Zero;
                    return false;
                }

                continue;
            }

            float t1 = (lo - o) / d;
            float t2 = (hi - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            // The last slab entered is where the ray gets into the box, so its axis gives the
            // normal. The strict comparison lets the earlier axis win a tie, as when the ray meets
            // an edge exactly.
            if (t1 > enter)
            {
                enter = t1;
                enterAxis = axis;
            }

            exit = MathF.Min(exit, t2);
        }

        t = enter;
        normal = Vector3.Zero;
        // An axis of -1 means no motion at all, enter past exit means the slabs are never all
        // occupied at once, and a negative enter means the origin is inside or the box lies
        // behind.
        if (enterAxis < 0 || enter > exit || enter < 0f || enter > 1f)
        {
            return false;
        }

        normal[enterAxis] = motion[enterAxis] > 0f ? -1f : 1f;
        return true;
    }

    /// <summary>
    /// Sweeps a standing cylinder against a box: a ray from its centre against the box grown by the half height on y
    /// and by the radius, with rounded vertical edges, on x and z.
    /// </summary>
    public static bool SweepCylinderBox(Vector3 center, float halfHeight, float radius, Vector3 motion, in Aabb box, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        // These are the heights of the cylinder's centre at which it just touches the box from
        // below and from above. With half height 1 and the box top at 0, a centre falling from 3
        // by 4 reaches hi = 1 at t = 0.5.
        float lo = box.Min.Y - halfHeight;
        float hi = box.Max.Y + halfHeight;
        float yEnter;
        float yExit;
        if (MathF.Abs(motion.Y) < Tiny)
        {
            if (center.Y <= lo || center.Y >= hi)
            {
                return false;
            }

            // Level motion within the height range leaves the vertical interval unbounded, so the
            // horizontal one decides alone.
            yEnter = float.NegativeInfinity;
            yExit = float.PositiveInfinity;
        }
        else
        {
            float t1 = (lo - center.Y) / motion.Y;
            float t2 = (hi - center.Y) / motion.Y;
            yEnter = MathF.Min(t1, t2);
            yExit = MathF.Max(t1, t2);
        }

        if (!RayRoundedRect(center.X, center.Z, motion.X, motion.Z, box, radius, out float planarEnter, out float planarExit))
        {
            return false;
        }

        float enter = MathF.Max(yEnter, planarEnter);
        float exit = MathF.Min(yExit, planarExit);
        // The cylinder overlaps the box only while both intervals hold. Equal ends are a mere
        // graze and do not count, and neither does an overlap that began before the sweep.
        if (enter >= exit || enter < 0f || enter > 1f)
        {
            return false;
        }

        t = enter;
        // Whichever interval starts last names the surface met; a tie goes to the top or bottom
        // face.
        if (yEnter >= planarEnter)
        {
            normal = motion.Y > 0f ? -Vector3.UnitY : Vector3.UnitY;
            return true;
        }

        // For a side hit the normal runs from the nearest point of the box's footprint to the
        // cylinder's axis, so it is slanted at a corner and square on a flat side.
        Vector3 p = center + (motion * t);
        float dx = p.X - Math.Clamp(p.X, box.Min.X, box.Max.X);
        float dz = p.Z - Math.Clamp(p.Z, box.Min.Z, box.Max.Z);
        float length = MathF.Sqrt((dx * dx) + (dz * dz));
        normal = length > Tiny ? new Vector3(dx / length, 0f, dz / length) : Vector3.Normalize(new Vector3(-motion.X, 0f, -motion.Z));
        return true;
    }

    /// <summary>Entry and exit of a 2-D ray (x, z) through a rectangle grown by <paramref name="radius"/> with round corners.</summary>
    private static bool RayRoundedRect(float ox, float oz, float dx, float dz, in Aabb box, float radius, out float enter, out float exit)
    {
        enter = float.NegativeInfinity;
        exit = float.PositiveInfinity;
        float minX = box.Min.X;
        float maxX = box.Max.X;
        float minZ = box.Min.Z;
        float maxZ = box.Max.Z;
        // With no horizontal motion the axis is within the outline for all t or for none, so a
        // true result leaves the interval infinite.
        if ((dx * dx) + (dz * dz) < Tiny * Tiny)
        {
            float qx = Math.Clamp(ox, minX, maxX);
            float qz = Math.Clamp(oz, minZ, maxZ);
            float ex = ox - qx;
            float ez = oz - qz;
            return (ex * ex) + (ez * ez) < radius * radius;
        }

        if (!Slab(ox, dx, minX - radius, maxX + radius, ref enter, ref exit) || !Slab(oz, dz, minZ - radius, maxZ + radius, ref enter, ref exit))
        {
            return false;
        }

        if (enter >= exit)
        {
            return false;
        }

        // Where the grown rectangle is entered or left beside a corner, the true outline is that corner's circle.
        float px = ox + (dx * enter);
        float pz = oz + (dz * enter);
        if ((px < minX || px > maxX) && (pz < minZ || pz > maxZ))
        {
            // With radius 1 the grown rectangle's tip lies 1.41 from the box corner, 0.41 beyond
            // the round edge. A line entering there that misses the corner's circle passes the
            // whole outline by.
            if (!RayCircle(ox, oz, dx, dz, px < minX ? minX : maxX, pz < minZ ? minZ : maxZ, radius, out enter, out float cornerExit))
            {
                return false;
            }

            exit = MathF.Min(exit, cornerExit);
        }

        // The exit gets the same correction as the entry, possibly at a different corner.
        px = ox + (dx * exit);
        pz = oz + (dz * exit);
        if ((px < minX || px > maxX) && (pz < minZ || pz > maxZ))
        {
            if (!RayCircle(ox, oz, dx, dz, px < minX ? minX : maxX, pz < minZ ? minZ : maxZ, radius, out float cornerEnter, out exit))
            {
                return false;
            }

            enter = MathF.Max(enter, cornerEnter);
        }

        return enter < exit;
    }

    /// <summary>
    /// Narrows [enter, exit] to the time spent between lo and hi. False comes only from a line
    /// parallel to the slab and not strictly inside it; an interval that has become empty is left
    /// for the caller to notice.
    /// </summary>
    private static bool Slab(float o, float d, float lo, float hi, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < Tiny)
        {
            return o > lo && o < hi;
        }

        float t1 = (lo - o) / d;
        float t2 = (hi - o) / d;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        enter = MathF.Max(enter, t1);
        exit = MathF.Min(exit, t2);
        return true;
    }

    /// <summary>
    /// Gives both crossings of the endless line, unclamped, so they may lie outside [0, 1]. The
    /// motion must not be zero, since a divides; a tangent line counts as a miss.
    /// </summary>
    private static bool RayCircle(float ox, float oz, float dx, float dz, float cx, float cz, float radius, out float enter, out float exit)
    {
        float rx = ox - cx;
        float rz = oz - cz;
        float a = (dx * dx) + (dz * dz);
        float b = (rx * dx) + (rz * dz);
        float c = (rx * rx) + (rz * rz) - (radius * radius);
        float disc = (b * b) - (a * c);
        if (disc <= 0f)
        {
            enter = 0f;
            exit = 0f;
            return false;
        }

        float root = MathF.Sqrt(disc);
        enter = (-b - root) / a;
        exit = (-b + root) / a;
        return true;
    }
}
