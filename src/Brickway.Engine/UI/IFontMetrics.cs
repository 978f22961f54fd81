namespace Brickway.Engine.UI;

/// <summary>
/// How wide the fonts draw each character, so text can be laid out (wrapped, fitted, hit by the pointer) without
/// knowing how it is drawn. The desktop host measures its real fonts; headless runs use
/// <see cref="ApproximateFontMetrics"/>. Register one with the runtime as a service.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of the character at font size 1 (canvas units per unit of size).</summary>
    float Advance(int codepoint);

    /// <summary>Whether any font the host has can draw it; others show as a placeholder box.</summary>
    bool HasGlyph(int codepoint);

    /// <summary>Grows when the fonts change, so cached layouts are made again.</summary>
    int Version { get; }
}
