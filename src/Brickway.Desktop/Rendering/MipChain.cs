using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Rendering;

/// <summary>
/// A texture's smaller levels made on the processor, each pixel the mean of the 2 × 2 pixels above it, down to one
/// pixel: the same levels a driver's own mipmap generation gives, without the drawing pass it takes for them (a
/// software renderer compiles a shader of its own for that pass: the first frame came 0.07 s later).
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>
    /// An image of <paramref name="format"/>, <paramref name="width"/> × <paramref name="height"/> pixels of
    /// <paramref name="channels"/> bytes, with room for every level below it, laid out as the texture loader reads
    /// levels: each after the one above, halved and at least one pixel a side. Write the top level at
    /// <see cref="Image.Data"/>, then <see cref="FillLevels"/>; unload it after.
    /// </summary>
    public static Image Allocate(int width, int height, int channels, PixelFormat format)
    {
        int levels = 1;
        long total = (long)width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * channels;
        }

        return new Image { Data = MemAlloc((uint)total), Width = width, Height = height, Mipmaps = levels, Format = format };
    }

    /// <summary>Makes each level below the top one of an image from <see cref="Allocate"/>.</summary>
    public static void FillLevels(Image image, int channels)
    {
        byte* above = (byte*)image.Data;
        int aw = image.Width;
        int ah = image.Height;
        for (int level = 1; level < image.Mipmaps; level++)
        {
            int w = Math.Max(1, aw / 2);
            int h = Math.Max(1, ah / 2);
            byte* below = above + ((long)aw * ah * channels);
            Halve(above, aw, ah, below, w, h, channels);
            above = below;
            aw = w;
            ah = h;
        }
    }

    /// <summary>One level from the one above: a side of one pixel stays one pixel, so its two neighbours become one.</summary>
    private static void Halve(byte* above, int aw, int ah, byte* below, int w, int h, int channels)
    {
        int rowBytes = aw * channels;
        for (int y = 0; y < h; y++)
        {
            byte* top = above + ((long)Math.Min(y * 2, ah - 1) * rowBytes);
            byte* bottom = above + ((long)Math.Min((y * 2) + 1, ah - 1) * rowBytes);
            byte* to = below + ((long)y * w * channels);
            for (int x = 0; x < w; x++)
            {
                int left = Math.Min(x * 2, aw - 1) * channels;
                int right = Math.Min((x * 2) + 1, aw - 1) * channels;
                for (int c = 0; c < channels; c++)
                {
                    to[(x * channels) + c] = (byte)((top[left + c] + top[right + c] + bottom[left + c] + bottom[right + c] + 2) >> 2);
                }
            }
        }
    }
}
