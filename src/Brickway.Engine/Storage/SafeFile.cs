namespace Brickway.Engine.Storage;

/// <summary>
/// Writes that never go through a link or into a file someone else left in the way: every file is made new (the
/// call fails if anything is already at its name), under a name of its own, and only then renamed into place.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> puts in a new temporary file beside it,
    /// flushed to disk first; a crash leaves the old file or the new one. A link at <paramref name="path"/> is itself
    /// replaced, its target untouched. On a failure no temporary file is left behind. <paramref name="open"/> makes
    /// the temporary file (tests pass one that fails part-way); by default <see cref="CreateNew"/>. After the rename
    /// the folder is synced, so the new name survives a power cut (<paramref name="syncFolder"/>; by default
    /// <see cref="FolderSync.Flush"/>).
    /// </summary>
    public static void Replace(string path, Action<Stream> write, Func<string, FileStream>? open = null, Func<string, bool>? syncFolder = null)
    {
        string temporary = TemporaryName(path);
        try
        {
            using (FileStream stream = open?.Invoke(temporary) ?? CreateNew(temporary))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }

        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            (syncFolder ?? FolderSync.Flush)(folder);
        }
    }

    /// <summary>A file made new for writing: it fails if anything (a file, a folder, a link) is at the name already.</summary>
    public static FileStream CreateNew(string path, FileShare share = FileShare.None) =>
        new(path, FileMode.CreateNew, FileAccess.Write, share);

    /// <summary>A temporary name of its own beside <paramref name="path"/>: "<c>name.&lt;random&gt;.tmp</c>".</summary>
    public static string TemporaryName(string path) => $"{path}.{Guid.NewGuid():N}.tmp";

    /// <summary>True when something that is not a plain file (a link, a folder) sits at the name.</summary>
    public static bool IsOddEntry(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.LinkTarget is not null || Directory.Exists(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>A write failed because the disk (or the user's quota) is full.</summary>
    public static bool IsDiskFull(IOException ex) => ex.HResult switch
    {
        28 => !OperatingSystem.IsWindows(),                         // ENOSPC
        122 => OperatingSystem.IsLinux(),                           // EDQUOT
        69 => OperatingSystem.IsMacOS(),                            // EDQUOT
        unchecked((int)0x80070070) or unchecked((int)0x80070027) => true, // disk full, handle disk full
        _ => false,
    };

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
