using System.Globalization;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Text;

/// <summary>
/// The interface's fonts: the display font, loaded large (96 px) with mipmaps and trilinear filtering so it stays
/// crisp from small labels to big titles, and a wide-coverage second font behind it for the letters the first lacks
/// (Greek, Cyrillic, Hebrew, Arabic, more Latin, arrows and symbols). Each character is drawn by the first font that
/// really has it; the fonts' own tables decide, not a guess. It is also the interface's measure of text. The display
/// font's accented Latin letters are rasterised, like the second font's scripts, once text first needs them: the
/// first screens are in plain ASCII, and its atlas is half the size without them.
/// </summary>
internal sealed class FontAtlas : IDisposable, IFontMetrics
{
    public const int BaseSize = 96;
    public const int FallbackBaseSize = 72;

    private readonly Dictionary<int, float> advances = new();
    private readonly HashSet<int> inPrimary = new();
    private readonly bool ownsPrimary;
    private readonly LazyFont? primaryRest;
    private readonly LazyFont? fallback;

    public FontAtlas(string? path, string? fallbackPath, Log log)
        : this(Prepare(path, fallbackPath), log)
    {
    }

    /// <summary>Finishes fonts rasterised by <see cref="Prepare"/> (waiting for them if need be) on this, the window's thread.</summary>
    public FontAtlas(Task<PreparedFonts> prepared, Log log)
    {
        (FontRaster primary, LazyFont rest, LazyFont fallback) = prepared.GetAwaiter().GetResult();
        (Primary, ownsPrimary) = Finish(primary, log, inPrimary);
        if (!ownsPrimary)
        {
            Primary = GetFontDefault();
            for (int c = 0x20; c <= 0x7E; c++)
            {
                inPrimary.Add(c);
            }
        }

        foreach (int cp in inPrimary)
        {
            advances[cp] = AdvanceOf(Primary, cp);
        }

        if (ownsPrimary && rest.Problem is null)
        {
            primaryRest = rest;
        }
        else
        {
            rest.Dispose();
        }

        if (fallback.Problem is not null)
        {
            log.Warning(fallback.Problem);
        }
        else
        {
            this.fallback = fallback;
        }
    }

    /// <summary>
    /// Starts rasterising the display font's first atlas and reading what its other letters and the second font
    /// cover, each on a worker of its own: nearly all of the fonts' cost at start, and none of it needs the window, so
    /// it runs while the window opens.
    /// </summary>
    public static Task<PreparedFonts> Prepare(string? path, string? fallbackPath)
    {
        Task<FontRaster> primary = Task.Run(() => FontRaster.Make(path, BaseSize, PrimaryCodepoints()));
        Task<LazyFont> rest = Task.Run(() => LazyFont.Prepare(path, BaseSize, PrimaryLaterBlocks()));
        Task<LazyFont> fallback = fallbackPath is null
            ? Task.FromResult(LazyFont.Prepare(null, FallbackBaseSize, []))
            : Task.Run(() => LazyFont.Prepare(fallbackPath, FallbackBaseSize, FallbackBlocks()));
        return Task.WhenAll(primary, rest, fallback).ContinueWith(_ => new PreparedFonts(primary.Result, rest.Result, fallback.Result), TaskScheduler.Default);
    }

    public Font Primary;

    public int Version => 1;

    public float Advance(int codepoint)
    {
        if (advances.TryGetValue(codepoint, out float a))
        {
            return a;
        }

        // Fonts behind the first measure a script the first time one of its letters is asked for; kept here after.
        if ((primaryRest is not null && primaryRest.TryAdvance(codepoint, out a)) || (fallback is not null && fallback.TryAdvance(codepoint, out a)))
        {
            advances[codepoint] = a;
            return a;
        }

        // A combining mark no font has still takes no room.
        return CharUnicodeInfo.GetUnicodeCategory(codepoint) == UnicodeCategory.NonSpacingMark ? 0f : TextLayout.PlaceholderAdvance;
    }

