using System.Numerics;

namespace Brickway.Game.Content.Levels;

/// <summary>A floor's walkable top: a rectangle at height <see cref="Y"/>.</summary>
public readonly record struct FloorArea(float Y, float MinX, float MaxX, float MinZ, float MaxZ)
{
    public Vector3 Center => new((MinX + MaxX) / 2f, Y, (MinZ + MaxZ) / 2f);

    public float Width => MaxX - MinX;

    public float Depth => MaxZ - MinZ;
}
