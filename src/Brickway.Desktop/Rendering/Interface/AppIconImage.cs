using Brickway.Engine.Storage;
using Brickway.Engine.UI;
using Raylib_cs;
using SkiaSharp;

namespace Brickway.Desktop.Rendering.Interface;

/// <summary>The game's icon as pictures: a PNG for the desktop entry, and the window's own icon.</summary>
public static class AppIconImage
{
    /// <summary>Draws <paramref name="picture"/> <paramref name="size"/> pixels square and writes it as a PNG, made new and renamed into place.</summary>
    public static void WritePng(VectorPicture picture, int size, string path)
    {
        using SKBitmap bitmap = SpriteTextures.Rasterize(picture, size / picture.Width);
        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        SafeFile.Replace(path, png.SaveTo);
    }

    /// <summary>Gives the open window the picture as its icon (title bar, task bar, window switcher).</summary>
    internal static unsafe void SetWindowIcon(VectorPicture picture, int size)
    {
        using SKBitmap drawn = SpriteTextures.Rasterize(picture, size / picture.Width);

        // The window system takes straight, not premultiplied, colours.
        var info = new SKImageInfo(drawn.Width, drawn.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        byte[] pixels = new byte[info.BytesSize];
        fixed (byte* p = pixels)
        {
            if (!drawn.PeekPixels().ReadPixels(info, (nint)p, info.RowBytes))
            {
                return;
            }

            var image = new Image
            {
                Data = p,
                Width = info.Width,
                Height = info.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
    }
}
