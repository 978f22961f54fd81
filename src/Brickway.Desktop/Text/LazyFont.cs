using Brickway.Desktop.Window;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Text;

/// <summary>
/// The wide-coverage second font, whose thousands of glyphs are nearly all unused in a session: what it covers and
/// how wide each glyph is are known from the start, but a glyph is rasterised into its texture only once text needs
/// it, together with the rest of its script (one name in Greek brings in the Greek letters). A full atlas of every
/// glyph would hold some 40 MB of texture for letters most players never see.
/// </summary>
internal sealed unsafe class LazyFont : IDisposable
{
    private readonly byte[] file = [];
    private readonly int[][] blocks = [];
    private readonly Dictionary<int, float> advances = new();
    private readonly HashSet<int> loaded = new();
    private Font font;
    private bool hasFont;

    private LazyFont(int size, string? problem)
    {
        Size = size;
        Problem = problem;
    }

    private LazyFont(int size, byte[] file, int[][] blocks, Dictionary<int, float> advances)
        : this(size, null)
    {
        this.file = file;
        this.blocks = blocks;
        this.advances = advances;
    }

    public int Size { get; }

    /// <summary>Why the font cannot be used, for the log; none when it can.</summary>
    public string? Problem { get; }

    /// <summary>Every character the font has of those asked for, as a share of its size: the same advance its glyphs are drawn with.</summary>
    public IReadOnlyDictionary<int, float> Advances => advances;

    /// <summary>
    /// Reads the font at <paramref name="path"/> and measures the characters of <paramref name="blocks"/> it has
    /// (no graphics context needed: run it on a worker); the glyphs of a block are rasterised together, when first drawn.
    /// </summary>
    public static LazyFont Prepare(string? path, int size, int[][] blocks)
    {
        if (FontRaster.Read(path, blocks, out string? problem) is not (byte[] data, int[][] covered))
        {
            return new LazyFont(size, problem);
        }

        int[] all = covered.SelectMany(b => b).Distinct().ToArray();
        var advances = new Dictionary<int, float>(all.Length);
        if (all.Length > 0)
        {
            // The same loader that later rasterises a block measures every glyph now, so what text is laid out
            // with is what it is drawn with; the bitmaps it makes on the way are let go at once.
            fixed (byte* bytes = data)
            fixed (int* cps = all)
            {
                GlyphInfo* glyphs = LoadFontData(bytes, data.Length, size, cps, all.Length, FontType.Default);
                if (glyphs == null)
                {
                    return new LazyFont(size, $"The font '{path}' could not be loaded; text is drawn with the fonts that remain.");
                }

                for (int i = 0; i < all.Length; i++)
                {
                    advances[glyphs[i].Value] = FontRaster.AdvanceOf(glyphs[i], glyphs[i].Image.Width, size);
                }

                UnloadFontData(glyphs, all.Length);
                NativeHeap.GiveBackFreePages();
            }
        }

        return new LazyFont(size, data, covered, advances);
    }

    /// <summary>
    /// The font to draw <paramref name="codepoint"/> with (one of <see cref="Advances"/>), its script rasterised
    /// first if this is the first of it to be drawn; false when it could not be made. Call while drawing, on the
    /// window's thread.
    /// </summary>
    public bool TryGetFont(int codepoint, out Font drawWith)
    {
        if (!loaded.Contains(codepoint) && advances.ContainsKey(codepoint))
        {
            Load(codepoint);
        }

        drawWith = font;
        return hasFont;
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
        if (FontRaster.Rasterise(file, Size, loaded.ToArray()) is not { } raster)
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
