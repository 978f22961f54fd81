/*
 * Builds SVG path text by appending each command to one shared StringBuilder and returning the
 * same builder, so calls chain and shapes add up in call order. The shape helpers are made of the
 * basic commands, and each starts with its own MoveTo. LineTo, QuadTo, CubicTo and ArcTo go on
 * from the point reached before them, so a path drawn by hand needs a MoveTo first.
 */
using System.Globalization;
using System.Text;

namespace Brickway.Engine.UI;

/// <summary>Writes SVG path text with invariant numbers.</summary>
public sealed class PathBuilder
{
    private readonly StringBuilder text = new();

    public PathBuilder MoveTo(float x, float y) => Add('M', x, y);

    public PathBuilder LineTo(float x, float y) => Add('L', x, y);

    public PathBuilder QuadTo(float cx, float cy, float x, float y) => Add('Q', cx, cy, x, y);

    public PathBuilder CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y) => Add('C', c1x, c1y, c2x, c2y, x, y);

    /// <summary>An elliptical arc to (x, y), as SVG's A command.</summary>
    public PathBuilder ArcTo(float rx, float ry, bool largeArc, bool sweep, float x, float y)
    {
        // The fixed 0 is the arc's x-axis rotation; the two flags must be written as the digits 1
        // or 0.
        text.Append('A').Append(N(rx)).Append(' ').Append(N(ry)).Append(" 0 ")
            .Append(largeArc ? '1' : '0').Append(' ').Append(sweep ? '1' : '0').Append(' ')
            .Append(N(x)).Append(' ').Append(N(y)).Append(' ');
        return this;
    }

    public PathBuilder Close()
    {
        text.Append("Z ");
        return this;
    }

    /// <summary>A full circle as two arcs.</summary>
    public PathBuilder Circle(float cx, float cy, float r) =>
        MoveTo(cx - r, cy).ArcTo(r, r, true, true, cx + r, cy).ArcTo(r, r, true, true, cx - r, cy).Close();

    /// <summary>A full circle turning the other way: inside a shape that turns the first way it cuts a hole.</summary>
    public PathBuilder Hole(float cx, float cy, float r) =>
        MoveTo(cx - r, cy).ArcTo(r, r, true, false, cx + r, cy).ArcTo(r, r, true, false, cx - r, cy).Close();

    /// <summary>A rectangle with rounded corners.</summary>
    public PathBuilder RoundRect(float x, float y, float w, float h, float r)
    {
        // Caps the radius at half the shorter side so opposite corners cannot overlap: 10 by 4
        // with radius 5 becomes radius 2.
        r = MathF.Min(r, MathF.Min(w, h) * 0.5f);
        return MoveTo(x + r, y).LineTo(x + w - r, y).ArcTo(r, r, false, true, x + w, y + r)
            .LineTo(x + w, y + h - r).ArcTo(r, r, false, true, x + w - r, y + h)
            .LineTo(x + r, y + h).ArcTo(r, r, false, true, x, y + h - r)
            .LineTo(x, y + r).ArcTo(r, r, false, true, x + r, y).Close();
    }

    /// <summary>A closed polygon through the points.</summary>
    public PathBuilder Polygon(ReadOnlySpan<(float X, float Y)> points)
    {
        for (int i = 0; i < points.Length; i++)
        {
            if (i == 0)
            {
                MoveTo(points[i].X, points[i].Y);
            }
            else
            {
                LineTo(points[i].X, points[i].Y);
            }
        }

        return Close();
    }

    /// <summary>
    /// Each command leaves a space after it as a separator, so the last one is trimmed here.
    /// </summary>
    public override string ToString() => text.ToString().TrimEnd();

    private PathBuilder Add(char command, params float[] values)
    {
        text.Append(command);
        for (int i = 0; i < values.Length; i++)
        {
            // The first number follows the letter directly: MoveTo(1, 2) writes "M1 2 ".
            text.Append(i == 0 ? string.Empty : " ").Append(N(values[i]));
        }

        text.Append(' ');
        return this;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot, since SVG reads a comma as a separator;
    /// 0.12345 becomes 0.123.
    /// </summary>
    private static string N(float v) => MathF.Round(v, 3).ToString(CultureInfo.InvariantCulture);
}
