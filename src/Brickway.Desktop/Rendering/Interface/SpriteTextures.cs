using Brickway.Engine.UI;
using Raylib_cs;
using SkiaSharp;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Rendering.Interface;

/// <summary>
/// Draws each sprite atlas into one texture the first time it is needed (again when the atlas changes): every
/// sprite's vector layers are filled and stroked anti-aliased at twice their size, packed in a grid, and the texture
/// gets mipmaps and trilinear filtering, so an icon is sharp from a small badge to a big title picture. Pixels are
/// kept premultiplied, so edges never darken when the picture is shrunk.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    /// <summary>Pixels per canvas unit of a sprite's size in the texture.</summary>
    public const float Resolution = 2f;

    private const int Padding = 6;

    private readonly Dictionary<SpriteAtlas, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>Sprite sheets held as textures now.</summary>
    public int Count => entries.Count;

    /// <summary>The texture holding the sprite and the sprite's place in it.</summary>
    public bool TryGet(Sprite sprite, SpriteAtlas atlas, out Texture2D texture, out Rectangle source)
    {
        if (!entries.TryGetValue(atlas, out Entry? entry) || entry.Version != atlas.Version)
        {
            if (entry is not null)
            {
                UnloadTexture(entry.Texture);
            }

            entry = Build(atlas);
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

    private static Entry Build(SpriteAtlas atlas)
    {
        // Rows of cells as tall as the row's tallest sprite, wrapping at a fixed width.
        const int maxWidth = 2048;
        var places = new Dictionary<Sprite, Rectangle>(ReferenceEqualityComparer.Instance);
        int x = Padding;
        int y = Padding;
        int rowHeight = 0;
        foreach (Sprite s in atlas.Sprites)
        {
            int w = (int)MathF.Ceiling(s.Width * Resolution);
            int h = (int)MathF.Ceiling(s.Height * Resolution);
            if (x + w + Padding > maxWidth)
            {
                x = Padding;
                y += rowHeight + Padding;
                rowHeight = 0;
            }

            places[s] = new Rectangle(x, y, w, h);
            x += w + Padding;
            rowHeight = Math.Max(rowHeight, h);
        }

        int height = Math.Max(1, y + rowHeight + Padding);
        using var bitmap = new SKBitmap(new SKImageInfo(maxWidth, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (Sprite s in atlas.Sprites)
            {
                Rectangle r = places[s];
                canvas.Save();
                canvas.Translate(r.X, r.Y);
                Paint(canvas, s.Picture, Resolution);
                canvas.Restore();
            }
        }

        var image = new Image
        {
            Data = (void*)bitmap.GetPixels(),
            Width = bitmap.Width,
            Height = bitmap.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Texture2D texture = LoadTextureFromImage(image);
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Entry(texture, places, atlas.Version);
    }

    private sealed record Entry(Texture2D Texture, Dictionary<Sprite, Rectangle> Places, int Version);
}
