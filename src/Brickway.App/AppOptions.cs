namespace Brickway.App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Folder of the saved progress and the log; none means the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>--size was given: the window opens at that size, not at the one remembered from the last run.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Seed of the runtime's random source; the same seed replays the same race.</summary>
    public int Seed { get; init; }

    public bool Offline { get; init; }

    /// <summary>Quit after this many frames; none runs until the window is closed.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public bool Headless { get; init; }

    /// <summary>Open the interface gallery (a developer option).</summary>
    public bool Gallery { get; init; }

    /// <summary>A bot's mind plays the player's races and every screen takes its own choices.</summary>
    /// <summary>Random input checked against what must always hold; the first breach ends the run with exit 1.</summary>
    public bool Monkey { get; init; }

    public bool AutoPlay { get; init; }

    /// <summary>Simulate this many races headless and print how they went, instead of playing.</summary>
    public int? Simulate { get; init; }

    /// <summary>Worker processes the simulated races are shared out to; none means one per core.</summary>
    public int? Jobs { get; init; }

    /// <summary>The share of the simulated races this run races: shard <see cref="Shard"/> of <see cref="Shards"/> (1 of 1: all).</summary>
    public int Shard { get; init; } = 1;

    public int Shards { get; init; } = 1;

    /// <summary>How the simulated races (or the merged ones) are printed.</summary>
    public SimulationFormat Format { get; init; }

    /// <summary>Shard outputs to merge into the output of one run, instead of playing.</summary>
    public IReadOnlyList<string>? MergeFiles { get; init; }

    /// <summary>Print the version and quit.</summary>
    public bool Version { get; init; }

    /// <summary>Write the game's icon as a PNG here and quit (the release uses it).</summary>
    public string? IconPath { get; init; }

    /// <summary>Who runs the player's runner in the simulated races.</summary>
    public Brickway.Game.Bots.PlayerPilot Pilot { get; init; }

    /// <summary>The level of the simulated races; none takes the saved one.</summary>
    public int? Level { get; init; }

    /// <summary>Folder the README's pictures are written to as the session reaches them (a developer option).</summary>
    public string? ShotsDirectory { get; init; }

    /// <summary>A recorded race to play again instead of the game.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>The window draws without a frame cap (a developer option for measuring).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Share of ad loads the stand-in network fills, 0…1, in place of the settings file's.</summary>
    public double? AdFill { get; init; }

    /// <summary>Seconds every ad load takes, in place of the settings file's range.</summary>
    public double? AdLatency { get; init; }

    /// <summary>The analytics SDK's dependency check fails for the whole run.</summary>
    public bool AnalyticsUnavailable { get; init; }

    /// <summary>Print the report of the event queue in the data folder instead of playing.</summary>
    public bool Report { get; init; }

    /// <summary>The folder to use: the one given, or Brickway under the user's local application data.</summary>
    public static string DefaultDataDirectory()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(root) ? string.Empty : Path.Combine(root, "Brickway");
    }
}
