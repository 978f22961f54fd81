using System.Globalization;
using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Content;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Hosting;
using Brickway.Game.Bots;
using Brickway.Game.Core.Progress;
using Brickway.Game.Daily;
using Brickway.Game.Screens;
using Brickway.Game.World;

namespace Brickway.Game.Replays;

/// <summary>
/// Plays a recorded race again on a runtime of its own: boots the game on a silent record of the race's level,
/// builds its map (the day's for a daily race), starts the race from the tape's footing and hands the host, before
/// each frame, the frame's duration from the tape. Nothing of the player's input reaches it; the tape steers.
/// </summary>
public sealed class RaceReplay
{
    /// <summary>Frame length while the game boots and builds the map, before the race.</summary>
    public const float BootStep = 1f / 60f;

    /// <summary>Game seconds allowed for the boot and the map build.</summary>
    private const float BootLimit = 30f;

    /// <summary>Seconds the end of a replay stays on screen in a window, the race standing still, before it closes.</summary>
    public const float EndLinger = 2.5f;

    private float lingered;

    private readonly Runtime runtime;
    private readonly RaceTape tape;
    private Phase phase = Phase.Boot;
    private float booting;
    private bool dailyAsked;
    private int handed;

    private readonly string dataDirectory;

    private RaceReplay(Runtime runtime, RaceTape tape, string dataDirectory)
    {
        this.runtime = runtime;
        this.tape = tape;
        this.dataDirectory = dataDirectory;
    }

    private enum Phase
    {
        Boot,
        Race,
        Done,
    }

    public RaceTape Tape => tape;

    /// <summary>The tape has been played to its end (or could not be).</summary>
    public bool Done => phase == Phase.Done;

    /// <summary>Frames of the race played so far.</summary>
    public int FramesPlayed => handed;

    /// <summary>What kept the replay from playing (its map not built); none when it played.</summary>
    public string? Problem { get; private set; }

    /// <summary>The line of the replayed race, once it ended.</summary>
    public string? Summary => RaceDeck.Of(runtime).LastSummary;

    /// <summary>Where the replay left the recording, if it did.</summary>
    public string? Divergence => RaceDeck.Of(runtime).Divergence;

    /// <summary>The race went as recorded: the same steering asked at every frame and the same line at the end.</summary>
    public bool Matches => Done && Problem is null && Divergence is null && Summary == tape.Summary;

