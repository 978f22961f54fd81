/*
 * Moves an agent in stages that share position, span and velocity. Step checks the surface and the
 * node, plans again where needed and walks along the corners; Separate pushes two overlapping
 * agents apart; Apply writes the result to the node and turns it. Step and Separate change only
 * the agent's own position, so a push reaches the node with the next Apply. Both move through
 * MoveOnSurface, which needs a surface and a valid span.
 */
using System.Numerics;
using Brickway.Engine.Mathematics;
using Brickway.Engine.Physics;

namespace Brickway.Engine.Navigation;

/// <summary>One frame of walking: follow the corners, then keep apart from the others, then place the node.</summary>
public sealed partial class NavigationAgent
{
    internal static void Separate(NavigationAgent a, NavigationAgent b)
    {
        // Being on the surface guarantees that MoveOnSurface has one to walk; the height test lets
        // agents on different storeys overlap in plan.
        if (!a.IsOnNavMesh || !b.IsOnNavMesh || MathF.Abs(a.position.Y - b.position.Y) > MathF.Max(a.Height, b.Height))
        {
            return;
        }

        float dx = b.position.X - a.position.X;
        float dz = b.position.Z - a.position.Z;
        float apart = a.Radius + b.Radius;
        float d2 = (dx * dx) + (dz * dz);
        if (d2 >= apart * apart)
        {
            return;
        }

        float d = MathF.Sqrt(d2);
        // Agents on the same spot have no direction between them, so X is taken; dividing by a
        // zero distance would put NaN in both positions.
        Vector3 n = d > 1e-4f ? new Vector3(dx / d, 0f, dz / d) : Vector3.UnitX;

        // A quarter of the overlap each per frame: a firm but unhurried shove.
        float push = (apart - d) * 0.25f;
        // With radii of 0.5 and centres 0.6 apart the overlap is 0.4, so each is sent 0.1 away and
        // the centres end up 0.8 apart.
        a.MoveOnSurface(a.position - (n * push));
        b.MoveOnSurface(b.position + (n * push));
    }

    internal void Step(float dt)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        NavigationSurface? current = Runtime.Navigation.Surface;
        // Released first, so that each early return below leaves the body undriven; it is taken
        // again only just before walking.
        DriveBody(false);
        if (current is null)
        {
            surface = null;
            span = -1;
            return;
        }

        Vector3 feet = Node.Position - new Vector3(0f, BaseOffset, 0f);
        if (surface != current || span < 0)
        {
            // With UpdatePosition off the node does not follow the agent, so the agent's own
            // position is looked up instead.
            if (!Place(UpdatePosition ? feet : position))
            {
                return;
            }
        }
        else if (UpdatePosition && Vector3.DistanceSquared(feet, lastWritten) > 1e-6f)
        {
            // Something else moved the node: carry on from where it is now.
            if (!Place(feet))
            {
                return;
            }

            repath |= hasPath;
        }

        // SetDestination clears repath when it succeeds. After a failure the corners no longer fit
        // where the agent is, so the path is dropped rather than followed.
        if (repath && !SetDestination(requested))
        {
            ResetPath();
        }

