using Brickway.Engine.Diagnostics;
using Brickway.Engine.Hosting;
using Brickway.Engine.Input;
using Brickway.Game.Core.Progress;
using Brickway.Game.UI;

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

    /// <summary>
    /// Boots the game (without the lobby's extras unless <paramref name="preset"/> asks for them); <paramref name="steps"/>
    /// frames are run afterwards (the race scene has loaded after about 30).
    /// </summary>
    public static GameHarness Boot(string? dataDirectory = null, int steps = 60, int width = 540, int height = 960, Func<GameOptions, GameOptions>? configure = null, Action<GameHarness>? beforeBoot = null, BootPreset preset = BootPreset.RaceOnly)
    {
        var harness = new GameHarness(dataDirectory ?? NewDataDirectory(), width, height);
        beforeBoot?.Invoke(harness);
        var options = new GameOptions { DataDirectory = harness.DataDirectory, Boot = preset };
        BrickwayGame.Boot(harness.Runtime, configure?.Invoke(options) ?? options);
        harness.Host.RunFrames(steps);
        return harness;
    }

    /// <summary>Boots with a saved record at <paramref name="level"/> and <paramref name="diff"/> and runs until its map is built.</summary>
    public static GameHarness BootToMap(int level = 1, int diff = 0)
    {
        string record = $"{{\"Level\":{level},\"Diff\":{diff}}}";
        string prefs = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [Database.Key] = record });
        GameHarness game = Boot(NewDataDirectory(prefs), steps: 1);
        game.RunUntilMapBuilt();
        return game;
    }

    /// <summary>Runs until a map build has finished (the loading overlay is gone and the map record is set).</summary>
    public void RunUntilMapBuilt()
    {
        // Found, not asked for: asking a singleton for its instance would make one.
        bool built = false;
        void OnBuilt() => built = true;
        Brickway.Game.World.MapController? map = null;
        Host.RunUntil(() => (map = Runtime.FindObjectOfType<Brickway.Game.World.MapController>()) is not null, 5f);
        map!.MapBuilt += OnBuilt;
        bool done = Host.RunUntil(() => built && GUIManager.Instance?.LoadingUI?.Node.ActiveSelf != true, 10f);
        map.MapBuilt -= OnBuilt;
        if (!done)
        {
            throw new InvalidOperationException("The map was not built within 10 s.");
        }

        // The lobby, uncovered, takes keys once it has been on top a moment.
        Host.RunSeconds(Engine.UI.InterfaceSystem.KeyGrace + 0.05f);
    }

    /// <summary>Taps a key for one frame and steps one more.</summary>
    public void Press(Key key)
    {
        Host.Input.KeyDown(key);
        Host.Step();
        Host.Input.KeyUp(key);
        Host.Step();
    }

    /// <summary>Taps a pad button for one frame and steps one more.</summary>
    public void Press(PadButton button)
    {
        Host.Input.Enqueue(s => s.SetPadButton(button, true));
        Host.Step();
        Host.Input.Enqueue(s => s.SetPadButton(button, false));
        Host.Step();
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
