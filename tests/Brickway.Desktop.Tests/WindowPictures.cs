using Brickway.Desktop.Rendering;
using Brickway.Engine.Hosting;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Tests;

/// <summary>Frames of the real window written to files, and how far two of them differ.</summary>
internal static class WindowPictures
{
    /// <summary>Steps a frame, writing what it draws to <paramref name="name"/>.png in <paramref name="folder"/>.</summary>
    public static string Frame(Runtime runtime, DesktopRenderer renderer, string folder, string name)
    {
        string path = Path.Combine(folder, name + ".png");
        renderer.CaptureNextFrame(path);
        runtime.Step(1f / 60f);
        Assert.Equal(path, renderer.LastCapture);
        return path;
    }

    /// <summary>The largest difference of any channel of any pixel between two pictures of one size.</summary>
    public static unsafe int MaxDifference(string a, string b)
    {
        Raylib_cs.Image first = LoadImage(a);
        Raylib_cs.Image second = LoadImage(b);
        try
        {
            Assert.Equal((first.Width, first.Height), (second.Width, second.Height));
            ImageFormat(ref first, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            ImageFormat(ref second, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            byte* p = (byte*)first.Data;
            byte* q = (byte*)second.Data;
            int most = 0;
            for (long i = 0; i < (long)first.Width * first.Height * 4; i++)
            {
                most = Math.Max(most, Math.Abs(p[i] - q[i]));
            }

            return most;
        }
        finally
        {
            UnloadImage(first);
            UnloadImage(second);
        }
    }
}
