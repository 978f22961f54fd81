using System.Numerics;

namespace Brickway.Engine.Physics;

/// <summary>
/// One move: out of anything that moved into the controller, a look at what it stands on, the sideways part (sliding
/// along walls, climbing ledges within the step offset), then the vertical part (landing, or staying on the ground
/// when it drops away by less than the step offset). Hits are sent once the controller stands in its new place.
/// </summary>
public sealed partial class CharacterController
{
    /// <summary>The largest drop a grounded controller follows down instead of falling.</summary>
    public const float MaxGroundSnap = 0.5f;

    private const float TouchTolerance = 1e-4f;
    private const float TieTolerance = 1e-4f;
    private const int SlideIterations = 6;

    private readonly List<Collider> candidates = new();
    private readonly List<Collider> ties = new();
    private readonly List<Collider> under = new();
    private readonly HandlerPool<ControllerHit> hitLists = new();
    private List<ControllerHit> pending = new();

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, this frame's share) and returns what it touched. The
    /// node's hit handlers are told about every collider touched, once each, before the flags change.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || !Registered)
        {
            return CollisionFlags.None;
        }

        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            motion = Vector3.Zero;
        }

        PhysicsWorld world = Runtime.Physics;
        world.SyncTransforms();
        WorldShape shape = Shape;
        float r = shape.Radius;
        float half = shape.HalfSegment + r;
        float skin = skinWidth;
        float climb = stepOffset;
        Vector3 start = shape.Center;
        Vector3 c = start;
        float moveLength = motion.Length();
        Vector3 moveDirection = moveLength > Geometry.Tiny ? motion / moveLength : Vector3.Zero;
        var flags = CollisionFlags.None;
        pending.Clear();
        under.Clear();

        Depenetrate(ref c, r, half);

        // What it stands on comes first, whatever else the move meets.
        bool grounded = Probe(c, r, half, (2f * skin) + 0.01f, moveDirection, moveLength, out float gap);
        for (int i = 0; i < pending.Count; i++)
        {
            under.Add(pending[i].Collider);
        }

        float groundY = (c.Y - half) - (grounded ? gap : skin);
        bool climbed = MoveAcross(ref c, r, half, new Vector3(motion.X, 0f, motion.Z), grounded, climb, ref groundY, moveDirection, moveLength, ref flags);
        MoveVertically(ref c, r, half, motion.Y, grounded ? MathF.Min(climb, MaxGroundSnap) : 0f, climbed, moveDirection, moveLength, ref flags);

        if (motion.Y <= 0f && (flags & CollisionFlags.Below) == 0 && Probe(c, r, half, (2f * skin) + 0.01f, moveDirection, moveLength, out _))
        {
            flags |= CollisionFlags.Below;
        }

        Vector3 moved = c - start;
        if (moved.LengthSquared() > 0f)
        {
            Node.Position += moved;
            Refresh();
        }

        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? moved / dt : Vector3.Zero;
        if ((flags & CollisionFlags.Below) != 0)
        {
            fallSpeed = 0f;
        }

        DispatchHits(world);
        CollisionFlags = flags;
        return flags;
    }

    private void DispatchHits(PhysicsWorld world)
    {
        if (pending.Count == 0)
        {
            return;
        }

        // A handler may move this controller again; it then fills a fresh list while this one is read.
        List<ControllerHit> sending = pending;
        pending = hitLists.Rent();
        for (int i = 0; i < sending.Count; i++)
        {
            world.SendControllerHit(sending[i]);
        }

        hitLists.Return(sending);
    }

    private void Depenetrate(ref Vector3 c, float r, float half)
    {
        for (int iteration = 0; iteration < 4; iteration++)
        {
            candidates.Clear();
            Runtime.Physics.BroadPhase.Query(Aabb.FromCenter(c, new Vector3(r, half, r)), candidates);
            bool pushed = false;
            for (int i = 0; i < candidates.Count; i++)
            {
                Collider other = candidates[i];
                if (!Blocks(other))
                {
                    continue;
                }

                float separation = SeparationFrom(c, r, half, other, out Vector3 n);
                if (separation < -TouchTolerance)
                {
                    c += n * (-separation + TouchTolerance);
                    pushed = true;
                }
            }

            if (!pushed)
            {
                return;
            }
        }
    }

    /// <summary>Looks straight down for what holds the controller up; records each collider found there.</summary>
    private bool Probe(Vector3 c, float r, float half, float distance, Vector3 moveDirection, float moveLength, out float gap)
    {
        gap = 0f;
        var down = new Vector3(0f, -distance, 0f);
        if (!SweepNearest(c, r, half, down, out float t, out _))
        {
            return false;
        }

        bool any = false;
        for (int i = 0; i < ties.Count; i++)
        {
            if (SupportNormal(c, r, half, ties[i], out Vector3 n))
            {
                any = true;
                Record(ties[i], ties[i].ClosestPoint(new Vector3(c.X, c.Y - half, c.Z)), n, moveDirection, moveLength);
            }
        }

        gap = t * distance;
        return any;
    }

    /// <summary>The sideways part of a move. Returns whether it climbed onto something.</summary>
    private bool MoveAcross(ref Vector3 c, float r, float half, Vector3 remaining, bool grounded, float climb, ref float groundY, Vector3 moveDirection, float moveLength, ref CollisionFlags flags)
    {
        bool climbed = false;
        Vector3 wanted = remaining;
        float skin = skinWidth;
        for (int iteration = 0; iteration < SlideIterations; iteration++)
        {
            float length = remaining.Length();
            if (length < 1e-6f)
            {
                break;
            }

            Vector3 dir = remaining / length;
            Vector3 sweep = dir * (length + skin);
            if (!SweepNearest(c, r, half, sweep, out float t, out Vector3 n))
            {
                c += remaining;
                break;
            }

            float travel = Math.Clamp((t * (length + skin)) - skin, 0f, length);
            c += dir * travel;
            float left = length - travel;
            flags |= CollisionFlags.Sides;
            float top = float.NegativeInfinity;
            bool climbable = grounded;
            for (int i = 0; i < ties.Count; i++)
            {
                Collider other = ties[i];
                Record(other, other.ClosestPoint(c), n, moveDirection, moveLength);
                ref readonly WorldShape s = ref other.Shape;
                top = MathF.Max(top, s.Bounds.Max.Y);

                // Round things (runners) are never stood on; boxes are, when already underfoot, or on a climbable
                // layer and low enough.
                climbable &= s.Kind == ShapeKind.Box && other is not CharacterController &&
                    (under.Contains(other) || (LayerMask.Contains(ClimbLayers, other.Layer) && s.Bounds.Max.Y - groundY <= climb + 1e-4f));
            }

            if (climbable && TryLift(ref c, r, half, (top + skin) - (c.Y - half)))
            {
                climbed = true;
                groundY = top;

                // Close the skin gap too, so that the controller ends standing on what it climbed.
                remaining = dir * MathF.Max(left, skin + 0.01f);
                continue;
            }

            var wall = new Vector3(n.X, 0f, n.Z);
            if (wall.LengthSquared() < 1e-8f)
            {
                break;
            }

            wall = Vector3.Normalize(wall);
            Vector3 rest = dir * left;
            float into = Vector3.Dot(rest, wall);
            if (into < 0f)
            {
                rest -= wall * into;
            }

            // Never let sliding turn the move back against what was asked (corners).
            if (Vector3.Dot(rest, wanted) <= 0f)
            {
                break;
            }

            remaining = rest;
        }

        return climbed;
    }

    private bool TryLift(ref Vector3 c, float r, float half, float lift)
    {
        if (lift <= 0f)
        {
            return true;
        }

        float skin = skinWidth;
        var up = new Vector3(0f, lift + skin, 0f);
        if (SweepNearest(c, r, half, up, out float t, out _) && (t * (lift + skin)) - skin < lift)
        {
            return false;
        }

        c.Y += lift;
        return true;
    }

    private void MoveVertically(ref Vector3 c, float r, float half, float dy, float snap, bool climbed, Vector3 moveDirection, float moveLength, ref CollisionFlags flags)
    {
        float skin = skinWidth;
        if (dy > 0f)
        {
            var up = new Vector3(0f, dy + skin, 0f);
            if (SweepNearest(c, r, half, up, out float t, out Vector3 n))
            {
                c.Y += Math.Clamp((t * (dy + skin)) - skin, 0f, dy);
                flags |= CollisionFlags.Above;
                for (int i = 0; i < ties.Count; i++)
                {
                    Record(ties[i], ties[i].ClosestPoint(c), n, moveDirection, moveLength);
                }
            }
            else
            {
                c.Y += dy;
            }

            return;
        }

        float fall = -dy;
        float reach = fall + MathF.Max(snap, climbed ? skin : 0f);
        if (reach <= 0f)
        {
            return;
        }

        var down = new Vector3(0f, -(reach + skin), 0f);
        if (!SweepNearest(c, r, half, down, out float td, out _))
        {
            c.Y -= fall;
            return;
        }

        bool supported = false;
        for (int i = 0; i < ties.Count; i++)
        {
            if (SupportNormal(c, r, half, ties[i], out Vector3 n))
            {
                supported = true;
                Record(ties[i], ties[i].ClosestPoint(new Vector3(c.X, c.Y - half, c.Z)), n, moveDirection, moveLength);
            }
        }

        float drop = Math.Clamp((td * (reach + skin)) - skin, 0f, reach);
        if (!supported && drop > fall)
        {
            // What lies below is not ground to stand on: fall freely this move.
            c.Y -= fall;
            return;
        }

        c.Y -= drop;
        if (supported)
        {
            flags |= CollisionFlags.Below;
        }
    }
}
