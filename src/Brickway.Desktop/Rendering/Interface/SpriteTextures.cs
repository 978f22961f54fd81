using System.Numerics;
using Brickway.Engine.UI;
using Raylib_cs;
using SkiaSharp;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Rendering.Interface;

/// <summary>
/// Draws each sprite atlas into one texture the first time it is needed (again when the atlas changes, or the
/// interface's scale asks for another resolution): every sprite's vector layers are filled and stroked anti-aliased
/// at twice the size the interface's scale draws them at, packed in a grid, and the texture gets mipmaps and trilinear
/// filtering, so an icon is sharp from a small badge to a big title picture. Pixels are kept premultiplied, so edges
/// never darken when the picture is shrunk.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    /// <summary>Texture pixels per canvas unit at an interface scale of 1 (a 1080 × 1920 window at 100 %).</summary>
    public const float FullResolution = 2f;

    /// <summary>The fewest texture pixels per canvas unit a sprite is drawn into, however small the window.</summary>
    public const float LeastResolution = 0.5f;

    private const int Padding = 6;

    private readonly Dictionary<SpriteAtlas, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>Sprite sheets held as textures now.</summary>
    public int Count => entries.Count;

    /// <summary>Texture pixels per canvas unit the sheets are drawn into now (<see cref="Fit"/>).</summary>
    public float Resolution { get; private set; } = FullResolution;

    /// <summary>
    /// Follows the interface's scale (window pixels per canvas unit): twice it, in quarter steps, up to the full
    /// resolution, so a window of half the reference size holds its icons in a quarter of the texture and a resize
    /// redraws them a few times at most.
    /// </summary>
    public void Fit(float interfaceScale)
    {
        float wanted = MathF.Ceiling(FullResolution * interfaceScale * 4f) / 4f;
        Resolution = float.IsFinite(wanted) ? Math.Clamp(wanted, LeastResolution, FullResolution) : FullResolution;
    }

    /// <summary>The texture holding the sprite and the sprite's place in it.</summary>
    public bool TryGet(Sprite sprite, SpriteAtlas atlas, out Texture2D texture, out Rectangle source)
    {
        if (!entries.TryGetValue(atlas, out Entry? entry) || entry.Version != atlas.Version || entry.Resolution != Resolution)
        {
            if (entry is not null)
            {
                UnloadTexture(entry.Texture);
            }

            entry = Build(atlas, Resolution);
            entries[atlas] = entry;
        }

        texture = entry.Texture;
        return entry.Places.TryGetValue(sprite, out source);
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values)
        {
            UnloadTexture(e.Texture);
        }

        entries.Clear();
    }

    /// <summary>Draws one picture into an RGBA image the size of its board times <paramref name="scale"/> (tests and tools use it too).</summary>
    internal static SKBitmap Rasterize(VectorPicture picture, float scale)
    {
        var bitmap = new SKBitmap(new SKImageInfo((int)MathF.Ceiling(picture.Width * scale), (int)MathF.Ceiling(picture.Height * scale), SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        Paint(canvas, picture, scale);
        return bitmap;
    }

    private static void Paint(SKCanvas canvas, VectorPicture picture, float scale)
    {
        canvas.Save();
        canvas.Scale(scale);
        foreach (VectorLayer layer in picture.Layers)
        {
            using SKPath? path = SKPath.ParseSvgPathData(layer.Path);
            if (path is null)
            {
                continue;
            }

            path.Offset(layer.Offset.X, layer.Offset.Y);
            if (layer.FillColor.A > 0f || layer.GradientTo is not null)
            {
                using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = ToSkia(layer.FillColor) };
                if (layer.GradientTo is Engine.Rendering.Color to)
                {
                    SKRect bounds = path.Bounds;
                    fill.Shader = SKShader.CreateLinearGradient(new SKPoint(bounds.MidX, bounds.Top), new SKPoint(bounds.MidX, bounds.Bottom),
                        new[] { ToSkia(layer.FillColor), ToSkia(to) }, null, SKShaderTileMode.Clamp);
                }

                canvas.DrawPath(path, fill);
            }

            if (layer.StrokeWidth > 0f && layer.StrokeColor.A > 0f)
            {
                using var stroke = new SKPaint
                {
                    IsAntialias = true,
                    Style = SKPaintStyle.Stroke,
                    StrokeWidth = layer.StrokeWidth,
                    StrokeCap = SKStrokeCap.Round,
                    StrokeJoin = SKStrokeJoin.Round,
                    Color = ToSkia(layer.StrokeColor),
                };
                canvas.DrawPath(path, stroke);
            }
        }

        canvas.Restore();
    }

    private static SKColor ToSkia(Engine.Rendering.Color c) =>
        new(ColorConversion.ToByte(c.R), ColorConversion.ToByte(c.G), ColorConversion.ToByte(c.B), ColorConversion.ToByte(c.A));

    private static Entry Build(SpriteAtlas atlas, float resolution)
    {
        // Rows of cells as tall as the row's tallest sprite, wrapping at a fixed width.
        const int maxWidth = 2048;
        var places = new Dictionary<Sprite, Rectangle>(ReferenceEqualityComparer.Instance);
        int x = Padding;
        int y = Padding;
        int rowHeight = 0;
        int usedWidth = 0;
        foreach (Sprite s in atlas.Sprites)
        {
            int w = (int)MathF.Ceiling(s.Width * resolution);
            int h = (int)MathF.Ceiling(s.Height * resolution);
            if (x + w + Padding > maxWidth)
            {
                x = Padding;
                y += rowHeight + Padding;
                rowHeight = 0;
            }

            places[s] = new Rectangle(x, y, w, h);
            x += w + Padding;
            usedWidth = Math.Max(usedWidth, x);
            rowHeight = Math.Max(rowHeight, h);
        }

        // As wide as the rows need, in a power of two (each mip level then halves it exactly, as it does the full
        // width): a sheet of a few small sprites (the map plans) is made, painted and mipmapped at a fraction of the cost.
        int width = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Clamp(usedWidth, 1, maxWidth));

        int height = Math.Max(1, y + rowHeight + Padding);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (Sprite s in atlas.Sprites)
            {
                Rectangle r = places[s];
                canvas.Save();
                canvas.Translate(r.X, r.Y);
                Paint(canvas, s.Picture, resolution);
                canvas.Restore();
            }
        }

        Image image = MipChain.Allocate(bitmap.Width, bitmap.Height, 4, PixelFormat.UncompressedR8G8B8A8);
        long bytes = (long)bitmap.Width * bitmap.Height * 4;
        Buffer.MemoryCopy((void*)bitmap.GetPixels(), image.Data, bytes, bytes);
        MipChain.FillLevels(image, 4);
        Texture2D texture = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Entry(texture, places, atlas.Version, resolution);
    }

    private sealed record Entry(Texture2D Texture, Dictionary<Sprite, Rectangle> Places, int Version, float Resolution);
}
