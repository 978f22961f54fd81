using System.Numerics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Physics;

/// <summary>
/// Moves its node's colliders in the fixed step: velocity, gravity, and pushed out of every solid collider it touches.
/// Bodies never rotate. A kinematic body is moved only by code and pushes the others without being pushed.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 velocity;
    private bool useGravity = true;
    private bool isKinematic;
    private float friction = 0.6f;
    private float drag;
    private bool drivenByAgent;

    /// <summary>Units per second.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = IsFinite(value) ? value : Vector3.Zero;
    }

    public bool UseGravity
    {
        get => useGravity;
        set => Set(ref useGravity, value);
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (Set(ref isKinematic, value))
            {
                NeighboursChanged();
            }
        }
    }

    /// <summary>How strongly a contact brakes sliding along it, as a share of the speed lost into it.</summary>
    public float Friction
    {
        get => friction;
        set => Set(ref friction, value);
    }

    /// <summary>Air drag: the share of speed lost per second.</summary>
    public float Drag
    {
        get => drag;
        set => Set(ref drag, value);
    }

    /// <summary>
    /// The broad phase's count when the last fixed step found the body at rest: it began and ended the step still,
    /// in the same place, and pushed nothing. While nothing near it changes after that count, the next step would
    /// find the same (a function of the same inputs) and passes it by. -1 while it is not at rest.
    /// </summary>
    internal long RestingSince { get; set; } = -1;

    /// <summary>Where a change would wake it: the reach of its looks around while at rest.</summary>
    internal Aabb RestingReach { get; set; }

    /// <summary>What its looks around found in the step that found it at rest.</summary>
    internal List<Collider> RestingFound { get; } = new(4);

    internal int RestingTransformVersion { get; set; }

    internal float RestingStep { get; set; }

    internal Vector3 RestingGravity { get; set; }

    /// <summary>Colliders of this node that move with the body.</summary>
    internal List<Collider> Colliders { get; } = new(2);

    internal bool Registered { get; set; }

    /// <summary>The velocity as the last fixed step began: the speed of an impact.</summary>
    internal Vector3 StepStartVelocity { get; set; }

    internal bool IsDynamic => !IsKinematic && IsActiveAndEnabled;

    /// <summary>
    /// Set while a navigation agent walks this node: the body then neither falls nor is pushed (the agent keeps it on
    /// the surface), yet it still touches things as a moving body.
    /// </summary>
    internal bool DrivenByAgent
    {
        get => drivenByAgent;
        set
        {
            if (Set(ref drivenByAgent, value))
            {
                NeighboursChanged();
            }
        }
    }

    /// <summary>Moved by the fixed step itself.</summary>
    internal bool IsSimulated => IsDynamic && !DrivenByAgent;

    /// <summary>Places the body at once (as code moving a kinematic body does).</summary>
    public void MovePosition(Vector3 position) => Node.Position = position;

    protected override void OnEnable() => Runtime.Physics.Register(this);

    protected override void OnDisable() => Runtime.Physics.Unregister(this);

    /// <summary>Sets a setting of the body; a change ends its rest. True when it changed.</summary>
    private bool Set<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (field.Equals(value))
        {
            return false;
        }

        field = value;
        RestingSince = -1;
        return true;
    }

    /// <summary>Whether it is pushed or pushes others as a loose body: what bodies around it meet changed.</summary>
    private void NeighboursChanged()
    {
        if (Registered)
        {
            Runtime.Physics.Touched(Node);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
