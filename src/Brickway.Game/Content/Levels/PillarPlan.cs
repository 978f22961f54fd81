using System.Numerics;

namespace Brickway.Game.Content.Levels;

/// <summary>An obstacle that sweeps between two points of a floor, there and back in <see cref="Time"/> seconds.</summary>
public readonly record struct PillarPlan(int Floor, Vector3 From, Vector3 To, float Time);
