namespace Brickway.App;

/// <summary>
/// Holds the data folder for one copy of the game at a time: an exclusive lock on a small file inside it, kept for
/// the whole run and let go when the run ends (or the process dies, when the system lets it go for us). A second copy
/// on the same folder is told so instead of writing the same record underneath the first.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "brickway.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the folder's lock, or says in one line why it cannot (another copy holds it, or the file is out of reach).</summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            // The lock file is ours alone: a link left at its name is removed, never followed (the lock would create
            // or hold the file it points at).
            if (new FileInfo(path).LinkTarget is not null)
            {
                File.Delete(path);
            }

            // FileShare.None is an exclusive advisory lock on Linux and macOS and a sharing lock on Windows; both
            // end with the process, so a killed copy never leaves the folder locked.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = null;
            return new DataFolderLock(stream);
        }
        catch (IOException ex) when (HeldElsewhere(ex))
        {
            problem = $"the data folder '{folder}' is in use by another copy of Brickway; close it first, or pass --data-dir DIR to play from another folder";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot lock the data folder '{folder}': {DataFolder.OneLine(ex.Message)}";
            return null;
        }
    }

    public void Dispose() => stream.Dispose();

    /// <summary>The lock is taken: EWOULDBLOCK from the lock call (11 on Linux, 35 on macOS), a sharing violation on Windows.</summary>
    private static bool HeldElsewhere(IOException ex) => ex.HResult switch
    {
        11 => OperatingSystem.IsLinux(),
        35 => OperatingSystem.IsMacOS(),
        _ => ex.HResult == unchecked((int)0x80070020),
    };
}
