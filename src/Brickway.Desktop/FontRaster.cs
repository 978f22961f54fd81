using Raylib_cs;
using SkiaSharp;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop;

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

    public GlyphInfo* Glyphs { get; private set; }

    public Rectangle* Recs { get; private set; }

    public int Count { get; private set; }

    public Image Atlas { get; private set; }

    /// <summary>Why the font could not be made, for the log; none when it was.</summary>
    public string? Problem { get; private set; }

    public bool Ready => Problem is null && Count > 0;

    /// <summary>Rasterises the characters of <paramref name="wanted"/> that the file at <paramref name="path"/> has.</summary>
    public static FontRaster Make(string? path, int size, int[] wanted)
    {
        var raster = new FontRaster(size);
        if (path is null || !File.Exists(path))
        {
            raster.Problem = $"The font file '{path}' is missing; text is drawn with the fonts that remain.";
            return raster;
        }

        using (SKTypeface? face = SKTypeface.FromFile(path))
        {
            if (face is null)
            {
                raster.Problem = $"The font '{path}' could not be read; text is drawn with the fonts that remain.";
                return raster;
            }

            using var probe = new SKFont(face);
            foreach (int cp in wanted)
            {
                if (probe.GetGlyph(cp) != 0)
                {
                    raster.Covered.Add(cp);
                }
            }
        }

        int[] codepoints = raster.Covered.ToArray();
        byte[] data = File.ReadAllBytes(path);
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            GlyphInfo* glyphs = LoadFontData(file, data.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null || codepoints.Length == 0)
            {
                raster.Problem = $"The font '{path}' could not be loaded; text is drawn with the fonts that remain.";
                raster.Covered.Clear();
                return raster;
            }

            Rectangle* recs = null;
            raster.Atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            ReleaseGlyphImages(glyphs, codepoints.Length);
            raster.Glyphs = glyphs;
            raster.Recs = recs;
            raster.Count = codepoints.Length;
        }

        return raster;
    }

    /// <summary>The font, its atlas a texture now (call on the window's thread); the raster is spent afterwards.</summary>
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
        return font;
    }

    /// <summary>
    /// The texture of a font atlas (white with the glyphs' coverage as alpha), kept as one byte a pixel where the
    /// driver can read that byte as the alpha of white: half the memory of the two bytes raylib's atlas has.
    /// </summary>
    public static Texture2D CoverageTexture(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || !GraphicsDriver.CanReadAsAlpha)
        {
            return LoadTextureFromImage(atlas);
        }

        int pixels = atlas.Width * atlas.Height;
        var coverage = new Image
        {
            Data = MemAlloc((uint)pixels),
            Width = atlas.Width,
            Height = atlas.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayscale,
        };
        byte* from = (byte*)atlas.Data;
        byte* to = (byte*)coverage.Data;
        for (int i = 0; i < pixels; i++)
        {
            to[i] = from[(i * 2) + 1];
        }

        Texture2D texture = LoadTextureFromImage(coverage);
        UnloadImage(coverage);
        GraphicsDriver.ReadAsAlpha(texture.Id);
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
