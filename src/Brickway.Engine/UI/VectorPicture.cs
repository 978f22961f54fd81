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
}
