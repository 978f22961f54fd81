namespace Brickway.Engine.UI;

/// <summary>
/// A small picture made of filled and stroked paths on a <see cref="Width"/> × <see cref="Height"/> board, y down.
/// Paths use the SVG path notation (M, L, C, Q, A, Z and their relative forms), so shapes can be written by hand or
/// built with <see cref="PathBuilder"/>.
/// </summary>
public sealed class VectorPicture
{
    private readonly List<VectorLayer> layers = new();

    public VectorPicture(float width, float height)
    {
        Width = width;
        Height = height;
    }

    public float Width { get; }

    public float Height { get; }

    /// <summary>Drawn first to last.</summary>
    public IReadOnlyList<VectorLayer> Layers => layers;

    public VectorPicture Fill(string path, Rendering.Color color)
    {
        layers.Add(new VectorLayer(path, color));
        return this;
    }

    /// <summary>A fill that runs from <paramref name="top"/> at the top of the path to <paramref name="bottom"/> at its bottom.</summary>
    public VectorPicture Gradient(string path, Rendering.Color top, Rendering.Color bottom)
    {
        layers.Add(new VectorLayer(path, top) { GradientTo = bottom });
        return this;
    }

    public VectorPicture Stroke(string path, Rendering.Color color, float width)
    {
        layers.Add(new VectorLayer(path, Rendering.Color.Clear) { StrokeColor = color, StrokeWidth = width });
        return this;
    }

    /// <summary>A fill with a soft dark copy a little below it, so a light shape reads on any background.</summary>
    public VectorPicture FillWithShadow(string path, Rendering.Color color)
    {
        layers.Add(new VectorLayer(path, ShadowColor) { Offset = ShadowOffset });
        return Fill(path, color);
    }

    /// <summary>A stroke with a soft dark copy a little below it.</summary>
    public VectorPicture StrokeWithShadow(string path, Rendering.Color color, float width)
    {
        layers.Add(new VectorLayer(path, Rendering.Color.Clear) { StrokeColor = ShadowColor, StrokeWidth = width, Offset = ShadowOffset });
        return Stroke(path, color, width);
    }

    private static readonly Rendering.Color ShadowColor = new(0f, 0f, 0f, 0.28f);
    private static readonly System.Numerics.Vector2 ShadowOffset = new(0f, 5f);
}
