using System.Runtime.InteropServices;

namespace Brickway.Desktop;

/// <summary>
/// What draws the window: the OpenGL renderer's own name, read once the window's context exists, and whether it is
/// a software rasteriser (which pays for every full-window pass on the CPU).
/// </summary>
internal static unsafe class GraphicsDriver
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software", "gdi generic", "basic render"];

    /// <summary>The renderer's name, or null when the OpenGL library or its answer cannot be had.</summary>
    public static string? RendererName()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out IntPtr handle))
        {
            return null;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out IntPtr export))
            {
                return null;
            }

            var getString = (delegate* unmanaged<uint, IntPtr>)export;
            IntPtr text = getString(GlRenderer);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }

    /// <summary>True for the renderers that rasterise on the CPU.</summary>
    public static bool IsSoftware(string? rendererName) =>
        rendererName is not null && SoftwareNames.Any(n => rendererName.Contains(n, StringComparison.OrdinalIgnoreCase));
}
