namespace Brickway.Engine.Physics;

/// <summary>The two solid shapes the physics knows: axis-aligned boxes and upright capsules.</summary>
internal enum ShapeKind
{
    Box,
    Capsule,
}
