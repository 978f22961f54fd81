using System.Numerics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Physics;

/// <summary>A collider a character controller touched during one move.</summary>
public readonly record struct ControllerHit(CharacterController Controller, Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection, float MoveLength)
{
    public SceneNode Node => Collider.Node;

    public string Tag => Collider.Node.Tag;
}
