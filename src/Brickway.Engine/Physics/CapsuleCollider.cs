/*
 * Scales a local radius and height into a world-space upright capsule; the setters clamp negatives
 * to zero and mark the cached shape stale, and CharacterController builds its shape through the
 * same static method.
 */
using System.Numerics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Physics;

/// <summary>An upright capsule: a vertical segment thickened by a radius. Height counts both rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape() => UprightCapsule(Node, Center, radius, height);

    internal static WorldShape UprightCapsule(SceneNode node, Vector3 localCenter, float radius, float height)
    {
        Vector3 scale = Vector3.Abs(node.LossyScale);
        float r = radius * MathF.Max(scale.X, scale.Z);
        float h = height * scale.Y;
        // Half the height less one cap: height 2 with radius 0.5 leaves 0.5, while height 1 with
        // radius 0.8 clamps to 0, a sphere.
        float half = MathF.Max(0f, (h * 0.5f) - r);
        return WorldShape.Capsule(node.TransformPoint(localCenter), half, r);
    }
}
