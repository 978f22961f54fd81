using System.Globalization;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.UI;
using Raylib_cs;
using SkiaSharp;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop;

/// <summary>
/// The interface's fonts: the display font, loaded large (96 px) with mipmaps and trilinear filtering so it stays
/// crisp from small labels to big titles, and a wide-coverage second font behind it for the letters the first lacks
/// (Greek, Cyrillic, Hebrew, Arabic, more Latin, arrows and symbols). Each character is drawn by the first font that
/// really has it; the fonts' own tables decide, not a guess. It is also the interface's measure of text.
/// </summary>
internal sealed class FontAtlas : IDisposable, IFontMetrics
{
    public const int BaseSize = 96;
    public const int FallbackBaseSize = 72;

    private readonly Dictionary<int, float> advances = new();
    private readonly HashSet<int> inPrimary = new();
    private readonly bool ownsPrimary;
    private readonly bool ownsFallback;

    public FontAtlas(string? path, string? fallbackPath, Log log)
    {
        (Primary, ownsPrimary) = Load(path, BaseSize, PrimaryCodepoints(), log, inPrimary);
        if (!ownsPrimary)
        {
            Primary = GetFontDefault();
            for (int c = 0x20; c <= 0x7E; c++)
            {
                inPrimary.Add(c);
            }
        }

        var inFallback = new HashSet<int>();
        (Fallback, ownsFallback) = Load(fallbackPath, FallbackBaseSize, FallbackCodepoints(), log, inFallback);
        inFallback.ExceptWith(inPrimary);
        foreach (int cp in inPrimary)
        {
            advances[cp] = AdvanceOf(Primary, cp);
        }

        foreach (int cp in inFallback)
        {
            advances[cp] = AdvanceOf(Fallback, cp);
        }
    }

    public Font Primary;

    public Font Fallback;

    public int Version => 1;

    public int GlyphCount => advances.Count;

    public float Advance(int codepoint)
    {
        if (advances.TryGetValue(codepoint, out float a))
        {
            return a;
        }

        // A combining mark no font has still takes no room.
        return CharUnicodeInfo.GetUnicodeCategory(codepoint) == UnicodeCategory.NonSpacingMark ? 0f : TextLayout.PlaceholderAdvance;
    }

    public bool HasGlyph(int codepoint) => advances.ContainsKey(codepoint);

    /// <summary>The font to draw a character with (it has been checked to have it).</summary>
    public Font FontFor(int codepoint) => inPrimary.Contains(codepoint) || !ownsFallback ? Primary : Fallback;

    public void Dispose()
    {
        if (ownsPrimary)
        {
            UnloadFont(Primary);
        }

        if (ownsFallback)
        {
            UnloadFont(Fallback);
        }
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, dashes, quotes, bullet, ellipsis, euro and trade mark.</summary>
    internal static int[] PrimaryCodepoints()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);
        AddRange(list, 0xA0, 0x17F);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2122 });
        return list.ToArray();
    }

    /// <summary>What players type in names beyond Western Latin, and the signs the interface may show.</summary>
    internal static int[] FallbackCodepoints()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);
        AddRange(list, 0xA0, 0x24F);
        AddRange(list, 0x370, 0x3FF);
        AddRange(list, 0x400, 0x52F);
        AddRange(list, 0x530, 0x58F);
        AddRange(list, 0x590, 0x5FF);
        AddRange(list, 0x600, 0x6FF);
        AddRange(list, 0x10A0, 0x10FF);
        AddRange(list, 0x1E00, 0x1EFF);
        AddRange(list, 0x2010, 0x205E);
        AddRange(list, 0x20A0, 0x20C0);
        AddRange(list, 0x2190, 0x21FF);
        AddRange(list, 0x2200, 0x22FF);
        AddRange(list, 0x25A0, 0x25FF);
        AddRange(list, 0x2600, 0x26FF);
        AddRange(list, 0x2700, 0x27BF);
        return list.ToArray();
    }

    private static void AddRange(List<int> list, int from, int to)
    {
        for (int c = from; c <= to; c++)
        {
            list.Add(c);
        }
    }

    /// <summary>Loads the characters of <paramref name="wanted"/> the font file really has; reports a missing or broken file.</summary>
    private static (Font Font, bool Owned) Load(string? path, int size, int[] wanted, Log log, HashSet<int> covered)
    {
        if (path is null || !File.Exists(path))
        {
            log.Warning($"The font file '{path}' is missing; text is drawn with the fonts that remain.");
            return (default, false);
        }

        using (SKTypeface? face = SKTypeface.FromFile(path))
        {
            if (face is null)
            {
                log.Warning($"The font '{path}' could not be read; text is drawn with the fonts that remain.");
                return (default, false);
            }

            using var probe = new SKFont(face);
            foreach (int cp in wanted)
            {
                if (probe.GetGlyph(cp) != 0)
                {
                    covered.Add(cp);
                }
            }
        }

        int[] codepoints = covered.ToArray();

        // Tall marks (Arabic, combining stacks) make raylib note each glyph it scales down; nothing is wrong.
        SetTraceLogLevel(TraceLogLevel.Error);
        Font font = LoadFontEx(path, size, codepoints, codepoints.Length);
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            log.Warning($"The font '{path}' could not be loaded; text is drawn with the fonts that remain.");
            covered.Clear();
            return (default, false);
        }

        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    private static float AdvanceOf(Font font, int codepoint)
    {
        GlyphInfo info = GetGlyphInfo(font, codepoint);
        float advance = info.AdvanceX;
        if (advance == 0f && CharUnicodeInfo.GetUnicodeCategory(codepoint) != UnicodeCategory.NonSpacingMark)
        {
            advance = GetGlyphAtlasRec(font, codepoint).Width + info.OffsetX;
        }

        return advance / font.BaseSize;
    }
}
