using System.Numerics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Physics;

/// <summary>
/// A touch between two solid colliders, as seen from one of them: <see cref="Collider"/> is the other one,
/// <see cref="Normal"/> points from it toward this side.
/// </summary>
public readonly record struct Contact(Collider ThisCollider, Collider Collider, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    /// <summary>The other collider's node.</summary>
    public SceneNode Node => Collider.Node;

    public string Tag => Collider.Node.Tag;
}
