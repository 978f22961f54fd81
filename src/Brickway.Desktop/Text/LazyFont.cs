using Brickway.Desktop.Window;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Text;

/// <summary>
/// A font whose glyphs are nearly all unused in a session (the wide-coverage second font; the display font's accented
/// letters): what it covers is known from the start, from the font's own table, but a glyph is measured and
/// rasterised only once text needs it, together with the rest of its script (one name in Greek brings in the Greek
/// letters). A full atlas of every glyph of the second font would hold some 40 MB of texture for letters most players
/// never see, and measuring them all at the start some 2 MB of memory.
/// </summary>
internal sealed unsafe class LazyFont : IDisposable
{
    // The file is read again when a script is first measured or drawn, rather than held for a session that may never need it.
    private readonly string path = string.Empty;
    private readonly int[][] blocks = [];
    private readonly HashSet<int> covered = new();
    private readonly Dictionary<int, float> advances = new();
    private readonly HashSet<int> loaded = new();
    private Font font;
    private bool hasFont;

    private LazyFont(int size, string? problem)
    {
        Size = size;
        Problem = problem;
    }

    private LazyFont(int size, string path, int[][] blocks)
        : this(size, null)
    {
        this.path = path;
        this.blocks = blocks;
        foreach (int[] block in blocks)
        {
            covered.UnionWith(block);
        }
    }

    public int Size { get; }

    /// <summary>Why the font cannot be used, for the log; none when it can.</summary>
    public string? Problem { get; }

    /// <summary>
    /// Reads which characters of <paramref name="blocks"/> the font at <paramref name="path"/> has, and measures the
    /// first of them (no graphics context needed: run it on a worker), so a font the loader cannot read is found at
    /// once; each block is measured when first asked for, and rasterised when first drawn.
    /// </summary>
    public static LazyFont Prepare(string? path, int size, int[][] blocks)
    {
        if (FontRaster.Read(path, blocks, out string? problem) is not (byte[] file, int[][] has))
        {
            return new LazyFont(size, problem);
        }

        var lazy = new LazyFont(size, path!, has);
        if (has.Length > 0 && !lazy.Measure([has[0][0]], file))
        {
            return new LazyFont(size, $"The font '{path}' could not be loaded; text is drawn with the fonts that remain.");
        }

        return lazy;
    }

    /// <summary>Whether the font has <paramref name="codepoint"/> (of the blocks it was prepared for).</summary>
    public bool Has(int codepoint) => covered.Contains(codepoint);

    /// <summary>
    /// The advance of <paramref name="codepoint"/> as a share of the size, as its glyph is drawn (its block measured
    /// first if this is the first of it asked for); false when the font does not have it or cannot be read now.
    /// </summary>
    public bool TryAdvance(int codepoint, out float advance)
    {
        if (!advances.TryGetValue(codepoint, out advance) && covered.Contains(codepoint) && ReadFile() is byte[] file && Measure(BlockOf(codepoint), file))
        {
            return advances.TryGetValue(codepoint, out advance);
        }

        return advances.ContainsKey(codepoint);
    }

    /// <summary>
    /// The font to draw <paramref name="codepoint"/> with (one it has), its script rasterised first if this is the
    /// first of it to be drawn; false when it could not be made. Call while drawing, on the window's thread.
    /// </summary>
    public bool TryGetFont(int codepoint, out Font drawWith)
    {
        if (!loaded.Contains(codepoint) && covered.Contains(codepoint))
        {
            Load(codepoint);
        }

        drawWith = font;
        return hasFont;
    }

    /// <summary>
    /// Measures <paramref name="block"/> of the font file's bytes <paramref name="data"/> with the same loader that
    /// rasterises it, so what text is laid out with is what it is drawn with; the bitmaps it makes on the way are let
    /// go at once.
    /// </summary>
    private bool Measure(int[] block, byte[] data)
    {
        fixed (byte* bytes = data)
        fixed (int* cps = block)
        {
            GlyphInfo* glyphs = LoadFontData(bytes, data.Length, Size, cps, block.Length, FontType.Default);
            if (glyphs == null)
            {
                return false;
            }

            for (int i = 0; i < block.Length; i++)
            {
                advances[glyphs[i].Value] = FontRaster.AdvanceOf(glyphs[i], glyphs[i].Image.Width, Size);
            }

            UnloadFontData(glyphs, block.Length);
        }

        NativeHeap.GiveBackFreePages();
        return true;
    }

    private int[] BlockOf(int codepoint)
    {
        foreach (int[] block in blocks)
        {
            if (Array.IndexOf(block, codepoint) >= 0)
            {
                return block;
            }
        }

        return [codepoint];
    }

    private byte[]? ReadFile()
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Gone since the start: these letters are drawn as the fonts that remain can.
            return null;
        }
    }

    public void Dispose()
    {
        if (hasFont)
        {
            UnloadFont(font);
            hasFont = false;
        }
    }

    /// <summary>Makes the texture again with the block of <paramref name="codepoint"/> added.</summary>
    private void Load(int codepoint)
    {
        foreach (int[] block in blocks)
        {
            if (Array.IndexOf(block, codepoint) >= 0)
            {
                loaded.UnionWith(block);
            }
        }

        loaded.Add(codepoint);
        if (ReadFile() is not byte[] file || FontRaster.Rasterise(file, Size, loaded.ToArray()) is not { } raster)
        {
            return;
        }

        Font made = raster.ToFont();

        // Glyphs of the old texture may still wait in the batch: they are drawn before it goes.
        Rlgl.DrawRenderBatchActive();
        if (hasFont)
        {
            UnloadFont(font);
        }

        font = made;
        hasFont = true;
    }
}
