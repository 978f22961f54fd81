using Brickway.Engine.Randomness;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Storage;
using Brickway.Engine.UI;
using Brickway.Game.Agents;
using Brickway.Game.Bots;
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens.Popups;
using Brickway.Game.World;
using Brickway.Services.Ads;

namespace Brickway.Game.Autoplay;

/// <summary>
/// What must hold however the game is played, checked every frame under <see cref="MonkeyInput"/>: game time stands
/// still only behind the pause or a full-screen ad; in a running race every bot on its feet moves; no press reaches
/// a hidden or unseen element and the panel the keys act on can be seen; the saved record parses after every save,
/// its level never goes back and its gold is never negative; a daily race changes neither and shows no ad; pressing
/// only the primary button leads back to a race;
/// the log has no error. The first breach is reported with the frame, the seed and the last inputs, and ends the run.
/// </summary>
public sealed class MonkeyWatch : Component, ILogSink
{
    /// <summary>Seconds of game time a bot on its feet may stay within a metre of one spot.</summary>
    public const float StillSeconds = 5f;

    /// <summary>Metres beyond which a jump in one frame is a placement (a revive, a reset), not motion.</summary>
    public const float PlacedFarther = 2f;

    /// <summary>Real seconds the panel on top may stay unseen (a fade-in takes a fraction of it).</summary>
    public const float UnseenTopSeconds = 1f;

    private readonly Dictionary<Agent, (Vector3 At, float Since)> anchors = new();
    private readonly Dictionary<MeshRenderer, Vector3> stillAt = new();
    private int buildsSeen = -1;
    private GamePlayManager? match;
    private MapController? map;
    private float raceSeen = -1f;
    private string? breach;
    private string? prefsPath;
    private DateTime prefsWritten;
    private long prefsLength = -1;
    private int highestLevel;

    // The gold and level as a daily race began; none while no daily race is on.
    private (long Gold, int Level)? dailyRecord;
    private float topUnseenFor;
    private bool raceInStretch;
    private int seed;
    private GameRandom? pilotRandom;

    public MonkeyInput? Input { get; private set; }

    /// <summary>Where the breach report goes (the log has it too).</summary>
    public Action<string>? Report { get; set; }

    /// <summary>The first breach seen, or none.</summary>
    public string? Breach => breach;

