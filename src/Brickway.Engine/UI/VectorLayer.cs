namespace Brickway.Engine.UI;

/// <summary>One path of a picture with its fill (flat or a top-to-bottom gradient) and optional round-jointed stroke.</summary>
public sealed record VectorLayer(string Path, Rendering.Color FillColor)
{
    public Rendering.Color? GradientTo { get; init; }

    public Rendering.Color StrokeColor { get; init; } = Rendering.Color.Clear;

    public float StrokeWidth { get; init; }

    /// <summary>Where the whole path is moved to (shadows under light shapes).</summary>
    public System.Numerics.Vector2 Offset { get; init; }
}
