using System.Globalization;
using System.Runtime.InteropServices;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Hosting;
using Brickway.Engine.Storage;
using Brickway.Game.Agents;
using Brickway.Game.Core.Statics;
using Brickway.Game.World;

namespace Brickway.Game.Replays;

/// <summary>
/// A runtime's race recorder, or the player of one replay: it starts every race from the same footing (the clock read
/// or set, the random source seeded, the physics world numbered afresh), keeps or gives back what steered the
/// player's runner frame by frame, and ends with the race's line. A recording is written to the data folder's
/// replays as soon as its race ends, on a worker so that the frame of the finish is not held up by the disk, and is
/// known as <see cref="LastFile"/> from the next frame on; the last <see cref="Kept"/> are kept.
/// </summary>
public sealed class RaceDeck
{
    /// <summary>Replays kept in the data folder, newest first; older ones are deleted.</summary>
    public const int Kept = 20;

    public const string FolderName = "replays";

    /// <summary>Name of the copy kept of a day's best daily race (for <see cref="DaysKept"/> days, whatever came after).</summary>
    public const string DaysBestPrefix = "daily-best-";

    public const int DaysKept = 30;

    private RaceTape? recording;
    private RecordingHand? recordingHand;
    private ReplayHand? replayHand;
    private Runtime? runtime;
    private bool endAsked;

    // The recording being written on a worker: its file once written, none when it could not be.
    private Task<string?>? writing;

    /// <summary>The deck of <paramref name="runtime"/>.</summary>
    public static RaceDeck Of(Runtime runtime) => runtime.State<RaceDeck>();

    /// <summary>The tape this runtime plays back, if it is a replay's.</summary>
    public RaceTape? Playing { get; private set; }

    /// <summary>The file of the last race recorded, once written (from the frame after the race ended).</summary>
    public string? LastFile { get; private set; }

    /// <summary>The line of the last race ended here (recorded or replayed).</summary>
    public string? LastSummary { get; private set; }

    /// <summary>What the replay met that the recording did not have; none while it keeps to it.</summary>
    public string? Divergence => replayHand?.Divergence;

    /// <summary>Plays <paramref name="tape"/> in this runtime: its race starts from the tape's footing when it starts.</summary>
    public void Play(RaceTape tape) => Playing = tape ?? throw new ArgumentNullException(nameof(tape));

    /// <summary>
    /// The race is starting, between two frames: sets its random source to <paramref name="seed"/> when one is given
    /// (the day's race), and when the race is recorded or replayed makes its footing the same (the clocks read or set,
    /// the seed drawn or the tape's, the world as a fresh one). Otherwise (a simulated race) the source goes on as it is.
    /// </summary>
    internal void RaceStarting(GamePlayManager match, int startBricks, int? seed)
    {
        runtime = match.Runtime;
        Character? player = match.charracterPlayer;
        if (Playing is { } tape)
        {
            runtime.RestoreClocks(tape.Clock);
            runtime.Random.Reseed(tape.Seed);
            StartFresh(match);
            replayHand = new ReplayHand(tape);
            runtime.FrameStarted += replayHand.NextFrame;
            if (player is not null)
            {
                player.Pilot = null;
                player.Hand = replayHand;
            }

            return;
        }

        if (seed is int given)
        {
            runtime.Random.Reseed(given);
        }

        if (GameRuntime.Options is not { KeepReplays: true } options || player is null)
        {
            return;
        }

        Abandon();
        Settle();
        LastFile = null;
        int raceSeed = seed ?? runtime.Random.Range(int.MinValue, int.MaxValue);
        var clock = runtime.ReadClocks();
        runtime.Random.Reseed(raceSeed);
        StartFresh(match);
        Core.Startup.GameManager game = Core.Startup.GameManager.Instance!;
        recording = new RaceTape
        {
            Build = options.Build,
            RecordedUtc = DateTime.UtcNow,
            Level = game.RaceLevel,
            Diff = game.RaceDiff,
            DailyDate = game.Daily?.DateText,
            StartBricks = startBricks,
            PlayerName = game.Data.Name,
            Seed = raceSeed,
            Clock = clock,
        };
        recordingHand = new RecordingHand(recording.Frames, runtime);
        runtime.FrameStarted += recordingHand.NextFrame;
        player.Hand = recordingHand;
        endAsked = false;
    }

