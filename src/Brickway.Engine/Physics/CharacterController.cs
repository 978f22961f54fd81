using System.Numerics;

namespace Brickway.Engine.Physics;

/// <summary>
/// A runner's body: an upright capsule moved by code with <see cref="Move"/>, which slides along walls, climbs ledges
/// up to <see cref="StepOffset"/> high and reports every collider it touches to the node's
/// <see cref="IControllerHitHandler"/>s. It does not push bodies, and triggers see it like a body.
/// </summary>
public sealed partial class CharacterController : Collider
{
    private bool detectCollisions = true;

    private float radius = 0.5f;
    private float height = 2f;
    private float skinWidth = 0.08f;
    private float stepOffset = 0.3f;
    private float fallSpeed;

    public float Radius
    {
        get => radius;
        set
        {
            radius = float.IsFinite(value) ? MathF.Max(0.01f, value) : radius;
            ShapeChanged();
        }
    }

    /// <summary>Full height, both rounded ends included.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = float.IsFinite(value) ? MathF.Max(0f, value) : height;
            ShapeChanged();
        }
    }

    /// <summary>The gap the controller keeps from what it touches; contact within it still counts as touching.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = float.IsFinite(value) ? Math.Clamp(value, 0.001f, 1f) : skinWidth;
    }

    /// <summary>
    /// The highest ledge a move climbs, measured from the ground under the controller. A move climbs by the value in
    /// force when it starts; 0 makes every ledge a wall.
    /// </summary>
    public float StepOffset
    {
        get => stepOffset;
        set => stepOffset = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>
    /// The layers a move may climb onto within the step offset (all by default). A ledge on any other layer is a wall
    /// however low, unless the controller already stands on it.
    /// </summary>
    public int ClimbLayers { get; set; } = LayerMask.All;

    /// <summary>When false, bodies and other controllers pass through this one (its own moves still collide).</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set
        {
            if (detectCollisions != value)
            {
                detectCollisions = value;
                Runtime.Physics.BroadPhase.Touched(this);
            }
        }
    }

    /// <summary>As a controller that has not moved yet: no fall under way, no last move, nothing touched.</summary>
    public void Rest()
    {
        fallSpeed = 0f;
        Velocity = Vector3.Zero;
        CollisionFlags = CollisionFlags.None;
        pending.Clear();
    }

    /// <summary>What the last move touched; kept until the next move.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>True when the last move ended standing on something.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>How fast the last move went, in units per second of game time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool AllowsTrigger => false;

    /// <summary>
    /// Moves at <paramref name="speed"/> units per second across the ground for this frame, falling under the world's
    /// gravity when nothing holds it up. The vertical part of <paramref name="speed"/> is ignored. Returns whether it
    /// stands on something afterwards.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.DeltaTime;
        if (!float.IsFinite(speed.X) || !float.IsFinite(speed.Z))
        {
            speed = Vector3.Zero;
        }

        fallSpeed = IsGrounded ? 0f : fallSpeed + (Runtime.Physics.Gravity.Y * dt);
        CollisionFlags flags = Move(new Vector3(speed.X * dt, fallSpeed * dt, speed.Z * dt));
        if ((flags & CollisionFlags.Above) != 0 && fallSpeed > 0f)
        {
            fallSpeed = 0f;
        }

        return IsGrounded;
    }

    internal override WorldShape ComputeShape()
    {
        WorldShape shape = CapsuleCollider.UprightCapsule(Node, Center, radius, height);
        shape.FlatEnds = true;
        return shape;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        fallSpeed = 0f;
    }
}
