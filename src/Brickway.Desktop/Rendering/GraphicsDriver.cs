using System.Runtime.InteropServices;

namespace Brickway.Desktop.Rendering;

/// <summary>
/// What draws the window: the OpenGL renderer's own name, read once the window's context exists, and whether it is
/// a software rasteriser (which pays for every full-window pass on the CPU).
/// </summary>
internal static unsafe partial class GraphicsDriver
{
    private const string ThreadsVariable = "LP_NUM_THREADS";

    private const uint GlRenderer = 0x1F01;
    private const uint GlTexture2D = 0x0DE1;
    private const uint GlTextureSwizzleRgba = 0x8E46;
    private const int GlRed = 0x1903;
    private const int GlOne = 1;

    private static readonly IntPtr BindTexture = Export("glBindTexture") ?? IntPtr.Zero;
    private static readonly IntPtr TextureParameters = Export("glTexParameteriv") ?? IntPtr.Zero;

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software", "gdi generic", "basic render"];

    /// <summary>The renderer's name, or null when the OpenGL library or its answer cannot be had.</summary>
    public static string? RendererName()
    {
        if (Export("glGetString") is not { } export)
        {
            return null;
        }

        var getString = (delegate* unmanaged<uint, IntPtr>)export;
        IntPtr text = getString(GlRenderer);
        return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
    }

    /// <summary>
    /// OpenGL's flush, or null where it cannot be had: it hands the commands given so far to the renderer at once.
    /// A software renderer only starts rasterising a frame when it is handed over, so handing over its first part
    /// early lets its threads paint that while the rest is still being built.
    /// </summary>
    public static delegate* unmanaged<void> Flush() => (delegate* unmanaged<void>)(Export("glFlush") ?? IntPtr.Zero);

    private const uint GlColorBufferBit = 0x4000;
    private const uint GlDepthBufferBit = 0x0100;
    private const uint GlStencilBufferBit = 0x0400;

    private static readonly IntPtr ClearBuffers = Export("glClear") ?? IntPtr.Zero;
    private static readonly IntPtr ReadPixelsExport = Export("glReadPixels") ?? IntPtr.Zero;

    private const uint GlRgba = 0x1908;
    private const uint GlUnsignedByte = 0x1401;

    /// <summary>
    /// Reads the RGBA pixels of what is drawn into now (the bottom row first, as OpenGL keeps them) into
    /// <paramref name="into"/>, at least width × height × 4 bytes; false where it cannot be done here.
    /// </summary>
    public static bool ReadPixels(int width, int height, byte[] into)
    {
        if (ReadPixelsExport == IntPtr.Zero || into.Length < width * height * 4)
        {
            return false;
        }

        fixed (byte* to = into)
        {
            Read(0, 0, width, height, to);
        }

        return true;
    }

    private static void Read(int x, int y, int width, int height, void* into) =>
        ((delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)ReadPixelsExport)(x, y, width, height, GlRgba, GlUnsignedByte, into);

    /// <summary>
    /// Clears the colour, depth and stencil of what is drawn into (the colour the library's clear colour): the
    /// library clears depth without the stencil that shares its pixels, which a software renderer does a pixel at a
    /// time keeping the stencil's byte, where a clear of both is one fill. Nothing reads the stencil.
    /// </summary>
    public static void ClearAll(Raylib_cs.Color colour)
    {
        if (ClearBuffers == IntPtr.Zero)
        {
            Raylib_cs.Raylib.ClearBackground(colour);
            return;
        }

        Raylib_cs.Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        ((delegate* unmanaged<uint, void>)ClearBuffers)(GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit);
    }

    /// <summary>One pixel of what is drawn into now (x from the left, y from the bottom); false where it cannot be read.</summary>
    public static bool ReadPixel(int x, int y, out Raylib_cs.Color colour)
    {
        colour = default;
        if (ReadPixelsExport == IntPtr.Zero)
        {
            return false;
        }

        uint rgba;
        Read(x, y, 1, 1, &rgba);
        colour = new Raylib_cs.Color((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24));
        return true;
    }

    /// <summary>Sets one pixel of what is drawn into (its colour alone), leaving the scissor off.</summary>
    public static void WritePixel(int x, int y, Raylib_cs.Color colour)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableScissorTest();
        Raylib_cs.Rlgl.Scissor(x, y, 1, 1);
        Raylib_cs.Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        if (ClearBuffers != IntPtr.Zero)
        {
            ((delegate* unmanaged<uint, void>)ClearBuffers)(GlColorBufferBit);
        }

        Raylib_cs.Rlgl.DisableScissorTest();
    }

    /// <summary>Whether <see cref="ReadAsAlpha"/> can be done here.</summary>
    public static bool CanReadAsAlpha => BindTexture != IntPtr.Zero && TextureParameters != IntPtr.Zero;

    /// <summary>
    /// Makes a one-channel texture read as white with that channel as alpha (a texture swizzle, part of OpenGL 3.3,
    /// which the window asks for), as a font atlas of two channels would.
    /// </summary>
    public static void ReadAsAlpha(uint texture)
    {
        var bind = (delegate* unmanaged<uint, uint, void>)BindTexture;
        var parameters = (delegate* unmanaged<uint, uint, int*, void>)TextureParameters;
        int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        bind(GlTexture2D, texture);
        parameters(GlTexture2D, GlTextureSwizzleRgba, swizzle);
        bind(GlTexture2D, 0);
    }

    /// <summary>
    /// A function of the OpenGL library itself (the window's context is the current one), or null. The library stays
    /// loaded: the window holds it for as long as the process runs.
    /// </summary>
    private static IntPtr? Export(string name)
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out IntPtr handle) && NativeLibrary.TryGetExport(handle, name, out IntPtr export)
            ? export
            : null;
    }

    /// <summary>
    /// Call before the window opens: how many threads Mesa's software rasteriser may paint with, unless the player
    /// chose (the variable is set already) or the system is not Linux. By default it takes a thread a core; past half
    /// the cores the frames come no faster (each is put together on one thread) while every frame costs more processor
    /// time (threads sharing a core slow each other down), so it gets half the cores, from 2 to 8. Other drivers do
    /// not read it. Returns what was set, or null.
    /// </summary>
    public static int? LimitSoftwareThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) is not null)
        {
            return null;
        }

        int threads = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        try
        {
            // The native environment, which the driver reads: the runtime's own copy is not it.
            return SetEnvironment(ThreadsVariable, threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 0 ? threads : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);

    /// <summary>True for the renderers that rasterise on the CPU.</summary>
    public static bool IsSoftware(string? rendererName) =>
        rendererName is not null && SoftwareNames.Any(n => rendererName.Contains(n, StringComparison.OrdinalIgnoreCase));
}
