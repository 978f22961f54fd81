using Brickway.Engine;
using Brickway.Engine.Hosting;
using Brickway.Game.Core;

namespace Brickway.Game.Tests;

/// <summary>The real game booted on a headless host over a fresh data folder; handler faults fail the test.</summary>
public sealed class GameHarness : IDisposable
{
    private GameHarness(string dataDirectory, int width, int height)
    {
        DataDirectory = dataDirectory;
        Runtime = new Runtime(seed: 7) { RethrowHandlerExceptions = true };
        Runtime.Log.AddSink(Log);
        Host = new HeadlessHost(Runtime, HeadlessHost.DefaultFrameDuration, width, height);
    }

    public string DataDirectory { get; }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public RecordingLogSink Log { get; } = new();

    public string PrefsPath => Path.Combine(DataDirectory, "prefs.json");

    /// <summary>A new empty data folder, optionally with a prefs.json written before boot.</summary>
    public static string NewDataDirectory(string? prefsJson = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "bw-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (prefsJson is not null)
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), prefsJson);
        }

        return dir;
    }

    /// <summary>Boots the game; <paramref name="steps"/> frames are run afterwards (the race scene has loaded after about 30).</summary>
    public static GameHarness Boot(string? dataDirectory = null, int steps = 60, int width = 540, int height = 960)
    {
        var harness = new GameHarness(dataDirectory ?? NewDataDirectory(), width, height);
        BrickwayGame.Boot(harness.Runtime, new GameOptions { DataDirectory = harness.DataDirectory });
        harness.Host.RunFrames(steps);
        return harness;
    }

    /// <summary>The stored GameData text, read back from disk.</summary>
    public string StoredGameData()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(PrefsPath));
        return doc.RootElement.GetProperty(Database.Key).GetString()!;
    }

    public void Dispose()
    {
        if (!Runtime.HasShutDown)
        {
            Runtime.Shutdown();
        }

        try
        {
            Directory.Delete(DataDirectory, true);
        }
        catch (IOException)
        {
        }
    }
}