    /// <summary>Reads a replay file for this build; on failure says why in a few words.</summary>
    public static RaceTape? Read(string path, string build, out string? problem)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = Directory.Exists(path) ? "it is a folder" : "there is no such file";
                return null;
            }

            if (info.Length > 64L * 1024 * 1024)
            {
                problem = "it is far too large for a replay";
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({ex.Message})";
            return null;
        }

        RaceTape? tape = RaceTape.FromBytes(bytes, out problem);
        if (tape is not null && tape.Build != build)
        {
            problem = $"it was recorded by brickway {tape.Build}, and only that build plays it the same way (this is {build})";
            return null;
        }

        return tape;
    }

    /// <summary>
    /// Boots the game on <paramref name="runtime"/> (new, not booted) to play <paramref name="tape"/>, on a silent
    /// record in a folder of its own; <see cref="Cleanup"/> removes the folder once the runtime has shut down.
    /// </summary>
    public static RaceReplay Boot(Runtime runtime, RaceTape tape, bool watched = false)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(tape);
        string dataDirectory = RaceSimulation.RecordFolder("replay", tape.Level, tape.Diff, tape.StartBricks, GameData.StartHintRaces, tape.PlayerName);
        RaceDeck.Of(runtime).Play(tape);
        BrickwayGame.Boot(runtime, new GameOptions { DataDirectory = dataDirectory, Boot = BootPreset.RaceOnly, RecordsEvents = false });
        if (watched)
        {
            AddCaption(runtime);
        }

        return new RaceReplay(runtime, tape, dataDirectory);
    }

    /// <summary>Removes the replay's own folder (after its runtime has shut down).</summary>
    public void Cleanup() => RaceSimulation.TryDelete(dataDirectory);

    /// <summary>Plays <paramref name="tape"/> without a window and says how it went.</summary>
    public static RaceReplay RunHeadless(RaceTape tape, ILogSink? log = null)
    {
        var runtime = new Runtime(tape.Seed);
        if (log is not null)
        {
            runtime.Log.AddSink(log);
        }

        runtime.Display.SetScreenSize(540, 960);
        RaceReplay? replay = null;
        try
        {
            replay = Boot(runtime, tape);
            for (float duration = replay.NextFrame(); !float.IsNaN(duration); duration = replay.NextFrame())
            {
                runtime.Step(duration);
            }

            return replay;
        }
        finally
        {
            runtime.Shutdown();
            replay?.Cleanup();
        }
    }

    /// <summary>
    /// Called between two frames: does what the tape has between them (a revive) and gives the next frame's
    /// duration, or NaN once the tape is played out.
    /// </summary>
    public float NextFrame()
    {
        if (phase == Phase.Boot)
        {
            if (!Booted())
            {
                return phase == Phase.Done ? float.NaN : BootStep;
            }

            Start();
        }

        if (phase != Phase.Race)
        {
            return float.NaN;
        }

        GamePlayManager? match = GamePlayManager.IfAlive;
        if (handed > 0 && tape.Frames[handed - 1].ReviveAfter && match is not null)
        {
            ContinueScreen.Instance?.Close();
            match.charracterPlayer?.OnRevive();
        }

        // An ad the race would show (after a floor's notice) is closed at once: the tape has the time it took.
        runtime.GetService<Services.Ads.AdNetwork>()?.CurrentAd?.PressClose();
        if (handed >= tape.Frames.Count || match is null)
        {
            if (match is not null)
            {
                RaceDeck.Of(runtime).TapeRunOut(match);
            }

            phase = Phase.Done;
            return float.NaN;
        }

        // The tape's durations are game time already (a pause, an ad: none).
        runtime.Time.TimeScale = 1f;
        return tape.Frames[handed++].Duration;
    }

    /// <summary>
    /// For a window: the next frame's duration as <see cref="NextFrame()"/> gives it, then, once the tape is played
    /// out, <see cref="EndLinger"/> seconds more of <paramref name="wall"/> time with the race standing still; NaN after.
    /// </summary>
    public float NextFrame(float wall)
    {
        float next = NextFrame();
        if (!float.IsNaN(next) || Problem is not null)
        {
            return next;
        }

        runtime.Time.TimeScale = 0f;
        lingered += wall;
        return lingered < EndLinger ? wall : float.NaN;
    }

    /// <summary>"REPLAY" over the race, and how to leave it.</summary>
    private static void AddCaption(Runtime runtime)
    {
        SceneNode canvasNode = runtime.CreateNode("ReplayCaption");
        runtime.KeepAcrossLoads(canvasNode);
        canvasNode.AddComponent<RectTransform>().Stretch();
        canvasNode.AddComponent<Canvas>().SortOrder = 50;
        UIImage plate = NodeBuilder.Image(canvasNode, "Plate", Palette.PanelBottom.WithAlpha(0.72f), ImageShape.RoundedRectangle);
        plate.CornerRadius = 40f;
        plate.RaycastTarget = false;
        plate.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(620f, 120f));
        UIText title = NodeBuilder.Text(plate.Node, "Title", "REPLAY", 60f, Palette.TitleText);
        title.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(600f, 66f));
        UIText hint = NodeBuilder.Text(plate.Node, "Hint", "Esc to leave", 36f, Palette.TitleText.WithAlpha(0.85f));
        hint.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 72f), new Vector2(600f, 42f));
    }

    /// <summary>The race's map stands: the level's, then the day's for a daily race.</summary>
    private bool Booted()
    {
        if (MapController.IfAlive is { IsBuilt: true } map && GamePlayManager.IfAlive is not null)
        {
            if (tape.DailyDate is not { } day || dailyAsked)
            {
                return true;
            }

            if (!DateOnly.TryParseExact(day, DailyPlan.DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly date))
            {
                Fail($"the replay's day '{day}' is not a date");
                return false;
            }

            dailyAsked = true;
            map.LoadDailyMap(DailyPlan.Of(date));
            return false;
        }

        booting += BootStep;
        if (booting > BootLimit)
        {
            Fail($"the race's map was not built within {BootLimit} s of game time");
        }

        return false;
    }

    private void Start()
    {
        if (GamePlayManager.IfAlive is not { } match || !match.StartGamePlay(tape.StartBricks, tape.Seed))
        {
            Fail("the race could not be started");
            return;
        }

        phase = Phase.Race;
    }

    private void Fail(string problem)
    {
        Problem = problem;
        phase = Phase.Done;
    }
}
