using Brickway.Engine.Mathematics;

namespace Brickway.Engine.Rendering;

/// <summary>A colour ramp from <see cref="Start"/> (t = 0) to <see cref="End"/> (t = 1).</summary>
public readonly record struct Gradient(Color Start, Color End)
{
    public Color Evaluate(float t) => Color.Lerp(Start, End, MathUtil.Clamp01(t));
}
