namespace Brickway.Engine.UI;

/// <summary>
/// Widths close to a rounded sans-serif's, for headless runs: layout, wrapping and fitting behave as in the window
/// within a few per cent. Latin, Greek and Cyrillic count as drawable; pictographs do not.
/// </summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public int Version => 0;

    public float Advance(int codepoint) => codepoint switch
    {
        ' ' => 0.26f,
        'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' or 'I' => 0.26f,
        'm' or 'w' or 'M' or 'W' or '@' => 0.86f,
        >= 'A' and <= 'Z' => 0.66f,
        >= '0' and <= '9' => 0.56f,
        _ => 0.55f,
    };

    public bool HasGlyph(int codepoint) => codepoint < 0x2000 || (codepoint >= 0x2010 && codepoint <= 0x20CF) || codepoint == 0x25A1;
}
