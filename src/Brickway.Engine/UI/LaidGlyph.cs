namespace Brickway.Engine.UI;

/// <summary>
/// One character placed by a <see cref="TextLayout"/>: its top-left corner relative to the rectangle's, in canvas
/// units, its size, and the style rich text gave it. <see cref="Source"/> is its index in the text.
/// </summary>
public struct LaidGlyph
{
    public int Codepoint;
    public float X;
    public float Y;
    public float Size;
    public float Advance;
    public int Source;
    public bool Bold;

    /// <summary>No font can draw it: a placeholder box shows instead.</summary>
    public bool Missing;

    /// <summary>Rich text set its colour; otherwise the element's colour applies.</summary>
    public bool HasColor;
    public Rendering.Color Color;
}
