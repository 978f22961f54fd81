using System.Runtime.InteropServices;

namespace Brickway.Engine.Storage;

/// <summary>
/// Flushes a folder's own entry list to disk, so that a file just renamed into it is still there after a power cut
/// (on Linux and macOS a rename is only durable once the folder is synced; Windows needs nothing of the kind).
/// </summary>
public static class FolderSync
{
    /// <summary>Syncs the folder; false when it could not be (the rename itself has happened all the same).</summary>
    public static bool Flush(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            return true;
        }

        try
        {
            int fd = NativeMethods.open(folder, 0);
            if (fd < 0)
            {
                return false;
            }

            bool synced = NativeMethods.fsync(fd) == 0;
            _ = NativeMethods.close(fd);
            return synced;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        internal static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        internal static extern int close(int fd);
    }
}
