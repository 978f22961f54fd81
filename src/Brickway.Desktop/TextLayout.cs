using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop;

/// <summary>
/// One text element's UTF-8 bytes broken into lines (at new lines, and at spaces where a line would overflow its
/// rectangle), each line ending in a zero byte so raylib can measure and draw it in place. Rebuilt only when the
/// text, the size or the width changes, so drawing allocates nothing frame to frame.
/// </summary>
internal sealed unsafe class TextLayout
{
    private byte[] bytes = new byte[64];
    private int[] lineStarts = new int[4];
    private float[] lineWidths = new float[4];
    private string? text;
    private float fontSize = -1f;
    private float maxWidth = -1f;
    private bool wrap;

    public int LineCount { get; private set; }

    /// <summary>The frame this layout was last used; unused layouts are dropped.</summary>
    public int LastUsedFrame { get; set; }

    public float LineWidth(int line) => lineWidths[line];

    public byte* Line(byte* start, int line) => start + lineStarts[line];

    public byte[] Bytes => bytes;

    /// <summary>Lays the text out again when anything it depends on changed.</summary>
    public void Update(Font font, string value, float size, float width, bool wrapLines, float spacing)
    {
        if (ReferenceEquals(value, text) && size == fontSize && width == maxWidth && wrapLines == wrap)
        {
            return;
        }

        text = value;
        fontSize = size;
        maxWidth = width;
        wrap = wrapLines;

        int count = Encoding.UTF8.GetByteCount(value);
        if (bytes.Length < count + 1)
        {
            bytes = new byte[Math.Max(count + 1, bytes.Length * 2)];
        }

        Encoding.UTF8.GetBytes(value, 0, value.Length, bytes, 0);
        bytes[count] = 0;
        LineCount = 0;
        fixed (byte* p = bytes)
        {
            int start = 0;
            for (int i = 0; i <= count; i++)
            {
                if (i == count || bytes[i] == (byte)'\n')
                {
                    bytes[i] = 0;
                    BreakParagraph(font, p, start, i, spacing);
                    start = i + 1;
                }
            }
        }
    }

    /// <summary>Splits bytes [start, end) (end holds a zero) into lines no wider than the rectangle where spaces allow.</summary>
    private void BreakParagraph(Font font, byte* p, int start, int end, float spacing)
    {
        int lineStart = start;
        int lastSpace = -1;
        if (wrap && maxWidth > 0f)
        {
            for (int i = start; i < end; i++)
            {
                if (p[i] != (byte)' ')
                {
                    continue;
                }

                // Does the line run past its width if it goes on to this space?
                p[i] = 0;
                float width = MeasureTextEx(font, (sbyte*)(p + lineStart), fontSize, spacing).X;
                p[i] = (byte)' ';
                if (width > maxWidth && lastSpace > lineStart)
                {
                    p[lastSpace] = 0;
                    AddLine(font, p, lineStart, spacing);
                    lineStart = lastSpace + 1;
                }

                lastSpace = i;
            }

            float tail = MeasureTextEx(font, (sbyte*)(p + lineStart), fontSize, spacing).X;
            if (tail > maxWidth && lastSpace > lineStart)
            {
                p[lastSpace] = 0;
                AddLine(font, p, lineStart, spacing);
                lineStart = lastSpace + 1;
            }
        }

        AddLine(font, p, lineStart, spacing);
    }

    private void AddLine(Font font, byte* p, int start, float spacing)
    {
        if (LineCount == lineStarts.Length)
        {
            Array.Resize(ref lineStarts, LineCount * 2);
            Array.Resize(ref lineWidths, LineCount * 2);
        }

        lineStarts[LineCount] = start;
        lineWidths[LineCount] = p[start] == 0 ? 0f : MeasureTextEx(font, (sbyte*)(p + start), fontSize, spacing).X;
        LineCount++;
    }

    /// <summary>Top-left corner of a line given the block's box, alignment and line height.</summary>
    public static Vector2 LineOrigin(float left, float width, float lineWidth, Engine.UI.TextAlign align, float top) =>
        align switch
        {
            Engine.UI.TextAlign.Left => new Vector2(left, top),
            Engine.UI.TextAlign.Right => new Vector2(left + width - lineWidth, top),
            _ => new Vector2(left + ((width - lineWidth) * 0.5f), top),
        };
}
