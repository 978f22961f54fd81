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

    /// <summary>Units per second.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = IsFinite(value) ? value : Vector3.Zero;
    }

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    /// <summary>How strongly a contact brakes sliding along it, as a share of the speed lost into it.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Air drag: the share of speed lost per second.</summary>
    public float Drag { get; set; }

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
    internal bool DrivenByAgent { get; set; }

    /// <summary>Moved by the fixed step itself.</summary>
    internal bool IsSimulated => IsDynamic && !DrivenByAgent;

    /// <summary>Places the body at once (as code moving a kinematic body does).</summary>
    public void MovePosition(Vector3 position) => Node.Position = position;

    protected override void OnEnable() => Runtime.Physics.Register(this);

    protected override void OnDisable() => Runtime.Physics.Unregister(this);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