    /// <summary>Puts the random input in place of the player's and starts watching.</summary>
    public void Begin(string dataDirectory, int runSeed)
    {
        seed = runSeed;
        prefsPath = Path.Combine(dataDirectory, PreferenceStore.FileName);
        Input = new MonkeyInput(Runtime, runSeed);
        Input.PrimaryStretchEnded += OnPrimaryStretchEnded;
        Runtime.InputSource = Input;
        Runtime.Interface.Activated += OnActivated;
        Runtime.Log.AddSink(this);
    }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error && !message.StartsWith("[monkey]", StringComparison.Ordinal))
        {
            Fail("an error in the log: " + message);
        }
    }

    protected override void Update()
    {
        FindRace();

        // A new race, not a race going on after a notice or a revive.
        if (Context.isPlaying && Input is not null && match is { charracterPlayer: { } player } && match.RaceStartTime != raceSeen)
        {
            raceSeen = match.RaceStartTime;
            player.Pilot = Input.HandOverRace() ? new PilotMind(player, pilotRandom ??= new GameRandom(unchecked((seed * 92821) + 68917))) : null;
            player.Pilot?.StartGame();
        }
    }

    protected override void LateUpdate()
    {
        if (breach is not null || Input is null)
        {
            return;
        }

        CheckTime();
        CheckWorldStill();
        CheckBots();
        CheckTopPanel();
        CheckRecord();
        CheckDaily();
        if (Input.PrimaryOnly)
        {
            raceInStretch |= Context.isPlaying;
        }

    }

    private void CheckTime()
    {
        bool adUp = Runtime.GetService<AdNetwork>()?.CurrentAd is not null;
        if (Time.TimeScale <= 0f && !PopupPause.IsPaused && !adUp)
        {
            Fail("game time stands still with no pause and no full-screen ad up");
        }

        if (PopupPause.IsPaused && PopupPause.Instance is { } pause && !pause.Node.ActiveInHierarchy)
        {
            Fail("the race stays paused with the pause popup gone");
        }
    }

    /// <summary>While game time stands still, nothing of the world moves: runners, bricks, boxes, obstacles, the camera.</summary>
    private void CheckWorldStill()
    {
        // A map build puts everything in its place, whatever time does; it is no motion.
        int builds = map?.Builds ?? -1;
        if (Time.TimeScale > 0f || map is not { IsBuilt: true } || builds != buildsSeen)
        {
            buildsSeen = builds;
            stillAt.Clear();
            return;
        }

        bool first = stillAt.Count == 0;
        foreach (MeshRenderer shown in Runtime.Registry<MeshRenderer>())
        {
            if (!shown.Node.ActiveInHierarchy)
            {
                continue;
            }

            Vector3 at = shown.Node.Position;
            if (first || !stillAt.TryGetValue(shown, out Vector3 was))
            {
                stillAt[shown] = at;
            }
            else if (Vector3.Distance(was, at) > PlacedFarther)
            {
                // Put somewhere else in one go (a revive, a reset): that is no motion.
                stillAt[shown] = at;
            }
            else if (Vector3.Distance(was, at) > 0.01f)
            {
                Fail($"'{PathOf(shown.Node)}' moved {Vector3.Distance(was, at):0.00} m while game time stood still");
                return;
            }
        }
    }

    private void CheckBots()
    {
        bool running = Context.isPlaying && Time.TimeScale > 0f && match is not null && map is { IsBuilt: true };
        if (!running)
        {
            anchors.Clear();
            return;
        }

        foreach (Agent runner in match!.ListPlayer)
        {
            // A bot whose floor has no box standing (all broken, on their way back) heads for where it stands, by the
            // bots' rules, and may stand there until one is back.
            if (runner is not Bot bot || !bot.Node.ActiveInHierarchy || bot.isStun || bot.isDead || bot.IsFalling || !bot.TryGetBoxAround(out _))
            {
                anchors.Remove(runner);
                continue;
            }

            Vector3 at = bot.Node.Position;
            if (!anchors.TryGetValue(bot, out (Vector3 At, float Since) anchor) || Vector3.Distance(anchor.At, at) > 1f)
            {
                anchors[bot] = (at, Time.Time);
                continue;
            }

            if (Time.Time - anchor.Since > StillSeconds)
            {
                Fail($"bot {bot.typePlayer} stayed within 1 m of {at} for {StillSeconds} s of a running race ({bot.CurrentState?.GetType().Name ?? "no state"})");
                return;
            }
        }
    }

    /// <summary>The race scene's match and map, found again only once those it had are gone (a scene reload).</summary>
    private void FindRace()
    {
        if (!Alive(match))
        {
            match = Runtime.FindObjectOfType<GamePlayManager>();
        }

        if (!Alive(map))
        {
            map = Runtime.FindObjectOfType<MapController>();
        }
    }

    private void CheckTopPanel()
    {
        FocusScope? top = Runtime.Interface.TopScope;
        if (top is null || Alpha(top.Node) >= InterfaceSystem.VisibleAlpha)
        {
            topUnseenFor = 0f;
            return;
        }

        topUnseenFor += Time.UnscaledDeltaTime;
        if (topUnseenFor > UnseenTopSeconds)
        {
            Fail($"the keys act on '{top.Node.Name}', which nobody has seen for {UnseenTopSeconds} s (alpha {Alpha(top.Node):0.00})");
        }
    }

    /// <summary>A daily race changes neither the gold nor the level, and no full-screen ad or banner shows while it runs.</summary>
    private void CheckDaily()
    {
        GameManager? game = GameManager.IfAlive;
        if (game?.Daily is null)
        {
            dailyRecord = null;
            return;
        }

        (long Gold, int Level) now = (game.Data.Money, game.Data.Level);
        dailyRecord ??= now;
        if (now != dailyRecord)
        {
            Fail($"a daily race changed the record: gold {dailyRecord.Value.Gold} -> {now.Gold}, level {dailyRecord.Value.Level} -> {now.Level}");
        }
        else if (Context.isPlaying && Runtime.GetService<AdNetwork>() is { } network && (network.CurrentAd is not null || network.IsBannerShowing))
        {
            Fail($"an ad showed in a daily race (full screen {network.CurrentAd is not null}, banner {network.IsBannerShowing}, top {Runtime.Interface.TopScope?.Node.Name})");
        }
    }

    private void CheckRecord()
    {
        if (prefsPath is null || !File.Exists(prefsPath))
        {
            return;
        }

        var info = new FileInfo(prefsPath);
        if (info.LastWriteTimeUtc == prefsWritten && info.Length == prefsLength)
        {
            return;
        }

        prefsWritten = info.LastWriteTimeUtc;
        prefsLength = info.Length;
        string text;
        try
        {
            text = File.ReadAllText(prefsPath);
        }
        catch (IOException)
        {
            // Caught between the rename and the read: the next frame looks again.
            prefsLength = -1;
            return;
        }

        GameData? data = null;
        string? problem;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            string record = doc.RootElement.GetProperty(Database.Key).GetString() ?? string.Empty;
            Database.TryParse(record, out data, out problem);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            problem = ex.Message;
        }

        if (data is null)
        {
            Fail("the saved record does not parse: " + problem);
            return;
        }

        if (data.Level < highestLevel)
        {
            Fail($"the saved level went back from {highestLevel} to {data.Level}");
        }
        else if (data.Money < 0)
        {
            Fail($"the saved gold is negative: {data.Money}");
        }

        highestLevel = Math.Max(highestLevel, data.Level);
    }

    private void OnActivated(Selectable target)
    {
        if (!target.Node.ActiveInHierarchy)
        {
            Fail($"a press reached '{target.Node.Name}', which is not active");
        }
        else if (Alpha(target.Node) < InterfaceSystem.VisibleAlpha)
        {
            Fail($"a press reached '{target.Node.Name}', which cannot be seen (alpha {Alpha(target.Node):0.00})");
        }
    }

    private void OnPrimaryStretchEnded()
    {
        if (!raceInStretch && !Context.isPlaying)
        {
            Fail($"{MonkeyInput.PrimarySeconds} s of game time pressing only the primary button led to no race");
        }

        raceInStretch = false;
    }

    private static string PathOf(SceneNode node) => node.Parent is null ? node.Name : PathOf(node.Parent) + "/" + node.Name;

    private static float Alpha(SceneNode node)
    {
        float alpha = 1f;
        for (SceneNode? n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<CanvasGroup>() is { Enabled: true } group)
            {
                alpha *= group.Alpha;
            }
        }

        return alpha;
    }

    private void Fail(string what)
    {
        if (breach is not null)
        {
            return;
        }

        var report = new System.Text.StringBuilder();
        report.Append(CultureInfo.InvariantCulture, $"monkey: breach at frame {Time.FrameCount} (seed {seed}): {what}");
        report.Append("\nmonkey: the last inputs, oldest first:");
        foreach (string line in Input?.Recent ?? (IReadOnlyCollection<string>)Array.Empty<string>())
        {
            report.Append("\n  ").Append(line);
        }

        breach = report.ToString();
        Runtime.Log.Warning("[monkey] " + breach);
        Report?.Invoke(breach);
        Runtime.Quit();
    }
}
