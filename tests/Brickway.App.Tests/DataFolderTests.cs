namespace Brickway.App.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("brickway-folder-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_folder_below_a_regular_file_stops_the_start_with_exit_1_naming_it()
    {
        string file = Path.Combine(root, "not-a-folder");
        File.WriteAllText(file, "x");
        string folder = Path.Combine(file, "data");
        var stderr = new StringWriter();

        int code = BrickwayApp.Run(new[] { "--data-dir", folder, "--headless", "--frames", "1" }, new StringWriter(), stderr);

        Assert.Equal(BrickwayApp.ExitFailure, code);
        string[] lines = stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        string line = Assert.Single(lines);
        Assert.StartsWith($"brickway: cannot use the data folder '{folder}': ", line);
    }

    [Fact]
    public void A_missing_folder_is_created_and_the_write_test_leaves_nothing_behind()
    {
        string folder = Path.Combine(root, "new", "nested");

        Assert.Null(DataFolder.Prepare(folder));

        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }
}