    /// <summary>The race ended inside a frame (the finish touched, the day's race lost to a fall): its line is taken now.</summary>
    internal void RaceEnded(GamePlayManager match, TapeEnd end, TypePlayer winner)
    {
        if (replayHand is { Ended: false } playing)
        {
            playing.Ended = true;
            LastSummary = RaceSummary.Of(match, Playing!.Level, Playing.DailyDate, winner);
            return;
        }

        Finish(match, end, winner);
    }

    /// <summary>
    /// The player ended the race from a screen (gave up after a fall, left for the lobby): the record ends between
    /// this frame and the next, where a replay ends it too.
    /// </summary>
    internal void EndFromScreen(GamePlayManager match, TapeEnd end)
    {
        if (recording is null || endAsked)
        {
            return;
        }

        endAsked = true;
        match.Runtime.AtFrameBoundary(() => Finish(match, end, TypePlayer.NONE));
    }

    /// <summary>The player was revived (the continue screen's video): between this frame and the next, so a replay can do it at the same place.</summary>
    internal void Revive(GamePlayManager match)
    {
        match.Runtime.AtFrameBoundary(() =>
        {
            if (recordingHand is not null && recording is not null && recording.Frames.Count > 0)
            {
                CollectionsMarshal.AsSpan(recording.Frames)[^1].ReviveAfter = true;
            }

            match.charracterPlayer?.OnRevive();
        });
    }

    /// <summary>The game closes with a race still running: it is kept as left.</summary>
    internal void Close(GamePlayManager? match)
    {
        if (recording is not null && match is not null)
        {
            Finish(match, TapeEnd.Left, TypePlayer.NONE);
        }

        Settle();
    }

    /// <summary>A replay reached the end of its tape: the line of a race that ended from a screen is taken here.</summary>
    internal void TapeRunOut(GamePlayManager match)
    {
        if (replayHand is { Ended: false } playing)
        {
            playing.Ended = true;
            LastSummary = RaceSummary.Of(match, Playing!.Level, Playing.DailyDate, TypePlayer.NONE);
        }
    }

    private void Finish(GamePlayManager match, TapeEnd end, TypePlayer winner)
    {
        RaceTape? tape = recording;
        if (tape is null)
        {
            return;
        }

        bool broken = recordingHand?.Broken ?? false;
        Abandon();
        tape.End = end;
        tape.Summary = RaceSummary.Of(match, tape.Level, tape.DailyDate, winner);
        LastSummary = tape.Summary;
        if (GameRuntime.Options is not { } options)
        {
            return;
        }

        if (broken)
        {
            match.Runtime.Log.Warning("The race asked its steering twice in a frame, which a replay cannot follow: it is not kept.");
            return;
        }

        string folder = Path.Combine(options.DataDirectory, FolderName);
        Log log = match.Runtime.Log;
        Settle();
        LastFile = null;
        writing = Task.Run(() => Write(tape, folder, log));

        // Waited for between this frame and the next, by when it is nearly always done: what comes after the race
        // (the end screen's WATCH, the next race, a test) finds the file written.
        match.Runtime.AtFrameBoundary(Settle);
    }

