using System.Numerics;

namespace Brickway.Engine.Physics;

/// <summary>
/// A collider's shape in world space. A box is its bounds; an upright capsule is the vertical segment from
/// <see cref="Center"/> − <see cref="HalfSegment"/> to <see cref="Center"/> + <see cref="HalfSegment"/> on y, thickened by
/// <see cref="Radius"/>.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Aabb Bounds;
    public Vector3 Center;
    public float HalfSegment;
    public float Radius;

    /// <summary>A character controller's capsule, which meets boxes as a flat-ended cylinder of the same size.</summary>
    public bool FlatEnds;

    public static WorldShape Box(Aabb bounds) => new() { Kind = ShapeKind.Box, Bounds = bounds, Center = bounds.Center };

    public static WorldShape Capsule(Vector3 center, float halfSegment, float radius) => new()
    {
        Kind = ShapeKind.Capsule,
        Center = center,
        HalfSegment = halfSegment,
        Radius = radius,
        Bounds = Aabb.FromCenter(center, new Vector3(radius, halfSegment + radius, radius)),
    };

    public readonly float SegmentBottom => Center.Y - HalfSegment;

    public readonly float SegmentTop => Center.Y + HalfSegment;
}
