using System.Numerics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneNode Node => Collider.Node;
}
