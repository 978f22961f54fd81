namespace Brickway.Engine.UI;

/// <summary>A line of a <see cref="TextLayout"/>: its glyphs, its top and height, and where in the text it starts and ends.</summary>
public struct LaidLine
{
    public int FirstGlyph;
    public int GlyphCount;
    public float X;
    public float Top;
    public float Height;
    public float Width;
    public int SourceStart;
    public int SourceEnd;
}
