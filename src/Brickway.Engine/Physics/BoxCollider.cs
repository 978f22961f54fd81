using System.Numerics;

namespace Brickway.Engine.Physics;

/// <summary>A box, axis-aligned in world space; a node turned by whole quarter turns about y swaps its width and depth.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Edge lengths in the node's local space, before its scale.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        Vector3 scale = Vector3.Abs(Node.LossyScale);
        Vector3 half = size * scale * 0.5f;
        if ((QuarterTurns() & 1) == 1)
        {
            half = new Vector3(half.Z, half.Y, half.X);
        }

        Vector3 worldCenter = Node.TransformPoint(Center);
        return WorldShape.Box(Aabb.FromCenter(worldCenter, half));
    }
}