    /// <summary>Packs and writes <paramref name="tape"/> into <paramref name="folder"/> (on a worker); its file, or none when the disk refused it.</summary>
    private static string? Write(RaceTape tape, string folder, Log log)
    {
        string name = FileName(tape);
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, name);
            byte[] bytes = tape.ToBytes();
            SafeFile.Replace(path, stream => stream.Write(bytes));
            log.Info($"Race kept for replays in '{Path.Combine(FolderName, name)}' ({bytes.Length:N0} bytes): {tape.Summary}.");
            Prune(folder, log);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The race could not be kept for replays ({ex.Message}); the game goes on.");
            return null;
        }
    }

    /// <summary>Waits for the recording being written, if one is, and takes its file as <see cref="LastFile"/>.</summary>
    public void Settle()
    {
        if (writing is { } pending)
        {
            writing = null;
            LastFile = pending.GetAwaiter().GetResult();
        }
    }

    /// <summary>The world and the runners as fresh ones: what a race does depends on what stands in it, not on earlier races.</summary>
    private static void StartFresh(GamePlayManager match)
    {
        foreach (Agent runner in match.ListPlayer)
        {
            runner.StartFresh();
        }

        foreach (MovingPillar pillar in match.Runtime.FindObjectsOfType<MovingPillar>())
        {
            pillar.StartFresh();
        }

        var agents = new List<Engine.Navigation.NavigationAgent>();
        foreach (Agent runner in match.ListPlayer)
        {
            if (runner.Node.GetComponent<Engine.Navigation.NavigationAgent>() is { } agent)
            {
                agents.Add(agent);
            }
        }

        match.Runtime.Navigation.StartFresh(agents);
        match.Runtime.Physics.StartFresh();
    }

    /// <summary>Stops recording without keeping anything.</summary>
    private void Abandon()
    {
        if (runtime is not null && recordingHand is not null)
        {
            runtime.FrameStarted -= recordingHand.NextFrame;
        }

        if (recording is not null && GamePlayManager.IfAlive?.charracterPlayer is { } player && player.Hand == recordingHand)
        {
            player.Hand = null;
        }

        recording = null;
        recordingHand = null;
    }

    /// <summary>
    /// The race just kept was the day's best daily race: a copy stays as <c>daily-best-DATE.replay</c>, so the day's
    /// best can be watched and shared even after 20 more races; the copies of the last <see cref="DaysKept"/> days stay.
    /// While the race's own file is being written, the copy is made after it on the same worker.
    /// </summary>
    internal void KeepAsDaysBest(string date)
    {
        if (runtime is not { } keptBy)
        {
            return;
        }

        Log log = keptBy.Log;
        if (writing is { } pending)
        {
            // The race's own file is still being written: the copy follows it on the same worker.
            writing = pending.ContinueWith(
                written =>
                {
                    string? file = written.GetAwaiter().GetResult();
                    if (file is not null)
                    {
                        KeepApart(file, date, log);
                    }

                    return file;
                },
                TaskScheduler.Default);
            return;
        }

        if (LastFile is { } last)
        {
            KeepApart(last, date, log);
        }
    }

    private static void KeepApart(string file, string date, Log log)
    {
        string folder = Path.GetDirectoryName(file)!;
        try
        {
            byte[] bytes = File.ReadAllBytes(file);
            SafeFile.Replace(Path.Combine(folder, DaysBestPrefix + date + RaceTape.Extension), stream => stream.Write(bytes));
            string[] bests = Directory.GetFiles(folder, DaysBestPrefix + "*" + RaceTape.Extension);
            Array.Sort(bests, StringComparer.Ordinal);
            for (int i = 0; i < bests.Length - DaysKept; i++)
            {
                File.Delete(bests[i]);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The day's best race could not be kept apart ({ex.Message}).");
        }
    }

    /// <summary>When it was played, the level and how it went, in a name that sorts by time.</summary>
    private static string FileName(RaceTape tape)
    {
        string when = tape.RecordedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string what = tape.DailyDate is { } day ? $"daily-{day}" : string.Create(CultureInfo.InvariantCulture, $"level{tape.Level}");
        return $"{when}-{what}-{tape.End.ToString().ToLowerInvariant()}{RaceTape.Extension}";
    }

    /// <summary>Only the newest <see cref="Kept"/> races stay.</summary>
    private static void Prune(string folder, Log log)
    {
        string[] files = Directory.GetFiles(folder, "*" + RaceTape.Extension).Where(f => !Path.GetFileName(f).StartsWith(DaysBestPrefix, StringComparison.Ordinal)).ToArray();
        if (files.Length <= Kept)
        {
            return;
        }

        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - Kept; i++)
        {
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Warning($"An old replay could not be deleted ({ex.Message}).");
            }
        }
    }
}
