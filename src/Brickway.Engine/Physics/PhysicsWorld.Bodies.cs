using System.Numerics;

namespace Brickway.Engine.Physics;

/// <summary>The fixed step: bodies move and are pushed out of what they hit, then contacts and triggers are reported.</summary>
public sealed partial class PhysicsWorld
{
    private const int MaxSubsteps = 32;
    private const int ResolveIterations = 4;

    private const float ResolveMargin = 0.05f;

    private readonly List<Collider> bodyCandidates = new();
    private readonly List<Collider> found = new();
    private bool pushedAnother;
    private bool recordFound;
    private WorldShape[] bodyShapes = new WorldShape[4];

    internal void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        SyncTransforms();
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody body = bodies[i];
            body.StepStartVelocity = body.Velocity;
            if (!body.IsSimulated)
            {
                body.RestingSince = -1;
            }
            else if (!StillAtRest(body, dt))
            {
                Integrate(body, dt);
            }
        }

        DetectPairs();
        DispatchPairEvents();
    }

    /// <summary>
    /// A body found at rest by the last step, and nothing it reads changed since: this step would move it by
    /// nothing again, so it is passed by (most loose bricks lie still most of a race).
    /// </summary>
    private bool StillAtRest(Rigidbody body, float dt)
    {
        long since = body.RestingSince;
        if (since < 0)
        {
            return false;
        }

        if (body.Velocity != Vector3.Zero || body.Node.TransformVersion != body.RestingTransformVersion || dt != body.RestingStep ||
            Gravity != body.RestingGravity || rulesChangedAt > since || BroadPhase.ChangedSince(body.RestingReach, since, body.RestingFound))
        {
            body.RestingSince = -1;
            return false;
        }

        return true;
    }

    /// <summary>Moves a loose body by a step; called only when it is not at rest (its rest count is -1).</summary>
    private void Integrate(Rigidbody body, float dt)
    {
        Vector3 v = body.Velocity;
        bool startedStill = v == Vector3.Zero;
        pushedAnother = false;
        recordFound = startedStill;
        found.Clear();
        if (body.UseGravity)
        {
            v += Gravity * dt;
        }

        if (body.Drag > 0f)
        {
            v *= MathF.Max(0f, 1f - (body.Drag * dt));
        }

        Vector3 displacement = v * dt;
        List<Collider> own = body.Colliders;
        int solids = 0;
        float smallest = float.PositiveInfinity;
        if (bodyShapes.Length < own.Count)
        {
            bodyShapes = new WorldShape[own.Count * 2];
        }

        for (int i = 0; i < own.Count; i++)
        {
            ref readonly WorldShape s = ref own[i].Shape;
            bodyShapes[i] = s;
            if (!own[i].IsTrigger)
            {
                solids++;
                Vector3 half = s.Bounds.Size * 0.5f;
                smallest = MathF.Min(smallest, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
            }
        }

        Vector3 start = body.Node.Position;
        Vector3 position = start;
        int substeps = 1;
        if (solids > 0)
        {
            // Small enough slices that nothing thinner than the body can be skipped over.
            float slice = MathF.Max(0.01f, smallest * 0.5f);
            substeps = Math.Clamp((int)MathF.Ceiling(displacement.Length() / slice), 1, MaxSubsteps);
        }

        Vector3 part = displacement / substeps;
        for (int s = 0; s < substeps; s++)
        {
            position += part;
            if (solids > 0)
            {
                Resolve(body, start, ref position, ref v);
            }
        }

        body.Velocity = v;
        if (Vector3.DistanceSquared(position, start) > 1e-12f)
        {
            body.Node.Position = position;
            for (int i = 0; i < own.Count; i++)
            {
                own[i].Refresh();
            }

            return;
        }

        // Still from the start to the end of the step, in the same place, with no push given: from here the same
        // step gives the same, for as long as nothing around changes.
        if (startedStill && v == Vector3.Zero && solids > 0 && !pushedAnother)
        {
            var reach = new Aabb(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
            for (int i = 0; i < own.Count; i++)
            {
                if (!own[i].IsTrigger)
                {
                    reach = reach.Encapsulate(bodyShapes[i].Bounds);
                }
            }

            body.RestingSince = BroadPhase.Changes;
            body.RestingFound.Clear();
            body.RestingFound.AddRange(found);
            body.RestingReach = reach.Expanded(ResolveMargin + displacement.Length() + ContactOffset);
            body.RestingTransformVersion = body.Node.TransformVersion;
            body.RestingStep = dt;
            body.RestingGravity = Gravity;
        }
    }

    private void Resolve(Rigidbody body, Vector3 start, ref Vector3 position, ref Vector3 v)
    {
        List<Collider> own = body.Colliders;
        int layer = body.Node.Layer;
        for (int i = 0; i < own.Count; i++)
        {
            if (own[i].IsTrigger)
            {
                continue;
            }

            // One look around per slice: the pushes below move the body far less than the margin.
            WorldShape shape = Translated(bodyShapes[i], position - start);
            bodyCandidates.Clear();
            BroadPhase.Query(shape.Bounds.Expanded(ResolveMargin), bodyCandidates);
            if (recordFound)
            {
                found.AddRange(bodyCandidates);
            }

            for (int k = bodyCandidates.Count - 1; k >= 0; k--)
            {
                if (!BlocksBody(body, layer, bodyCandidates[k]))
                {
                    bodyCandidates.RemoveAt(k);
                }
            }

            for (int iteration = 0; iteration < ResolveIterations; iteration++)
            {
                bool pushed = false;
                for (int k = 0; k < bodyCandidates.Count; k++)
                {
                    Collider other = bodyCandidates[k];
                    float separation = Geometry.Separation(shape, other.Shape, out Vector3 n);
                    if (separation >= -1e-5f)
                    {
                        continue;
                    }

                    float depth = -separation;
                    Rigidbody? otherBody = other.AttachedBody;
                    if (otherBody is not null && otherBody.IsSimulated)
                    {
                        // Two loose bodies share the way out and the speed into each other.
                        pushedAnother = true;
                        position += n * (depth * 0.5f);
                        otherBody.Node.Position -= n * (depth * 0.5f);
                        Vector3 ov = otherBody.Velocity;
                        float closing = Vector3.Dot(v - ov, n);
                        if (closing < 0f)
                        {
                            v -= n * (closing * 0.5f);
                            otherBody.Velocity = ov + (n * (closing * 0.5f));
                        }
                    }
                    else
                    {
                        position += n * depth;
                        Brake(ref v, n, body.Friction);
                    }

                    shape = Translated(bodyShapes[i], position - start);
                    pushed = true;
                }

                if (!pushed)
                {
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Tells whether a candidate is an obstacle: not a trigger, not part of the same body or node,
    /// still registered, and on a layer that collides with the body's.
    /// </summary>
    private bool BlocksBody(Rigidbody body, int layer, Collider other)
    {
        if (other.IsTrigger || other.AttachedBody == body || other.Node == body.Node || !other.Registered)
        {
            return false;
        }

        if (other is CharacterController controller && !controller.DetectCollisions)
        {
            return false;
        }

        return LayersCollide(layer, other.Node.Layer);
    }

    /// <summary>Takes away the speed into a surface, and as much sliding speed as friction allows for it.</summary>
    private static void Brake(ref Vector3 v, Vector3 n, float friction)
    {
        // n is a unit vector pointing out of the surface, so a negative value is speed into it; a
        // body already leaving keeps its velocity.
        float into = Vector3.Dot(v, n);
        if (into >= 0f)
        {
            return;
        }

        v -= n * into;
        Vector3 tangential = v - (n * Vector3.Dot(v, n));
        float slide = tangential.Length();
        float brake = MathF.Max(0f, friction) * -into;
        // With v = (3, -4, 0), an upward n and friction 0.5, the sliding speed is 3 and the brake
        // 2, leaving (1, 0, 0). When the brake covers the whole slide, sliding stops, which also
        // avoids dividing by a zero slide.
        v -= slide <= brake ? tangential : tangential * (brake / slide);
    }

    private static WorldShape Translated(in WorldShape shape, Vector3 delta)
    {
        WorldShape moved = shape;
        // Center and Bounds have to move together, because Geometry reads Bounds for boxes and
        // Center for round shapes.
        moved.Center += delta;
        moved.Bounds = new Aabb(shape.Bounds.Min + delta, shape.Bounds.Max + delta);
        return moved;
    }
}
