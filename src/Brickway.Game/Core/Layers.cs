namespace Brickway.Game.Core;

/// <summary>Physics layers the game relies on.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Bridge steps; the runners' climbing rule looks for this layer.</summary>
    public const int BridgeStep = 10;

    /// <summary>Loose bricks.</summary>
    public const int Brick = 11;

    /// <summary>Boxes: solid to runners, but they come and go, so the walkable surface does not avoid them.</summary>
    public const int Box = 12;

    /// <summary>Moving obstacles: they sweep across the floors, so they cut no hole where they happen to start.</summary>
    public const int Obstacle = 13;

    /// <summary>
    /// The walls beside the staircases: they keep runners on the stairs, and loose bricks fall through them, or a
    /// brick thrown onto one would rest in the air over the water.
    /// </summary>
    public const int Rail = 14;
}