        DriveBody(true);
        Walk(dt);
    }

    /// <summary>A body on this node follows the agent rather than gravity while the agent walks it.</summary>
    private void DriveBody(bool driving)
    {
        Rigidbody? body = Node.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.DrivenByAgent = driving && UpdatePosition;
        }
    }

    internal void Apply(float dt)
    {
        if (!IsOnNavMesh)
        {
            return;
        }

        WriteNode();
        // The limit is on the squared speed: below 0.01 units per second the node keeps its
        // facing, as a zero vector gives no direction to look in.
        if (UpdateRotation && (velocity.X * velocity.X) + (velocity.Z * velocity.Z) > 1e-4f)
        {
            Quaternion facing = MathUtil.LookRotation(new Vector3(velocity.X, 0f, velocity.Z));
            Node.Rotation = MathUtil.RotateTowards(Node.Rotation, facing, MathF.Max(0f, AngularSpeed) * dt);
        }
    }

    private void Walk(float dt)
    {
        float remaining = RemainingDistance;
        bool going = hasPath && !IsStopped && remaining > StoppingDistance + 1e-3f;
        float target = 0f;
        if (going)
        {
            target = MathF.Max(0f, Speed);
            if (AutoBraking)
            {
                // Braking from speed v takes v² / 2a, so this is the highest speed that can still
                // stop in time: with acceleration 8 and 0.25 to go it is 2.
                target = MathF.Min(target, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * (remaining - StoppingDistance)));
            }
        }
        else if (hasPath && !IsStopped)
        {
            // Arrived: stand still, with no slide past the end.
            speed = 0f;
            velocity = Vector3.Zero;
            return;
        }

        speed = MathUtil.MoveTowards(speed, target, MathF.Max(0f, Acceleration) * dt);
        float budget = speed * dt;
        if (!going)
        {
            // Braking while stopped: carry on the way it was going.
            Vector3 direction = velocity.LengthSquared() > 1e-8f ? Vector3.Normalize(velocity) : Vector3.Zero;
            velocity = direction * speed;
            if (budget > 0f)
            {
                MoveOnSurface(position + (direction * budget));
            }

            return;
        }

        // Never beyond the point where the rest of the path equals the stopping distance.
        budget = MathF.Min(budget, remaining - StoppingDistance);
        Vector3 start = position;
        // One frame may pass several corners, each taking its distance from the budget. The last
        // corner is never stepped past, so SteeringTarget and RemainingDistance still have one to
        // read.
        while (budget > 1e-6f && next < corners.Count)
        {
            Vector3 corner = corners[next];
            Vector3 flat = new(corner.X - position.X, 0f, corner.Z - position.Z);
            float distance = flat.Length();
            if (distance <= budget)
            {
                MoveOnSurface(new Vector3(corner.X, position.Y, corner.Z));
                budget -= distance;
                if (next < corners.Count - 1)
                {
                    next++;
                    continue;
                }

                break;
            }

            MoveOnSurface(position + (flat / distance * budget));
            budget = 0f;
        }

        // Measured from the ground really covered, so an agent held back by an edge reports less
        // than its speed.
        velocity = dt > 0f ? (position - start) / dt : Vector3.Zero;
        velocity.Y = 0f;
    }

    /// <summary>Goes toward <paramref name="target"/> as far as the surface allows, sliding along its edge.</summary>
    private void MoveOnSurface(Vector3 target)
    {
        NavigationSurface s = surface!;
        Vector3 from = position;
        // Walk gives the fraction covered before a block and the axis that blocked: 0 stops X, 1
        // stops Z, 2 both. Going from (0, 0) to (1, 1) and stopped on X halfway, the rest (0.5,
        // 0.5) becomes (0, 0.5) and is tried once more.
        float t = s.Walk(from, span, target, out int end, out int axis);
        Vector3 reached = from + ((target - from) * t);
        span = end;
        position = s.ClampToCell(end, reached);
        if (t >= 1f || axis < 0)
        {
            return;
        }

        Vector3 rest = target - reached;
        if (axis == 0 || axis == 2)
        {
            rest.X = 0f;
        }

        if (axis == 1 || axis == 2)
        {
            rest.Z = 0f;
        }

        if ((rest.X * rest.X) + (rest.Z * rest.Z) < 1e-10f)
        {
            return;
        }

        Vector3 slideTo = position + rest;
        float t2 = s.Walk(position, span, slideTo, out int end2, out _);
        Vector3 slid = position + ((slideTo - position) * t2);
        span = end2;
        position = s.ClampToCell(end2, slid);
    }

    private void WriteNode()
    {
        if (!UpdatePosition)
        {
            return;
        }

        Vector3 feet = position + new Vector3(0f, BaseOffset, 0f);
        if (Vector3.DistanceSquared(Node.Position, feet) > 1e-12f)
        {
            Node.Position = feet;
        }

        // Kept without BaseOffset, because Step compares it with the node's position less that
        // offset; a difference there reads as an outside move.
        lastWritten = position;
    }
}
