namespace Brickway.Engine.Physics;

/// <summary>Bit masks over the 32 node layers, as physics queries and the layer matrix take them.</summary>
public static class LayerMask
{
    public const int All = ~0;

    public const int None = 0;

    /// <summary>The mask of one layer.</summary>
    public static int Of(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;

    public static int Of(int first, int second) => Of(first) | Of(second);

    public static int Of(int first, int second, int third) => Of(first) | Of(second) | Of(third);

    public static bool Contains(int mask, int layer) => (mask & Of(layer)) != 0;
}
