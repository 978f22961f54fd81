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
        string dataDirectory = RecordFolder("sim", setup.Level, setup.Diff);
        try
        {
            var runtime = new Runtime(setup.Seed) { RethrowHandlerExceptions = setup.RethrowHandlerExceptions, Unseen = !setup.Watched };
            if (setup.Log is not null)
            {
                runtime.Log.AddSink(setup.Log);
            }

            try
            {
                var host = new HeadlessHost(runtime, setup.FrameDuration);
                BrickwayGame.Boot(runtime, new GameOptions { DataDirectory = dataDirectory, Boot = BootPreset.RaceOnly, RecordsEvents = false });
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

    /// <summary>
    /// A new folder of its own under the temporary one holding a silent record of <paramref name="level"/> at
    /// <paramref name="diff"/>, for a race nobody plays (a simulated race, a replay); <see cref="TryDelete"/> it after.
    /// </summary>
    internal static string RecordFolder(string kind, int level, int diff, int startBricks = 0, int races = 0, string? name = null)
    {
        string dataDirectory = Path.Combine(Path.GetTempPath(), $"brickway-{kind}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dataDirectory);
        var record = new GameData { Level = Math.Max(1, level), Diff = Math.Clamp(diff, 0, 2), StartBlock = Math.Clamp(startBricks, 0, GameData.MaxStartBlock), Races = races, Sound = 0, Vibrate = 0 };
        if (!string.IsNullOrEmpty(name))
        {
            record.Name = GameData.Cut(name, GameData.MaxNameLength);
        }

        string prefs = JsonSerializer.Serialize(new Dictionary<string, string> { [Database.Key] = Database.ToJson(record) });
        try
        {
            File.WriteAllText(Path.Combine(dataDirectory, PreferenceStore.FileName), prefs);
        }
        catch
        {
            // A full or read-only temporary disk: the race cannot start, and leaves nothing behind.
            TryDelete(dataDirectory);
            throw;
        }

        return dataDirectory;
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
        Agent? winner = null;
        bool playerOut = false;
        if (match.charracterPlayer is { } pilotBody)
        {
            pilotBody.Pilot = setup.Pilot switch
            {
                PlayerPilot.Bot => new PilotMind(pilotBody),
                PlayerPilot.Newcomer => new Autoplay.NewcomerMind(pilotBody, setup.Seed),
                _ => null,
            };
        }

        match.StartGamePlay(0);
        float start = runtime.Time.Time;
        while (runtime.Time.Time - start < setup.TimeLimit && winner is null)
        {
            host.Step();
            setup.EachFrame?.Invoke(match);

            // A runner of the player's that reaches a new floor may be shown an ad (game time stands still behind
            // it): it is closed as soon as it can be, as a player would.
            runtime.GetService<Services.Ads.AdNetwork>()?.CurrentAd?.PressClose();

            if (Context.isPlaying)
            {
                reviving = false;
                continue;
            }

            // Play also stands still for a moment behind the notice of a first arrival on a floor: that runs on.
            winner = Winner(runners, match);
            if (winner is null && !reviving && match.charracterPlayer is { } player &&
                Screens.ContinueScreen.Instance is { } offer && offer.Node.ActiveSelf)
            {
                // A new player watches no video: its fall ends its own race. It is put back and stands still, as
                // the runner of a race with no pilot does, while the bots race on to their finish.
                if (setup.Pilot == PlayerPilot.Newcomer)
                {
                    playerOut = true;
                    player.Pilot = null;
                }

                // Knocked into the water: revived as the continue screen's rewarded revive does (which closes that
                // screen before its countdown gives up on the race), and the race goes on.
                offer.OnCompleteAds(1);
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

        return new RaceResult(setup.Seed, winner?.typePlayer ?? TypePlayer.NONE, winner is null ? setup.TimeLimit : time, PaintedBridges(), knockDowns, bricks, drowned, drownedDry,
            PlaceOf(match.charracterPlayer, winner, runners, playerOut));
    }

    private static Agent? Winner(List<Agent> runners, GamePlayManager match)
    {
        if (match.Winner == TypePlayer.Player1)
        {
            return match.charracterPlayer;
        }

        foreach (Agent runner in runners)
        {
            if (runner is Bot { ReachedFinish: true } bot)
            {
                return bot;
            }
        }

        return null;
    }

    /// <summary>First for the winner; behind it by floor, then by how far up the course; in the water or out of the race last.</summary>
    private static int PlaceOf(Agent? player, Agent? winner, List<Agent> runners, bool playerOut)
    {
        if (player is null)
        {
            return 0;
        }

        if (ReferenceEquals(player, winner))
        {
            return 1;
        }

        float Progress(Agent a) => a.isDead || (ReferenceEquals(a, player) && playerOut) ? float.MinValue : (a.Platform * 1000f) + a.Node.Position.Z;
        float own = Progress(player);
        int place = 1;
        foreach (Agent runner in runners)
        {
            if (!ReferenceEquals(runner, player) && (ReferenceEquals(runner, winner) || Progress(runner) > own))
            {
                place++;
            }
        }

        return place;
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

    internal static void TryDelete(string directory)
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
