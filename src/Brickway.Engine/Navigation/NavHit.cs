using System.Numerics;

namespace Brickway.Engine.Navigation;

/// <summary>A point of the navigation surface found by a query, and its distance from the point asked about.</summary>
public readonly record struct NavHit(Vector3 Position, float Distance)
{
    /// <summary>The surface cell the point lies on.</summary>
    internal int Span { get; init; }
}
