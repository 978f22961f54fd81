using System.Runtime.InteropServices;

namespace Brickway.Desktop.Window;

/// <summary>
/// The C library's heap, which keeps memory it was handed back for its next requests: after freeing a burst of
/// short-lived buffers (a font's glyph bitmaps), asking it to give the free pages back keeps them out of the
/// process's resident memory. Only the GNU C library can be asked; elsewhere this does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    public static void GiveBackFreePages()
    {
        if (unavailable)
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): nothing to ask.
            unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
