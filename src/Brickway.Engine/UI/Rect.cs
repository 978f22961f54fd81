/*
 * Derives edges, center and grown copies from a stored corner and size, with y growing downwards.
 */
using System.Numerics;

namespace Brickway.Engine.UI;

/// <summary>A rectangle: left, top, width, height.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>
    /// All four edges count as inside, so touching rectangles share their border points.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public Rect Inflate(float by) => new(X - by, Y - by, Width + (2f * by), Height + (2f * by));
}
