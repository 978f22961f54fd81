using System.Diagnostics;

namespace Brickway.Services.Tests;

/// <summary>
/// A small memory-backed file system mounted on a folder for a test (it needs root and the mount tool on Linux), and
/// a file that fills whatever room is left. Shared by the queue's and the program's full-disk tests.
/// </summary>
public sealed class TinyDisk : IDisposable
{
    private TinyDisk(string path) => Path = path;

    /// <summary>Why no disk can be mounted here, or none when one can be tried.</summary>
    public static string? CannotMount =>
        OperatingSystem.IsLinux() && Environment.UserName == "root" ? null : "Mounting a small file system needs root on Linux.";

    public string Path { get; }

    /// <summary>Mounts a file system of <paramref name="size"/> (as mount takes it: "64k", "1m") on a new folder; none when it could not be.</summary>
    public static TinyDisk? Mount(string folder, string size)
    {
        Directory.CreateDirectory(folder);
        return Tool("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", folder) == 0 ? new TinyDisk(folder) : null;
    }

    /// <summary>Writes a new file at <paramref name="path"/> until the disk takes no more.</summary>
    public static void FillUp(string path)
    {
        using var file = new FileStream(path, FileMode.CreateNew);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                file.Write(block);
                file.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
        }
    }

    public void Dispose() => Tool("umount", "-l", Path);

    private static int Tool(string name, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(name, args) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
