using System.Numerics;
using Brickway.Engine.UI;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Brickway.Desktop.Rendering.Interface;

/// <summary>
/// The interface's shapes as triangle fans and strips in window pixels: rounded rectangles, ellipses, rings, pie
/// slices and radial fills, each with a flat colour or a linear gradient (colours set per vertex, so the gradient is
/// exact), soft shadows as a few widening layers. One outline buffer is reused, so drawing allocates nothing.
/// </summary>
public static class ShapeDrawer
{
    private static Vector2[] outline = new Vector2[256];
    private static Vector2[] inner = new Vector2[256];

    /// <summary>A colour or a two-colour gradient across a rectangle.</summary>
    public readonly record struct Paint(RayColor From, RayColor To, GradientDirection Direction, Rect Area)
    {
        public static Paint Flat(RayColor c) => new(c, c, GradientDirection.None, default);

        public RayColor At(Vector2 p)
        {
            if (Direction == GradientDirection.None)
            {
                return From;
            }

            float t = Direction == GradientDirection.Vertical
                ? (Area.Height <= 0f ? 0f : (p.Y - Area.Y) / Area.Height)
                : (Area.Width <= 0f ? 0f : (p.X - Area.X) / Area.Width);
            t = Math.Clamp(t, 0f, 1f);
            return new RayColor(
                (byte)(From.R + ((To.R - From.R) * t)),
                (byte)(From.G + ((To.G - From.G) * t)),
                (byte)(From.B + ((To.B - From.B) * t)),
                (byte)(From.A + ((To.A - From.A) * t)));
        }
    }

    public static void RoundedRect(Rect r, float radius, Paint paint)
    {
        int n = RoundedOutline(ref outline, r, radius);
        Fan(r.Center, outline, n, paint);
    }

    public static void Ellipse(Rect r, Paint paint)
    {
        int n = EllipseOutline(ref outline, r, 0f, 360f);
        Fan(r.Center, outline, n, paint);
    }

    /// <summary>A slice of the ellipse from <paramref name="start"/> (degrees clockwise from twelve) over <paramref name="sweep"/> (negative: counter-clockwise).</summary>
    public static void Pie(Rect r, float start, float sweep, Paint paint)
    {
        if (MathF.Abs(sweep) >= 359.99f)
        {
            Ellipse(r, paint);
            return;
        }

        int n = EllipseOutline(ref outline, r, start, sweep);
        FanOpen(r.Center, outline, n, paint);
    }

    public static void Ring(Rect r, float thickness, float start, float sweep, Paint paint)
    {
        int n = EllipseOutline(ref outline, r, start, sweep);
        Rect hole = new(r.X + thickness, r.Y + thickness, MathF.Max(0f, r.Width - (2f * thickness)), MathF.Max(0f, r.Height - (2f * thickness)));
        EllipseOutline(ref inner, hole, start, sweep, n - 1);
        Strip(outline, inner, n, paint, closed: MathF.Abs(sweep) >= 359.99f);
    }

    /// <summary>A rounded rectangle's edge, <paramref name="thickness"/> wide inside <paramref name="r"/>.</summary>
    public static void RoundedFrame(Rect r, float radius, float thickness, Paint paint)
    {
        int seg = CornerSegments(radius, r);
        int n = RoundedOutline(ref outline, r, radius, seg);
        Rect hole = new(r.X + thickness, r.Y + thickness, MathF.Max(0f, r.Width - (2f * thickness)), MathF.Max(0f, r.Height - (2f * thickness)));
        RoundedOutline(ref inner, hole, MathF.Max(0f, radius - thickness), seg);
        Strip(outline, inner, n, paint, closed: true);
    }

