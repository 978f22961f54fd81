using Brickway.Desktop.Window;

namespace Brickway.Desktop.Tests;

public class WindowPlacementTests
{
    private static readonly (int X, int Y, int Width, int Height)[] TwoMonitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 50, 540, 960, false, true)]       // on the first monitor
    [InlineData(2100, 100, 540, 960, false, true)]     // on the second
    [InlineData(5000, 100, 540, 960, false, false)]    // right of both: the monitor it was on is gone
    [InlineData(100, -500, 540, 960, false, false)]    // title strip above every monitor, though the body shows
    [InlineData(-520, 10, 540, 960, false, false)]     // only 20 pixels of it left on screen
    [InlineData(100, 50, 540, 960, true, false)]       // --size wins
    [InlineData(100, 50, 40, 960, false, false)]       // a size no window has
    public void A_remembered_place_is_used_only_when_a_monitor_shows_its_title_strip_and_no_size_was_asked_for(int x, int y, int w, int h, bool sizeGiven, bool used)
    {
        var remembered = new WindowPlacement(x, y, w, h);
        Assert.Equal(used ? remembered : null, WindowPlacement.Choose(remembered, TwoMonitors, sizeGiven));
    }

    [Fact]
    public void The_place_survives_a_round_trip_and_a_missing_or_broken_file_is_no_place()
    {
        string folder = Directory.CreateTempSubdirectory("brickway-window-").FullName;
        try
        {
            string path = Path.Combine(folder, "window.json");
            Assert.Null(WindowPlacement.Load(path));

            Assert.True(new WindowPlacement(-40, 25, 1280, 720).Save(path));
            Assert.Equal(new WindowPlacement(-40, 25, 1280, 720), WindowPlacement.Load(path));
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

            foreach (string broken in new[] { "{\"x\":1,", "[]", "{\"x\":1,\"y\":2,\"width\":\"wide\",\"height\":3}", new string(' ', 5000) })
            {
                File.WriteAllText(path, broken);
                Assert.Null(WindowPlacement.Load(path));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
