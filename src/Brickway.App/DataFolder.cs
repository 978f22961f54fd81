using System.Security;
using Brickway.Engine.Storage;

namespace Brickway.App;

/// <summary>Makes sure the data folder exists and takes writes, before anything else depends on it.</summary>
public static class DataFolder
{
    /// <summary>
    /// Creates the folder if needed and proves it writable with a small file made and removed again. A full disk
    /// does not stop the game: it plays, and its first save says once that nothing can be saved.
    /// </summary>
    /// <returns>None when the folder is usable, else the reason (one line).</returns>
    public static string? Prepare(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
        {
            return "no user data folder is known on this system; pass --data-dir DIR";
        }

        try
        {
            string full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
            string probe = Path.Combine(full, $".brickway-write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
            bool made = false;
            try
            {
                using FileStream stream = SafeFile.CreateNew(probe);
                made = true;
                stream.WriteByte(1);
                stream.Flush(flushToDisk: true);
            }
            catch (IOException ex) when (made && SafeFile.IsDiskFull(ex))
            {
                // The folder takes files, only no bytes now: play goes on, and the first save says it cannot.
            }
            finally
            {
                // Also when the write failed (a full disk): the empty file it made is not left behind.
                if (made)
                {
                    File.Delete(probe);
                }
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or SecurityException)
        {
            return $"cannot use the data folder '{folder}': {OneLine(ex.Message)}";
        }
    }

    internal static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
