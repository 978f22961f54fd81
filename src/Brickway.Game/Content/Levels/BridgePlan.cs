namespace Brickway.Game.Content.Levels;

/// <summary>A staircase rising along +z from the back edge of floor <see cref="From"/>; bridges of floor 2 lead to the finish.</summary>
public readonly record struct BridgePlan(int From, float X, int Steps);
