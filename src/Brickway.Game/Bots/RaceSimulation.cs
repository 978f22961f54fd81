using System.Text.Json;
using Brickway.Engine.Hosting;
using Brickway.Engine.Storage;
using Brickway.Game.Agents;
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Statics;
using Brickway.Game.World;

namespace Brickway.Game.Bots;

/// <summary>
/// Races the bots against each other without a window, the player's runner standing still on its start spot: the
/// designers' balancing tool. Each race boots the real game on a fresh runtime with its own seed, so a race replays
/// exactly from its seed alone.
/// </summary>
public static class RaceSimulation
{
    /// <summary>Game seconds allowed for the boot and the map build.</summary>
    private const float BootLimit = 30f;

    public static RaceResult Run(RaceSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        string dataDirectory = Path.Combine(Path.GetTempPath(), "brickway-sim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        try
        {
            WriteRecord(dataDirectory, setup);
            var runtime = new Runtime(setup.Seed) { RethrowHandlerExceptions = setup.RethrowHandlerExceptions, Unseen = !setup.Watched };
            if (setup.Log is not null)
            {
                runtime.Log.AddSink(setup.Log);
            }

            try
            {
                var host = new HeadlessHost(runtime, setup.FrameDuration);
                BrickwayGame.Boot(runtime, new GameOptions { DataDirectory = dataDirectory });
                GamePlayManager match = WaitForMap(runtime, host);
                return Race(runtime, host, match, setup);
            }
            finally
            {
                runtime.Shutdown();
            }
        }
        finally
        {
            TryDelete(dataDirectory);
        }
    }

    /// <summary>
    /// The level and difficulty step saved in <paramref name="dataDirectory"/>, read without touching the folder;
    /// false when there is no readable record.
    /// </summary>
    public static bool TryReadSavedLevel(string dataDirectory, out int level, out int diff)
    {
        level = 1;
        diff = 0;
        string path = Path.Combine(dataDirectory, PreferenceStore.FileName);
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty(Database.Key, out JsonElement text) || text.ValueKind != JsonValueKind.String ||
                !Database.TryParse(text.GetString()!, out GameData? data, out _))
            {
                return false;
            }

            level = Math.Max(1, data!.Level);
            diff = Math.Clamp(data.Diff, 0, 2);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            return false;
        }
    }

    private static void WriteRecord(string dataDirectory, RaceSetup setup)
    {
        var record = new GameData { Level = Math.Max(1, setup.Level), Diff = Math.Clamp(setup.Diff, 0, 2), Sound = 0, Vibrate = 0 };
        string prefs = JsonSerializer.Serialize(new Dictionary<string, string> { [Database.Key] = Database.ToJson(record) });
        File.WriteAllText(Path.Combine(dataDirectory, PreferenceStore.FileName), prefs);
    }

    private static GamePlayManager WaitForMap(Runtime runtime, HeadlessHost host)
    {
        MapController? map = null;
        bool built = host.RunUntil(() => (map ??= runtime.FindObjectOfType<MapController>()) is { mapData: not null }, BootLimit);
        GamePlayManager? match = runtime.FindObjectOfType<GamePlayManager>();
        if (!built || match is null)
        {
            throw new InvalidOperationException($"The race map was not built within {BootLimit} s of game time.");
        }

        return match;
    }

    private static RaceResult Race(Runtime runtime, HeadlessHost host, GamePlayManager match, RaceSetup setup)
    {
        List<Agent> runners = match.ListPlayer;
        bool reviving = false;
        Bot? winner = null;

        match.StartGamePlay(0);
        float start = runtime.Time.Time;
        while (runtime.Time.Time - start < setup.TimeLimit && winner is null)
        {
            host.Step();
            setup.EachFrame?.Invoke(match);

            if (Context.isPlaying)
            {
                reviving = false;
                continue;
            }

            winner = Winner(runners);
            if (winner is null && !reviving && match.charracterPlayer is { } player)
            {
                // Knocked into the water: revived as the continue screen's rewarded revive does (which closes that
                // screen before its countdown gives up on the race), and the race goes on.
                if (Screens.ContinueScreen.Instance is { } offer && offer.Node.ActiveSelf)
                {
                    offer.OnCompleteAds(1);
                }
                else
                {
                    player.OnRevive();
                }

                reviving = true;
            }
        }

        float time = runtime.Time.Time - start;
        int bricks = 0;
        int knockDowns = 0;
        int drowned = 0;
        int drownedDry = 0;
        foreach (Agent runner in runners)
        {
            knockDowns += runner.KnockDowns;
            if (runner is Bot bot)
            {
                bricks += bot.BricksGathered;

                // A bot in the water is out of the race for good, so the end of the race still knows it.
                if (bot.isDead)
                {
                    drowned++;
                    drownedDry += bot.BricksGathered == 0 ? 1 : 0;
                }
            }
        }

        return new RaceResult(setup.Seed, winner?.typePlayer ?? TypePlayer.NONE, winner is null ? setup.TimeLimit : time, PaintedBridges(), knockDowns, bricks, drowned, drownedDry);
    }

    private static Bot? Winner(List<Agent> runners)
    {
        foreach (Agent runner in runners)
        {
            if (runner is Bot { ReachedFinish: true } bot)
            {
                return bot;
            }
        }

        return null;
    }

    /// <summary>Per floor, the bridges with every step painted.</summary>
    private static int[] PaintedBridges()
    {
        MapController map = MapController.Instance!;
        int floors = 0;
        foreach (int floor in map.dicBridgeHandrail.Keys)
        {
            floors = Math.Max(floors, floor + 1);
        }

        var counts = new int[floors];
        foreach (KeyValuePair<int, List<BridgeHandrail>> floor in map.dicBridgeHandrail)
        {
            foreach (BridgeHandrail bridge in floor.Value)
            {
                if (bridge.listStep.TrueForAll(static s => s.typeBridge != TypePlayer.NONE))
                {
                    counts[floor.Key]++;
                }
            }
        }

        return counts;
    }

    private static void TryDelete(string directory)
    {
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
