namespace Brickway.App.Tests;

/// <summary>The real executable played by random input: short runs on a few seeds stay clean (tools/monkey.sh runs hundreds).</summary>
public sealed class MonkeyTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    private readonly string data = Directory.CreateTempSubdirectory("brickway-monkey-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Theory]
    [InlineData(1)]
    [InlineData(54)]
    [InlineData(123)]
    public void A_headless_monkey_run_breaks_nothing_that_must_hold(int seed)
    {
        string folder = Path.Combine(data, seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        string[] args = [AppProcess.AppDll, "--headless", "--monkey", "--frames", "9200", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", folder];
        AppProcess.Result run = AppProcess.Run(AppProcess.Dotnet(), args, Limit);
        Assert.True(run.ExitCode == BrickwayApp.ExitOk, run.ToString());
        Assert.DoesNotContain("breach", run.Stdout);

        // It did play: races were started and given up or finished, and the log says the run was a monkey's.
        string log = File.ReadAllText(Path.Combine(folder, "brickway.log"));
        Assert.Contains("monkey", log);
        Assert.Contains("Level", File.ReadAllText(Path.Combine(folder, "prefs.json")));
    }
}
