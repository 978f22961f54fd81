/*
 * Checks how the program claims its data folder: it creates a missing one, refuses an unusable
 * one, and holds a lock that keeps other copies out while it runs. Most checks call
 * BrickwayApp.Run or DataFolder.Prepare inside the test process. The locking test also needs real
 * processes, one started directly so that it can be killed, and one through AppProcess.Run. All
 * folders lie below a temporary root that Dispose deletes.
 */
namespace Brickway.App.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("brickway-folder-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_folder_below_a_regular_file_stops_the_start_with_exit_1_naming_it()
    {
        // A regular file cannot contain a folder, so creating this path fails on every platform
        // and needs no special permissions.
        string file = Path.Combine(root, "not-a-folder");
        File.WriteAllText(file, "x");
        string folder = Path.Combine(file, "data");
        var stderr = new StringWriter();

        int code = BrickwayApp.Run(new[] { "--data-dir", folder, "--headless", "--frames", "1" }, new StringWriter(), stderr);

        Assert.Equal(BrickwayApp.ExitFailure, code);
        string[] lines = stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        string line = Assert.Single(lines);
        // Only the start is compared, because the reason after the colon may differ between
        // systems.
        Assert.StartsWith($"brickway: cannot use the data folder '{folder}': ", line);
    }

    [Fact]
    public void A_missing_folder_is_created_and_the_write_test_leaves_nothing_behind()
    {
        string folder = Path.Combine(root, "new", "nested");

        // Null means the folder is ready for use; two levels are missing here, so parents must be
        // created too.
        Assert.Null(DataFolder.Prepare(folder));

        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_it_is_in_use_and_exits_1_until_the_first_one_ends_even_by_a_kill()
    {
        string folder = Path.Combine(root, "shared");
        // AppProcess.Run returns only when its child has ended, but this copy must still be
        // running while the others try, so it is started by hand.
        var info = new System.Diagnostics.ProcessStartInfo(AppProcess.Dotnet()) { UseShellExecute = false, RedirectStandardOutput = true };
        // The huge frame count keeps the first copy alive until the kill.
        foreach (string a in new[] { AppProcess.AppDll, "--headless", "--frames", "100000000", "--data-dir", folder })
        {
            info.ArgumentList.Add(a);
        }

        using var first = System.Diagnostics.Process.Start(info)!;
        try
        {
            // The log opens only once the lock is held.
            string log = Path.Combine(folder, BrickwayApp.LogFileName);
            var started = System.Diagnostics.Stopwatch.StartNew();
            // Looks every 50 ms for up to 60 seconds. Starting a second copy earlier could let it
            // take the lock first.
            while (!File.Exists(log) && started.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(50);
            }

            Assert.True(File.Exists(log), "the first copy never started");
            // The first copy may go on writing, so the later check asks only that the log still
            // begins with this text.
            string firstLog = File.ReadAllText(log);

            // Another process and this one (a lock held by another file handle) are both turned away.
            AppProcess.Result second = AppProcess.Run(AppProcess.Dotnet(), [AppProcess.AppDll, "--headless", "--frames", "5", "--data-dir", folder], TimeSpan.FromSeconds(60));
            var stderr = new StringWriter();
            int inProcess = BrickwayApp.Run(["--headless", "--simulate", "1", "--data-dir", folder], new StringWriter(), stderr);

            string expected = $"brickway: the data folder '{folder}' is in use by another copy of Brickway; close it first, or pass --data-dir DIR to play from another folder";
            Assert.Equal(BrickwayApp.ExitFailure, second.ExitCode);
            Assert.Equal(expected, second.Stderr.Trim());
            Assert.Equal(BrickwayApp.ExitFailure, inProcess);
            Assert.Equal(expected, stderr.ToString().Trim());
            Assert.False(File.Exists(Path.ChangeExtension(log, ".previous.log")), "the second copy must not touch the first one's log");
            Assert.StartsWith(firstLog, File.ReadAllText(log));
        }
        finally
        {
            // The kill gives the program no chance to release anything itself, which is the case
            // under test. Being in finally, it also keeps a failed assertion from leaving the
            // process running, and the wait ensures it is gone before the folder is used again.
            first.Kill();
            first.WaitForExit();
        }

        // The system lets a killed copy's lock go with it.
        Assert.Equal(BrickwayApp.ExitOk, BrickwayApp.Run(["--headless", "--frames", "5", "--data-dir", folder], new StringWriter(), new StringWriter()));
    }
}
