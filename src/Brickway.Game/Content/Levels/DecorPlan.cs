using System.Numerics;

namespace Brickway.Game.Content.Levels;

/// <summary>Scenery beside the course (trees, rocks); no collider.</summary>
public readonly record struct DecorPlan(string Kind, Vector3 Position, float Scale);
