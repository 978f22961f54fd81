/*
 * Turns a UIText into positioned glyphs and lines, and maps between text indexes and points for
 * carets. Update is the way in: it returns at once when nothing changed; otherwise Parse fills the
 * items, Build places them at a font size (several times when fitting), Cut trims the overflow and
 * Align shifts the result into place. The steps share the item, glyph and line buffers and must
 * run in that order, because each one rewrites what the step before it left.
 */
using System.Globalization;
using System.Numerics;

namespace Brickway.Engine.UI;

/// <summary>
/// A text element broken into placed glyphs: markup read (in rich mode), control and format characters dropped,
/// lines broken, the size fitted, overflow cut, lines aligned. Made again only when the text, its settings, the
/// rectangle's size or the fonts change, and into arrays it keeps, so a steady interface allocates nothing.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Distance from one line's top to the next, as a multiple of the line's largest size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>Gap after every glyph, as a fraction of its size.</summary>
    public const float LetterSpacing = 0.02f;

    /// <summary>Width of the box shown for a character no font has, as a fraction of the size.</summary>
    public const float PlaceholderAdvance = 0.62f;

    private const int Ellipsis = 0x2026;

    /// <summary>
    /// The buffers double when full and are reused by the next build; only the entries below each
    /// count are current.
    /// </summary>
    private Item[] items = new Item[32];
    private int itemCount;
    private LaidGlyph[] glyphs = new LaidGlyph[32];
    private int glyphCount;
    private LaidLine[] lines = new LaidLine[4];
    private int lineCount;

    /// <summary>
    /// The inputs of the last build, which Update compares to decide whether the result still
    /// holds.
    /// </summary>
    private string? text;
    private int version = -1;
    private UIText? owner;
    private Vector2 size;
    private IFontMetrics? metrics;
    private int metricsVersion;

    /// <summary>
    /// A view of the live buffer, not a copy: the next rebuild overwrites it, so read it before
    /// then.
    /// </summary>
    public ReadOnlySpan<LaidGlyph> Glyphs => glyphs.AsSpan(0, glyphCount);

    public ReadOnlySpan<LaidLine> Lines => lines.AsSpan(0, lineCount);

    /// <summary>The size the text came out at (smaller than asked for when it was fitted).</summary>
    public float FontSize { get; private set; }

    /// <summary>Height of all lines, canvas units.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>Width of the widest line, canvas units.</summary>
    public float ContentWidth { get; private set; }

    /// <summary>Lines or characters were cut to fit.</summary>
    public bool Truncated { get; private set; }

    /// <summary>Times the layout was made; a steady element keeps this still.</summary>
    public int Builds { get; private set; }

    /// <summary>Where a caret before the character at <paramref name="sourceIndex"/> stands: x, line top and line height.</summary>
    public (float X, float Top, float Height) CaretAt(int sourceIndex)
    {
        for (int l = 0; l < lineCount; l++)
        {
            ref LaidLine line = ref lines[l];
            bool last = l == lineCount - 1;
            // An index at a line's start belongs to that line, not to the end of the one above. In
            // "ab" newline "cd", index 3 goes to the second line, while index 2 (the newline)
            // stays at the end of the first.
            if (!last && sourceIndex >= lines[l + 1].SourceStart)
            {
                continue;
            }

            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                // Not a test for equality, because markup and dropped characters have no glyph: an
                // index inside a tag takes the next glyph on the line.
                if (glyphs[g].Source >= sourceIndex)
                {
                    return (glyphs[g].X, line.Top, line.Height);
                }
            }

            return (line.X + line.Width, line.Top, line.Height);
        }

        // Reached only before the first build, since Build makes at least one line and Cut keeps
        // at least one.
        return (0f, 0f, FontSize * LineSpacing);
    }

    /// <summary>The caret index nearest to a point given relative to the rectangle's top-left.</summary>
    public int SourceIndexAt(Vector2 point)
    {
        if (lineCount == 0)
        {
            return 0;
        }

        int l = 0;
        // A point above the text falls to the first line and one below it to the last.
        while (l < lineCount - 1 && point.Y > lines[l].Top + lines[l].Height)
        {
            l++;
        }

        ref LaidLine line = ref lines[l];
        for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
        {
            // The middle of a glyph divides "before it" from "after it": with X 10 and advance 8,
            // a point at 13 gives this glyph's index and one at 14 moves on to the next.
            if (point.X < glyphs[g].X + (glyphs[g].Advance * 0.5f))
            {
                return glyphs[g].Source;
            }
        }

        return line.SourceEnd;
    }

    /// <summary>
    /// Brings the layout up to date for the element, rectangle size and fonts. The glyph and line
    /// results are meaningful only after this has run.
    /// </summary>
    internal void Update(UIText element, Vector2 rectSize, IFontMetrics fontMetrics)
    {
        // The text is compared by reference, which is cheap; an equal text in a new string object
        // only costs a rebuild.
        if (ReferenceEquals(owner, element) && element.LayoutVersion == version && ReferenceEquals(text, element.Text) &&
            rectSize == size && ReferenceEquals(fontMetrics, metrics) && fontMetrics.Version == metricsVersion)
        {
            return;
        }

        owner = element;
        version = element.LayoutVersion;
        text = element.Text;
        size = rectSize;
        metrics = fontMetrics;
        metricsVersion = fontMetrics.Version;
        Builds++;

        // Parsing happens once because items hold sizes relative to the element's, so Build can
        // lay the same items out at any size.
        Parse(element.Text, element.RichText, element.FontSize);
        float wanted = MathF.Max(0f, element.FontSize);
        Build(element, wanted);
        if (element.BestFit && !Fits(element) && element.MinFontSize < wanted)
        {
            float low = MathF.Max(1f, element.MinFontSize);
            Build(element, low);
            // If even the smallest size overflows, that build is kept and Cut deals with the rest.
            if (Fits(element))
            {
                // The largest size that fits, to within a canvas unit.
                float high = wanted;
                // Halves the range while low fits and high does not. From 10 to 40 the gap goes
                // 30, 15, 7.5, 3.75, 1.9, 0.9 and stops after five rounds; eight rounds bound the
                // work for large sizes.
                for (int i = 0; i < 8 && high - low > 1f; i++)
                {
                    float mid = (low + high) * 0.5f;
                    Build(element, mid);
                    if (Fits(element))
                    {
                        low = mid;
                    }
                    else
                    {
                        high = mid;
                    }
                }

                // The last size tried may have been one that failed, so the buffers are rebuilt at
                // the size known to fit.
                Build(element, low);
            }
        }

        // Cutting comes before aligning: it compares glyph positions that still start at 0 with
        // the width, and its Measure call resets the vertical positions.
        Cut(element);
        Align(element);
    }

    /// <summary>
    /// The half unit absorbs rounding. Width is ignored for wrapped text, since its lines were
    /// already broken to the width.
    /// </summary>
    private bool Fits(UIText element) =>
        ContentHeight <= size.Y + 0.5f && (element.Wrap || ContentWidth <= size.X + 0.5f);

    /// <summary>Reads the text into styled characters, dropping what is never drawn.</summary>
    private void Parse(string value, bool rich, float baseSize)
    {
        itemCount = 0;
        var style = new Style { Scale = 1f };
        // Holds the style in force before each open tag, so that a closing tag can bring it back.
        Span<Style> stack = stackalloc Style[8];
        int depth = 0;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            // A "<" that starts no valid tag falls through and is drawn as an ordinary character.
            if (rich && c == '<' && TryTag(value, i, baseSize, ref style, stack, ref depth, out int tagEnd))
            {
                // Lands on the ">", and the loop's own step then moves past it.
                i = tagEnd;
                continue;
            }

            int cp = c;
            bool missing = false;
            // Taken before a surrogate pair advances i, so the source index points at the pair's
            // first half.
            int source = i;
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                cp = char.ConvertToUtf32(c, value[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                // Half a pair is not a character: show the box rather than guess.
                missing = true;
            }

            // Must come before the invisible test, which would drop a tab as a control character.
            if (cp == '\t')
            {
                cp = ' ';
            }

            // Newlines are kept because Build ends lines at them. A carriage return is dropped, so
            // a Windows line ending breaks only one line.
            if (cp != '\n' && !missing && IsInvisible(cp))
            {
                continue;
            }

            Add(new Item { Codepoint = cp, Source = source, Style = style, Missing = missing });
        }
    }

    /// <summary>Control characters, direction marks, joiners and other format characters take no room and draw nothing.</summary>
    private static bool IsInvisible(int cp)
    {
        if (cp < 0x20 || (cp >= 0x7F && cp <= 0x9F))
        {
            return true;
        }

        // Nothing from the space up to here is a format character except the range tested above,
        // so common text skips the category lookup.
        if (cp < 0x00AD)
        {
            return false;
        }

        UnicodeCategory category = CharUnicodeInfo.GetUnicodeCategory(cp);
        // Variation selectors are classed as marks, not format characters, so they need their own
        // range.
        return category is UnicodeCategory.Format or UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator ||
            (cp >= 0xFE00 && cp <= 0xFE0F);
    }

    /// <summary>
    /// Reads one tag starting at "&lt;". It returns false to have the text shown literally, and
    /// changes style and depth only when it returns true.
    /// </summary>
    private static bool TryTag(string value, int at, float baseSize, ref Style style, Span<Style> stack, ref int depth, out int end)
    {
        end = value.IndexOf('>', at + 1);
        // The length limit keeps a lone "<" in prose from pairing with a ">" far away.
        if (end < 0 || end - at > 40)
        {
            return false;
        }

        ReadOnlySpan<char> tag = value.AsSpan(at + 1, end - at - 1);
        // A closing tag of any kind undoes the latest open one, whatever its name: after a bold
        // tag and then a size tag, "/b" restores the old size and the text stays bold. With
        // nothing open it is swallowed.
        if (tag is "/b" or "/color" or "/size")
        {
            if (depth > 0)
            {
                style = stack[--depth];
            }

            return true;
        }

        Style next = style;
        if (tag is "b")
        {
            next.Bold = true;
        }
        else if (tag.StartsWith("color="))
        {
            if (!TryColor(tag["color=".Length..].Trim('"'), out Rendering.Color color))
            {
                return false;
            }

            next.HasColor = true;
            next.Color = color;
        }
        else if (tag.StartsWith("size="))
        {
            // Written as !(s > 0) so that NaN is refused too; the base size must be positive
            // because it divides below.
            if (!float.TryParse(tag["size=".Length..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) ||
                !(s > 0f) || s > 1000f || !(baseSize > 0f))
            {
                return false;
            }

            // Stored as a ratio so it follows best fit: size=30 in a 20-unit element gives 1.5,
            // which comes out at 15 when the text is fitted to 10.
            next.Scale = s / baseSize;
        }
        else
        {
            return false;
        }

        if (depth < stack.Length)
        {
            stack[depth++] = style;
        }

        style = next;
        return true;
    }

    private static bool TryColor(ReadOnlySpan<char> name, out Rendering.Color color)
    {
        color = name switch
        {
            "white" => Rendering.Color.White,
            "black" => Rendering.Color.Black,
            "red" => new Rendering.Color(0.95f, 0.26f, 0.24f),
            "green" => new Rendering.Color(0.3f, 0.82f, 0.35f),
            "blue" => new Rendering.Color(0.25f, 0.55f, 0.98f),
            "yellow" => new Rendering.Color(1f, 0.85f, 0.2f),
            "orange" => new Rendering.Color(1f, 0.6f, 0.15f),
            "grey" or "gray" => new Rendering.Color(0.6f, 0.6f, 0.62f),
            _ => Rendering.Color.Clear,
        };
        // A clear colour means no name matched, and the text is then tried as hex. Names are
        // case-sensitive.
        return color.A > 0f || Rendering.Color.TryFromHex(name, out color);
    }

    private void Add(Item item)
    {
        if (itemCount == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[itemCount++] = item;
    }

    /// <summary>Places every character at <paramref name="fontSize"/>, breaking lines where the element wraps.</summary>
    private void Build(UIText element, float fontSize)
    {
        FontSize = fontSize;
        glyphCount = 0;
        lineCount = 0;
        Truncated = false;
        float width = size.X;
        // With no width to wrap to, wrapping is off; otherwise each character would get its own
        // line.
        bool wrap = element.Wrap && width > 0f;
        float pen = 0f;
        int lineStart = 0;
        int sourceStart = 0;
        // Index of the glyph after the line's latest space, or -1 while the line has none.
        int breakAfterSpace = -1;
        IFontMetrics m = metrics!;
        for (int i = 0; i < itemCount; i++)
        {
            ref Item item = ref items[i];
            if (item.Codepoint == '\n')
            {
                // The newline gets no glyph: this line's source ends at it and the next starts one
                // past it. Two in a row therefore make an empty line.
                EndLine(lineStart, glyphCount, sourceStart, item.Source, fontSize);
                lineStart = glyphCount;
                sourceStart = item.Source + 1;
                pen = 0f;
                breakAfterSpace = -1;
                continue;
            }

            float glyphSize = fontSize * item.Style.Scale;
            bool missing = item.Missing || !m.HasGlyph(item.Codepoint);
            float advance = (missing ? PlaceholderAdvance : m.Advance(item.Codepoint)) * glyphSize;
            // Zero-width glyphs such as combining marks get no gap, so they do not push the
            // following character away.
            if (advance > 0f)
            {
                advance += glyphSize * LetterSpacing;
            }

            // Spaces never start a new line; they hang past the edge. Requiring a glyph on the
            // line stops a character wider than the rectangle from leaving an empty line above it.
            if (wrap && item.Codepoint != ' ' && pen + advance > width && glyphCount > lineStart)
            {
                // When the space is the last glyph placed there is no word to move, and the other
                // branch simply starts the new line with this character.
                if (breakAfterSpace > lineStart && breakAfterSpace < glyphCount)
                {
                    // The word moves down whole: the line ends at the last space.
                    int next = breakAfterSpace;
                    EndLine(lineStart, next, sourceStart, glyphs[next].Source, fontSize);
                    // Width 50 with 10 per glyph and "ab cdef": e does not fit at 50, so c and d
                    // move from 30 and 40 to 0 and 10, the pen drops to 20 and e lands there.
                    float shift = glyphs[next].X;
                    for (int g = next; g < glyphCount; g++)
                    {
                        glyphs[g].X -= shift;
                    }

                    pen -= shift;
                    lineStart = next;
                    sourceStart = glyphs[next].Source;
                }
                else
                {
                    // A word longer than the line breaks where it reaches the edge.
                    EndLine(lineStart, glyphCount, sourceStart, item.Source, fontSize);
                    lineStart = glyphCount;
                    sourceStart = item.Source;
                    pen = 0f;
                }

                // The remembered space now belongs to the line above.
                breakAfterSpace = -1;
            }

            AddGlyph(new LaidGlyph
            {
                Codepoint = item.Codepoint,
                X = pen,
                Size = glyphSize,
                Advance = advance,
                Source = item.Source,
                Bold = item.Style.Bold,
                Missing = missing,
                HasColor = item.Style.HasColor,
                Color = item.Style.Color,
            });
            pen += advance;
            if (item.Codepoint == ' ')
            {
                breakAfterSpace = glyphCount;
            }
        }

        // Runs even for empty text, so there is always one line to give a caret its height.
        EndLine(lineStart, glyphCount, sourceStart, text!.Length, fontSize);
        Measure();
    }

    private void AddGlyph(LaidGlyph glyph)
    {
        if (glyphCount == glyphs.Length)
        {
            Array.Resize(ref glyphs, glyphs.Length * 2);
        }

        glyphs[glyphCount++] = glyph;
    }

    /// <summary>
    /// Records the glyphs from first up to, but not including, end as a line. X and Top stay 0
    /// until Align and Measure set them.
    /// </summary>
    private void EndLine(int first, int end, int sourceStart, int sourceEnd, float fontSize)
    {
        if (lineCount == lines.Length)
        {
            Array.Resize(ref lines, lines.Length * 2);
        }

        float tallest = 0f;
        float lineWidth = 0f;
        for (int g = first; g < end; g++)
        {
            tallest = MathF.Max(tallest, glyphs[g].Size);
            // Trailing spaces are left out of the width, so they affect neither fitting nor
            // alignment.
            if (glyphs[g].Codepoint != ' ')
            {
                lineWidth = glyphs[g].X + glyphs[g].Advance;
            }
        }

        lines[lineCount++] = new LaidLine
        {
            FirstGlyph = first,
            GlyphCount = end - first,
            Height = (tallest > 0f ? tallest : fontSize) * LineSpacing,
            Width = lineWidth,
            SourceStart = sourceStart,
            SourceEnd = sourceEnd,
        };
    }

    /// <summary>Stacks the lines and measures the block; glyphs sit on a shared bottom within their line.</summary>
    private void Measure()
    {
        // Positions are set afresh, not added to, so this can run again after a cut. Two lines of
        // size 20 are 23 high each, and the block measures 46 less the last gap of 3, which is 43.
        float top = 0f;
        float widest = 0f;
        for (int l = 0; l < lineCount; l++)
        {
            ref LaidLine line = ref lines[l];
            line.Top = top;
            float tallest = line.Height / LineSpacing;
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                // Smaller glyphs are pushed down to the common bottom: size 20 beside size 30
                // starts 10 lower.
                glyphs[g].Y = top + (tallest - glyphs[g].Size);
            }

            top += line.Height;
            widest = MathF.Max(widest, line.Width);
        }

        // The last line needs no gap below it.
        ContentHeight = lineCount == 0 ? 0f : top - (lines[lineCount - 1].Height * (1f - (1f / LineSpacing)));
        ContentWidth = widest;
    }

    /// <summary>Drops what runs out of the rectangle when the element asks for it, ending with "…" where it should.</summary>
    private void Cut(UIText element)
    {
        if (element.Overflow == TextOverflow.Overflow)
        {
            return;
        }

        int keep = lineCount;
        // Tests each line without the gap below it, as Fits does, and keeps the first line even
        // when it is too tall.
        while (keep > 1 && lines[keep - 1].Top + (lines[keep - 1].Height / LineSpacing) > size.Y + 0.5f)
        {
            keep--;
        }

        if (keep < lineCount)
        {
            Truncated = true;
            // The last kept line takes over the cut text's source range, so a click past its end
            // still gives the end of the text.
            lines[keep - 1].SourceEnd = lines[lineCount - 1].SourceEnd;
            lineCount = keep;
            glyphCount = lines[keep - 1].FirstGlyph + lines[keep - 1].GlyphCount;
            if (element.Overflow == TextOverflow.Ellipsis)
            {
                EndWithEllipsis(keep - 1);
            }
        }

        // Unwrapped lines can each be too wide, so every one is checked on its own.
        if (element.Overflow == TextOverflow.Ellipsis && !element.Wrap)
        {
            for (int l = 0; l < lineCount; l++)
            {
                if (lines[l].Width > size.X + 0.5f)
                {
                    Truncated = true;
                    EndWithEllipsis(l);
                }
            }
        }

        // Line count, widths and glyphs may have changed, and a new ellipsis has no vertical
        // position yet.
        Measure();
    }

    /// <summary>Shortens a line until "…" fits after it; only the last line kept or a line of unwrapped text is shortened.</summary>
    private void EndWithEllipsis(int l)
    {
        ref LaidLine line = ref lines[l];
        float glyphSize = line.Height / LineSpacing;
        float dots = ((metrics!.HasGlyph(Ellipsis) ? metrics.Advance(Ellipsis) : 0.9f) + LetterSpacing) * glyphSize;
        int end = line.FirstGlyph + line.GlyphCount;
        // Also drops spaces, so the dots follow a word directly. With width 100 and dots 10 wide,
        // a glyph ending at 95 goes and one ending at 85 stays. If nothing fits, the dots stand
        // alone at 0.
        while (end > line.FirstGlyph && (glyphs[end - 1].X + glyphs[end - 1].Advance + dots > size.X || glyphs[end - 1].Codepoint == ' '))
        {
            end--;
        }

        // The dots take the index of the first dropped glyph, so a click on them leads to where
        // the cut begins.
        int source = end < line.FirstGlyph + line.GlyphCount ? glyphs[end].Source : line.SourceEnd;
        float x = end > line.FirstGlyph ? glyphs[end - 1].X + glyphs[end - 1].Advance : 0f;
        // Copied before the dots are written, since they may overwrite the line's first glyph.
        LaidGlyph style = line.GlyphCount > 0 ? glyphs[line.FirstGlyph] : default;

        // Later lines' glyphs (only for unwrapped text) keep their places: rebuild the tail in place.
        int removed = line.FirstGlyph + line.GlyphCount - end;
        // One glyph is added for those removed: dropping three moves later glyphs back by 2,
        // dropping none moves them on by 1, which may need a larger buffer.
        int shiftBy = 1 - removed;
        if (shiftBy != 0)
        {
            int after = glyphCount - (line.FirstGlyph + line.GlyphCount);
            if (glyphCount + shiftBy > glyphs.Length)
            {
                Array.Resize(ref glyphs, glyphs.Length * 2);
            }

            // Must precede writing the dots: when nothing was dropped, that slot still holds the
            // next line's first glyph. Array.Copy copes with the overlap.
            Array.Copy(glyphs, line.FirstGlyph + line.GlyphCount, glyphs, end + 1, after);
            glyphCount += shiftBy;
            for (int k = l + 1; k < lineCount; k++)
            {
                lines[k].FirstGlyph += shiftBy;
            }
        }

        glyphs[end] = new LaidGlyph
        {
            Codepoint = metrics.HasGlyph(Ellipsis) ? Ellipsis : '.',
            X = x,
            Size = glyphSize,
            Advance = dots,
            Source = source,
            Bold = style.Bold,
            HasColor = style.HasColor,
            Color = style.Color,
        };
        line.GlyphCount = end - line.FirstGlyph + 1;
        line.Width = x + dots;
    }

    private void Align(UIText element)
    {
        // Offsets go negative when the text is larger than the rectangle, so centred text spills
        // equally on both sides: a 120 line in 100 starts at -10.
        float offsetY = element.VerticalAlign switch
        {
            VerticalAlign.Top => 0f,
            VerticalAlign.Bottom => size.Y - ContentHeight,
            _ => (size.Y - ContentHeight) * 0.5f,
        };
        for (int l = 0; l < lineCount; l++)
        {
            ref LaidLine line = ref lines[l];
            float offsetX = element.Align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => size.X - line.Width,
                _ => (size.X - line.Width) * 0.5f,
            };
            line.X = offsetX;
            // Offsets are added to what Measure set, so this may run only once for each build.
            line.Top += offsetY;
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                glyphs[g].X += offsetX;
                glyphs[g].Y += offsetY;
            }
        }
    }

    private struct Style
    {
        /// <summary>
        /// Size relative to the element's font size; 1 when no size tag applies.
        /// </summary>
        public float Scale;
        public bool Bold;
        public bool HasColor;
        public Rendering.Color Color;
    }

    /// <summary>
    /// One character to be laid out, independent of the final font size. Source counts UTF-16 units
    /// in the raw text, markup included.
    /// </summary>
    private struct Item
    {
        public int Codepoint;
        public int Source;
        public Style Style;
        public bool Missing;
    }
}
