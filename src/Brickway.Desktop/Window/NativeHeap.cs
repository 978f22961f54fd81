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

    /// <summary>
    /// What the C heap holds, for the log: in use, free but kept, and taken straight from the system for large
    /// blocks; null where the C library cannot say.
    /// </summary>
    public static string? Describe()
    {
        if (unavailable)
        {
            return null;
        }

        try
        {
            Info info = MallInfo2();
            const double mb = 1024 * 1024;
            return $"C heap {info.InUse / mb:0.0} MB in use, {info.Free / mb:0.0} free, {info.Mapped / mb:0.0} in {info.MappedBlocks} large blocks";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial Info MallInfo2();

    /// <summary>The C library's own record, field for field (all counts are of bytes but the two block counts).</summary>
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct Info
    {
        public readonly nuint Arena;
        public readonly nuint OrdinaryBlocks;
        public readonly nuint SmallBlocks;
        public readonly nuint MappedBlocks;
        public readonly nuint Mapped;
        public readonly nuint MaxTotal;
        public readonly nuint SmallFree;
        public readonly nuint InUse;
        public readonly nuint Free;
        public readonly nuint Releasable;
    }
}
