namespace Brickway.Game.Core;

/// <summary>Physics layers the game relies on.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Bridge steps; the runners' climbing rule looks for this layer.</summary>
    public const int BridgeStep = 10;

    /// <summary>Loose bricks.</summary>
    public const int Brick = 11;
}