    public bool HasGlyph(int codepoint) =>
        advances.ContainsKey(codepoint) || (primaryRest?.Has(codepoint) ?? false) || (fallback?.Has(codepoint) ?? false);

    /// <summary>The font to draw a character with (it has been checked to have it).</summary>
    public Font FontFor(int codepoint)
    {
        if (inPrimary.Contains(codepoint))
        {
            return Primary;
        }

        if (primaryRest is not null && primaryRest.Has(codepoint) && primaryRest.TryGetFont(codepoint, out Font later))
        {
            return later;
        }

        return fallback is not null && fallback.TryGetFont(codepoint, out Font second) ? second : Primary;
    }

    public void Dispose()
    {
        if (ownsPrimary)
        {
            UnloadFont(Primary);
        }

        primaryRest?.Dispose();
        fallback?.Dispose();
    }

    /// <summary>
    /// What the display font is rasterised with at once: printable ASCII, dashes, quotes, bullet, ellipsis, euro and
    /// trade mark, and the two Latin-1 signs the interface's own texts use (the ad's middle dot and its close cross),
    /// so that the first ad of a session does not rasterise the whole Latin-1 block in its first frame.
    /// </summary>
    internal static int[] PrimaryCodepoints()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);
        list.AddRange(new[] { 0xB7, 0xD7, 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2122 });
        return list.ToArray();
    }

    /// <summary>The display font's Latin-1 and Latin Extended-A, each rasterised when first drawn.</summary>
    internal static int[][] PrimaryLaterBlocks() => [Range(0xA0, 0xFF), Range(0x100, 0x17F)];

    /// <summary>
    /// What players type in names beyond Western Latin, and the signs the interface may show, by script: a block is
    /// rasterised whole the first time one of its characters is drawn.
    /// </summary>
    internal static int[][] FallbackBlocks() =>
    [
        Range(0x20, 0x7E), Range(0xA0, 0xFF), Range(0x100, 0x17F), Range(0x180, 0x24F),
        Range(0x370, 0x3FF), Range(0x400, 0x52F), Range(0x530, 0x58F), Range(0x590, 0x5FF), Range(0x600, 0x6FF),
        Range(0x10A0, 0x10FF), Range(0x1E00, 0x1EFF), Range(0x2010, 0x205E), Range(0x20A0, 0x20C0),
        Range(0x2190, 0x21FF), Range(0x2200, 0x22FF), Range(0x25A0, 0x25FF), Range(0x2600, 0x26FF), Range(0x2700, 0x27BF),
    ];

    private static int[] Range(int from, int to) => Enumerable.Range(from, to - from + 1).ToArray();

    private static void AddRange(List<int> list, int from, int to)
    {
        for (int c = from; c <= to; c++)
        {
            list.Add(c);
        }
    }

    /// <summary>The font of a raster, with mipmaps and trilinear filtering; a missing or broken file is reported.</summary>
    private static (Font Font, bool Owned) Finish(FontRaster raster, Log log, HashSet<int> covered)
    {
        if (!raster.Ready)
        {
            if (raster.Problem is not null)
            {
                log.Warning(raster.Problem);
            }

            return (default, false);
        }

        Font font = raster.ToFont();
        if (font.Texture.Id == 0)
        {
            log.Warning("A font's texture could not be made; text is drawn with the fonts that remain.");
            UnloadFont(font);
            return (default, false);
        }

        covered.UnionWith(raster.Covered);
        return (font, true);
    }

    private static float AdvanceOf(Font font, int codepoint) =>
        FontRaster.AdvanceOf(GetGlyphInfo(font, codepoint), GetGlyphAtlasRec(font, codepoint).Width, font.BaseSize);

}

/// <summary>The fonts made ready off the window's thread: the display font's first atlas, the rest of it, and the second font.</summary>
internal sealed record PreparedFonts(FontRaster Primary, LazyFont PrimaryRest, LazyFont Fallback);
