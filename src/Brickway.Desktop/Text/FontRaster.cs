using System.Globalization;
using Brickway.Desktop.Rendering;
using Brickway.Desktop.Window;
using Raylib_cs;
using SkiaSharp;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Text;

/// <summary>
/// The CPU half of loading a font: which of the wanted characters the file has, every glyph rasterised and packed
/// into one atlas image. It needs no graphics context, so it runs on a worker while the window opens; the atlas is
/// turned into a texture on the window's thread (<see cref="FontAtlas"/>).
/// </summary>
internal sealed unsafe class FontRaster
{
    /// <summary>Room round each glyph in the atlas, as raylib's own loader leaves.</summary>
    public const int Padding = 4;

    private FontRaster(int size) => Size = size;

    public int Size { get; }

    public HashSet<int> Covered { get; } = new();

    public GlyphInfo* Glyphs { get; private init; }

    public Rectangle* Recs { get; private set; }

    public int Count { get; private init; }

    public Image Atlas { get; private set; }

    /// <summary>Why the font could not be made, for the log; none when it was.</summary>
    public string? Problem { get; private init; }

    public bool Ready => Problem is null && Count > 0;

    /// <summary>Rasterises the characters of <paramref name="wanted"/> that the file at <paramref name="path"/> has.</summary>
    public static FontRaster Make(string? path, int size, int[] wanted)
    {
        if (Read(path, [wanted], out string? problem) is not { } read)
        {
            return new FontRaster(size) { Problem = problem };
        }

        int[] codepoints = read.Covered.Length > 0 ? read.Covered[0] : [];
        return Rasterise(read.File, size, codepoints)
            ?? new FontRaster(size) { Problem = $"The font '{path}' could not be loaded; text is drawn with the fonts that remain." };
    }

    /// <summary>
    /// The bytes of the font file at <paramref name="path"/> and, of each set of characters, those it really has (sets
    /// it has none of are left out); null, with the reason for the log, when the file is missing or unreadable.
    /// </summary>
    public static (byte[] File, int[][] Covered)? Read(string? path, IReadOnlyList<int[]> sets, out string? problem)
    {
        problem = null;
        if (path is null || !File.Exists(path))
        {
            problem = $"The font file '{path}' is missing; text is drawn with the fonts that remain.";
            return null;
        }

        var covered = new List<int[]>(sets.Count);
        using (SKTypeface? face = SKTypeface.FromFile(path))
        {
            if (face is null)
            {
                problem = $"The font '{path}' could not be read; text is drawn with the fonts that remain.";
                return null;
            }

            using var probe = new SKFont(face);
            foreach (int[] set in sets)
            {
                int[] has = Array.FindAll(set, cp => probe.GetGlyph(cp) != 0);
                if (has.Length > 0)
                {
                    covered.Add(has);
                }
            }
        }

        return (File.ReadAllBytes(path), covered.ToArray());
    }

    /// <summary>
    /// Rasterises <paramref name="codepoints"/> of a font file and packs them into an atlas, the glyphs' own bitmaps
    /// let go once packed; null when there is nothing to rasterise or raylib cannot load the file.
    /// </summary>
    public static FontRaster? Rasterise(byte[] file, int size, int[] codepoints)
    {
        if (codepoints.Length == 0)
        {
            return null;
        }

        fixed (byte* bytes = file)
        fixed (int* cps = codepoints)
        {
            GlyphInfo* glyphs = LoadFontData(bytes, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return null;
            }

            Rectangle* recs = null;
            var raster = new FontRaster(size)
            {
                Atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0),
                Glyphs = glyphs,
                Count = codepoints.Length,
            };
            raster.Recs = recs;
            raster.Covered.UnionWith(codepoints);
            ReleaseGlyphImages(glyphs, codepoints.Length);
            return raster;
        }
    }

    /// <summary>
    /// How far a glyph moves the pen, as a share of the font's size; one without an advance of its own spans its
    /// bitmap (<paramref name="width"/> wide). A combining mark takes no room.
    /// </summary>
    public static float AdvanceOf(GlyphInfo glyph, float width, int size)
    {
        float advance = glyph.AdvanceX;
        if (advance == 0f && CharUnicodeInfo.GetUnicodeCategory(glyph.Value) != UnicodeCategory.NonSpacingMark)
        {
            advance = width + glyph.OffsetX;
        }

        return advance / size;
    }

    /// <summary>
    /// The font, its atlas a mipmapped, trilinear texture now (call on the window's thread); the raster is spent
    /// afterwards. The texture's id is 0 when it could not be made.
    /// </summary>
    public Font ToFont()
    {
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = Padding,
            Glyphs = Glyphs,
            Recs = Recs,
            Texture = CoverageTexture(Atlas),
        };
        UnloadImage(Atlas);
        Atlas = default;
        NativeHeap.GiveBackFreePages();
        if (font.Texture.Id != 0)
        {
            SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }

        return font;
    }

    /// <summary>
    /// The texture of a font atlas (white with the glyphs' coverage as alpha) with its smaller levels, kept as one
    /// byte a pixel where the driver can read that byte as the alpha of white: half the memory of the two bytes
    /// raylib's atlas has.
    /// </summary>
    public static Texture2D CoverageTexture(Image atlas)
    {
        int pixels = atlas.Width * atlas.Height;
        byte* from = (byte*)atlas.Data;
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || !GraphicsDriver.CanReadAsAlpha)
        {
            int channels = GetPixelDataSize(1, 1, atlas.Format);
            Image whole = MipChain.Allocate(atlas.Width, atlas.Height, channels, atlas.Format);
            Buffer.MemoryCopy(from, whole.Data, (long)pixels * channels, (long)pixels * channels);
            return LoadWithLevels(whole, channels);
        }

        Image coverage = MipChain.Allocate(atlas.Width, atlas.Height, 1, PixelFormat.UncompressedGrayscale);
        byte* to = (byte*)coverage.Data;
        for (int i = 0; i < pixels; i++)
        {
            to[i] = from[(i * 2) + 1];
        }

        Texture2D texture = LoadWithLevels(coverage, 1);
        GraphicsDriver.ReadAsAlpha(texture.Id);
        return texture;
    }

    private static Texture2D LoadWithLevels(Image image, int channels)
    {
        MipChain.FillLevels(image, channels);
        Texture2D texture = LoadTextureFromImage(image);
        UnloadImage(image);
        return texture;
    }

    /// <summary>
    /// Frees the glyphs' own bitmaps once the atlas holds them: drawing reads only the atlas, and the font keeps the
    /// glyphs' measures (raylib's unloading skips a bitmap already gone).
    /// </summary>
    public static void ReleaseGlyphImages(GlyphInfo* glyphs, int count)
    {
        for (int i = 0; i < count; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
    }
}
