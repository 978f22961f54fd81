
/*
 * Converts engine colours to raylib's, clamping each channel; MeshBuilder uses the byte conversion
 * for vertex alpha.
 */
using EngineColor = Brickway.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Brickway.Desktop.Rendering;

/// <summary>Engine colours (0–1 floats) to raylib's bytes.</summary>
internal static class ColorConversion
{
    public static RayColor ToRay(this EngineColor c, float alphaFactor = 1f) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaFactor));

    public static byte ToByte(float channel)
    {
        float v = channel <= 0f ? 0f : channel >= 1f ? 1f : channel;
        // Adding a half rounds to nearest: 0.5 becomes 127.5, then 128.
        return (byte)((v * 255f) + 0.5f);
    }
}