    /// <summary>The part of a rounded rectangle (or ellipse) a radial fill shows: a fan from the centre to the edge.</summary>
    public static void RadialFill(Rect r, float radius, bool ellipse, float start, float sweep, Paint paint)
    {
        if (ellipse)
        {
            Pie(r, start, sweep, paint);
            return;
        }

        int steps = Math.Clamp((int)(MathF.Abs(sweep) / 3f), 2, 240);
        Ensure(ref outline, steps + 1);
        Vector2 c = r.Center;
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + (sweep * i / steps)) * MathF.PI / 180f;
            outline[i] = EdgePoint(r, radius, c, new Vector2(MathF.Sin(a), -MathF.Cos(a)));
        }

        FanOpen(c, outline, steps + 1, paint);
    }

    /// <summary>Layers of a soft shadow, from the inside out.</summary>
    public const int ShadowLayers = 5;

    /// <summary>A soft shadow: the shape grown by up to <paramref name="softness"/> in a few fading layers.</summary>
    /// <param name="covered">
    /// A rectangle that opaque paint will cover afterwards (the shape the shadow is cast by), left out of the
    /// shadow's middle; none to paint it all.
    /// </param>
    public static void Shadow(Rect r, float radius, bool ellipse, float softness, RayColor color, Rect? covered = null)
    {
        const int layers = ShadowLayers;
        Span<Rect> area = stackalloc Rect[layers];
        bool nested = true;
        for (int i = 0; i < layers; i++)
        {
            area[i] = r.Inflate((softness * (i + 1) / layers) - (softness * 0.5f));
            nested &= area[i].Width > 0f && area[i].Height > 0f;
        }

        if (!nested)
        {
            // A shadow far softer than its shape is wide: the layers one over the other, as they are.
            for (int i = layers - 1; i >= 0; i--)
            {
                var c = new RayColor(color.R, color.G, color.B, ShadowLayerAlpha(color.A, i));
                if (ellipse)
                {
                    Ellipse(area[i], Paint.Flat(c));
                }
                else
                {
                    RoundedRect(area[i], radius + (softness * (i + 1) / layers), Paint.Flat(c));
                }
            }

            return;
        }

        // Each layer lies inside the next larger one, so a pixel inside layer k is under layers k to the last: the
        // innermost layer is drawn once with what they all blend to. Outside it the blended steps fall away band by
        // band; they are drawn as two strips graded from edge to edge, through the values that put each band's middle
        // where its step was: the same falloff, a software renderer's triangles halved and no step left to see.
        Span<byte> band = stackalloc byte[layers];
        ShadowBandAlphas(color.A, band);
        int seg = CornerSegments(radius + softness, area[layers - 1]);
        int points = ellipse ? EllipseOutline(ref outline, area[layers - 1], 0f, 360f) - 1 : 0;
        Paint core = Paint.Flat(new RayColor(color.R, color.G, color.B, band[0]));
        int n = Outline(ref outline, area[0], 0, radius, softness, ellipse, seg, points);
        if (covered is { } hide && Inside(area[0], hide) is { } hole)
        {
            // The middle without what will be painted over it anyway: a band from the layer's edge in to
            // the hole, each edge point paired with the point of the hole's outline in the same direction.
            Ensure(ref inner, n);
            Vector2 c = hole.Center;
            for (int i = 0; i < n; i++)
            {
                inner[i] = OnRectangle(hole, c, outline[i] - c);
            }

            Strip(outline, inner, n, core, closed: true);
        }
        else
        {
            Fan(area[0].Center, outline, n, core);
        }

        (float edge, float middle, float rim) = ShadowGrades(band);
        RayColor At(float alpha) => new(color.R, color.G, color.B, (byte)MathF.Round(alpha));
        Outline(ref inner, area[2], 2, radius, softness, ellipse, seg, points);
        Strip(inner, At(middle), outline, At(edge), n);
        Outline(ref outline, area[4], 4, radius, softness, ellipse, seg, points);
        Strip(outline, At(rim), inner, At(middle), n);
    }

    /// <summary>
    /// The alphas the two graded strips of a shadow run through, from the blended steps of its bands: bands 1 and 2
    /// are one strip from the innermost layer's edge to the third layer's, bands 3 and 4 one from there to the last
    /// layer's edge, and each band's middle gets its step's alpha (the strips meet half-way between what each asks).
    /// </summary>
    public static (float Edge, float Middle, float Rim) ShadowGrades(ReadOnlySpan<byte> band)
    {
        float edge = ((3f * band[1]) - band[2]) * 0.5f;
        float middle = ((3f * band[2]) - band[1] + (3f * band[3]) - band[4]) * 0.25f;
        float rim = ((3f * band[4]) - band[3]) * 0.5f;
        return (Math.Clamp(edge, 0f, 255f), Math.Clamp(middle, 0f, 255f), Math.Clamp(rim, 0f, 255f));
    }

    /// <summary>The outline of shadow layer <paramref name="k"/>: its rectangle, its corners grown with it.</summary>
    private static int Outline(ref Vector2[] points, Rect area, int k, float radius, float softness, bool ellipse, int seg, int ellipsePoints) =>
        ellipse
            ? EllipseOutline(ref points, area, 0f, 360f, ellipsePoints)
            : RoundedOutline(ref points, area, radius + (softness * (k + 1) / ShadowLayers), seg);

    /// <summary>The alpha of layer <paramref name="layer"/> of a shadow of alpha <paramref name="alpha"/>, fading outwards.</summary>
    public static byte ShadowLayerAlpha(byte alpha, int layer) =>
        (byte)(alpha / (float)ShadowLayers * 1.6f * (1f - (layer / (float)(ShadowLayers + 1))));

    /// <summary>
    /// For each layer k of a shadow, the one alpha that the layers k to the last, blended one over the other, come
    /// to: 1 − the product of (1 − each alpha).
    /// </summary>
    public static void ShadowBandAlphas(byte alpha, Span<byte> band)
    {
        float clear = 1f;
        for (int k = ShadowLayers - 1; k >= 0; k--)
        {
            clear *= 1f - (ShadowLayerAlpha(alpha, k) / 255f);
            band[k] = (byte)MathF.Round((1f - clear) * 255f);
        }
    }

    /// <summary>The part of <paramref name="b"/> inside <paramref name="a"/>, if it has an area.</summary>
    private static Rect? Inside(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X);
        float y = MathF.Max(a.Y, b.Y);
        float w = MathF.Min(a.Right, b.Right) - x;
        float h = MathF.Min(a.Bottom, b.Bottom) - y;
        return w > 1f && h > 1f ? new Rect(x, y, w, h) : null;
    }

    /// <summary>Where the ray from <paramref name="c"/> (inside <paramref name="r"/>) along <paramref name="d"/> leaves the rectangle.</summary>
    private static Vector2 OnRectangle(Rect r, Vector2 c, Vector2 d)
    {
        float tx = d.X == 0f ? float.MaxValue : (d.X > 0f ? r.Right - c.X : r.X - c.X) / d.X;
        float ty = d.Y == 0f ? float.MaxValue : (d.Y > 0f ? r.Bottom - c.Y : r.Y - c.Y) / d.Y;
        float t = MathF.Min(tx, ty);
        return t < float.MaxValue ? c + (d * t) : c;
    }

    private static Vector2 EdgePoint(Rect r, float radius, Vector2 c, Vector2 d)
    {
        // Where the ray meets the rectangle, pulled onto the corner's circle when it lands in a rounded corner.
        float tx = d.X == 0f ? float.MaxValue : (d.X > 0f ? r.Right - c.X : r.X - c.X) / d.X;
        float ty = d.Y == 0f ? float.MaxValue : (d.Y > 0f ? r.Bottom - c.Y : r.Y - c.Y) / d.Y;
        Vector2 p = c + (d * MathF.Min(tx, ty));
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius <= 0f)
        {
            return p;
        }

        float cx = Math.Clamp(p.X, r.X + radius, r.Right - radius);
        float cy = Math.Clamp(p.Y, r.Y + radius, r.Bottom - radius);
        var corner = new Vector2(cx, cy);
        Vector2 off = p - corner;
        if (off.X != 0f && off.Y != 0f && off.Length() > radius)
        {
            // Walk the ray back to the circle of that corner.
            Vector2 f = c - corner;
            float b = Vector2.Dot(f, d);
            float disc = (b * b) - (f.LengthSquared() - (radius * radius));
            if (disc >= 0f)
            {
                return c + (d * (-b + MathF.Sqrt(disc)));
            }
        }

        return p;
    }

    private static int CornerSegments(float radius, Rect r)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        return radius <= 0.5f ? 1 : Math.Clamp((int)(radius * 0.35f), 3, 18);
    }

    private static int RoundedOutline(ref Vector2[] points, Rect r, float radius, int seg = 0)
    {
        if (seg <= 0)
        {
            seg = CornerSegments(radius, r);
        }

        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        Ensure(ref points, 4 * (seg + 1));
        int n = 0;
        Corner(points, ref n, new Vector2(r.Right - radius, r.Y + radius), radius, 0f, seg);
        Corner(points, ref n, new Vector2(r.Right - radius, r.Bottom - radius), radius, 90f, seg);
        Corner(points, ref n, new Vector2(r.X + radius, r.Bottom - radius), radius, 180f, seg);
        Corner(points, ref n, new Vector2(r.X + radius, r.Y + radius), radius, 270f, seg);
        return n;
    }

    /// <summary>A quarter circle from <paramref name="from"/> degrees (clockwise from twelve) on.</summary>
    private static void Corner(Vector2[] points, ref int n, Vector2 centre, float radius, float from, int seg)
    {
        for (int i = 0; i <= seg; i++)
        {
            float a = (from + (90f * i / seg)) * MathF.PI / 180f;
            points[n++] = centre + new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius);
        }
    }

    private static int EllipseOutline(ref Vector2[] points, Rect r, float start, float sweep, int segments = 0)
    {
        float rx = r.Width * 0.5f;
        float ry = r.Height * 0.5f;
        int n = segments > 0 ? segments : Math.Clamp((int)(MathF.Max(24f, MathF.Max(rx, ry) * 1.2f) * MathF.Abs(sweep) / 360f), 6, 200);
        Ensure(ref points, n + 1);
        Vector2 c = r.Center;
        for (int i = 0; i <= n; i++)
        {
            float a = (start + (sweep * i / n)) * MathF.PI / 180f;
            points[i] = c + new Vector2(MathF.Sin(a) * rx, -MathF.Cos(a) * ry);
        }

        return n + 1;
    }

    private static void Fan(Vector2 c, Vector2[] p, int n, Paint paint)
    {
        Rlgl.CheckRenderBatchLimit(3 * n);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            Tri(c, p[i], p[(i + 1) % n], paint);
        }

        Rlgl.End();
    }

    private static void FanOpen(Vector2 c, Vector2[] p, int n, Paint paint)
    {
        Rlgl.CheckRenderBatchLimit(3 * n);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n - 1; i++)
        {
            Tri(c, p[i], p[i + 1], paint);
        }

        Rlgl.End();
    }

    /// <summary>A closed band whose colour runs from <paramref name="innerColor"/> at its inner edge to <paramref name="outerColor"/> at its outer one.</summary>
    private static void Strip(Vector2[] outer, RayColor outerColor, Vector2[] innerPoints, RayColor innerColor, int n)
    {
        Rlgl.CheckRenderBatchLimit(6 * n);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Put(outer[i], outerColor);
            Put(outer[j], outerColor);
            Put(innerPoints[i], innerColor);
            Put(innerPoints[i], innerColor);
            Put(outer[j], outerColor);
            Put(innerPoints[j], innerColor);
        }

        Rlgl.End();

        static void Put(Vector2 p, RayColor c)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private static void Strip(Vector2[] outer, Vector2[] innerPoints, int n, Paint paint, bool closed)
    {
        Rlgl.CheckRenderBatchLimit(6 * n);
        Rlgl.Begin(DrawMode.Triangles);
        int count = closed ? n : n - 1;
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % n;
            Tri(outer[i], outer[j], innerPoints[i], paint);
            Tri(innerPoints[i], outer[j], innerPoints[j], paint);
        }

        Rlgl.End();
    }

    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Paint paint)
    {
        Vertex(a, paint);
        Vertex(b, paint);
        Vertex(c, paint);
    }

    private static void Vertex(Vector2 p, Paint paint)
    {
        RayColor c = paint.At(p);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void Ensure(ref Vector2[] points, int n)
    {
        if (points.Length < n)
        {
            Array.Resize(ref points, Math.Max(n, points.Length * 2));
        }
    }
}
