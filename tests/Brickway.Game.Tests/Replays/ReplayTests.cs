using Brickway.Engine.Input;
using Brickway.Engine.Randomness;
using Brickway.Game.Bots;
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Statics;
using Brickway.Game.Daily;
using Brickway.Game.Replays;
using Brickway.Game.Screens.Popups;
using Brickway.Game.World;
using Brickway.Services;

namespace Brickway.Game.Tests.Replays;

public sealed class ReplayTests
{
    private const string Build = "test build";

    /// <summary>
    /// A race run by keys through the real input path (runs, a swing, a stand), left when the game closes: it is kept,
    /// its tape holds the stick's answers, and played again without a window it comes to the same line to the bit.
    /// </summary>
    [Fact]
    public void A_race_run_by_keys_and_left_at_quit_replays_to_the_same_line()
    {
        using GameHarness game = Boot("{\"Level\":2,\"Races\":5,\"Name\":\"Ana\"}");
        game.RunUntilMapBuilt();
        game.Press(Key.Enter);
        Assert.True(game.Host.RunUntil(() => Context.isPlaying, 5f), "PLAY did not start the race");

        Hold(game, Key.W, 1.5f);
        Hold(game, Key.D, 0.7f);
        game.Press(Key.Space);
        game.Host.RunSeconds(0.6f);
        Hold(game, Key.A, 0.4f);
        game.Host.Input.KeyDown(Key.W);
        game.Host.Input.KeyDown(Key.A);
        game.Host.RunSeconds(2f);
        game.Host.Input.KeyUp(Key.A);
        game.Host.Input.KeyUp(Key.W);
        game.Host.RunSeconds(1f);
        game.Runtime.Shutdown();

        RaceTape tape = OnlyTape(game, "-left.replay");
        Assert.Equal("Ana", tape.PlayerName);
        Assert.Contains(tape.Frames, f => (f.Asked & TapeAsked.Touched) != 0 && (f.Said & TapeAsked.Touched) != 0);
        Assert.Contains(tape.Frames, f => (f.Asked & TapeAsked.Steer) != 0 && f.Heading != TapeFrame.Standing);
        Assert.DoesNotContain(tape.Frames, f => (f.Said & TapeAsked.Piloted) != 0);

        RaceReplay replay = RaceReplay.RunHeadless(tape);
        Assert.True(replay.Matches, $"{replay.Problem ?? replay.Divergence}: replayed '{replay.Summary}', recorded '{tape.Summary}'");
    }

    /// <summary>
    /// The day's race, run by the bots' mind to its end, is kept beside the others (its date in its name) and plays
    /// again on its own map, step and seed to the same line.
    /// </summary>
    [Fact]
    public void A_daily_race_run_to_its_end_replays_on_the_days_map()
    {
        using GameHarness game = Boot("{\"Level\":1,\"Races\":5}", new DateTime(2027, 3, 14, 9, 0, 0, DateTimeKind.Utc));
        game.RunUntilMapBuilt();
        Assert.True(DailyRace.Begin());
        Assert.True(game.Host.RunUntil(() => Context.isPlaying, 10f), "the daily race did not start");
        Game.Agents.Character player = GamePlayManager.Instance!.charracterPlayer!;
        player.Pilot = new PilotMind(player, new GameRandom(5));
        Assert.True(game.Host.RunUntil(() => PopupDaily.Instance?.Node.ActiveSelf == true, 240f), "the daily race did not end");

        // The race's file is written on a worker; the next frame has it.
        Assert.Null(RaceDeck.Of(game.Runtime).LastFile);
        game.Host.Step();
        RaceTape tape = OnlyTape(game, ".replay");
        Assert.Equal("2027-03-14", tape.DailyDate);
        Assert.Contains("daily-2027-03-14", Path.GetFileName(RaceDeck.Of(game.Runtime).LastFile!));
        Assert.Contains(tape.Frames, f => (f.Said & TapeAsked.Piloted) != 0);

        RaceReplay replay = RaceReplay.RunHeadless(tape);
        Assert.True(replay.Matches, $"{replay.Problem ?? replay.Divergence}: replayed '{replay.Summary}', recorded '{tape.Summary}'");
        Assert.Contains("daily=2027-03-14", replay.Summary);

        // A win that is the day's best is also kept apart, beyond the last 20 races.
        string best = Path.Combine(game.DataDirectory, RaceDeck.FolderName, RaceDeck.DaysBestPrefix + "2027-03-14" + RaceTape.Extension);
        game.Host.RunSeconds(0.5f);
        PopupDaily.Instance!.btnAgain!.Submit();
        Assert.True(game.Host.RunUntil(() => Context.isPlaying && PopupDaily.Instance is null, 10f), "AGAIN did not start the race");
        game.Host.RunSeconds(3f);
        player.Pilot = null;
        player.Node.Position = MapController.Instance!.mapData!.listPlayerPosWin[0] + new System.Numerics.Vector3(0f, 0f, -3f);
        player.Platform = 2;
        player.controller!.Move(System.Numerics.Vector3.Zero);
        Assert.True(game.Host.RunUntil(() => PopupDaily.Instance?.Node.ActiveSelf == true, 5f), "the win was not shown");
        game.Host.Step();
        Assert.Equal(File.ReadAllBytes(RaceDeck.Of(game.Runtime).LastFile!), File.ReadAllBytes(best));
    }

    /// <summary>
    /// WATCH on the end screen is there only when the window can show a replay; pressed, it hands the window the race
    /// just run, which plays to its recorded line in a runtime of its own, and the game is still on its end screen.
    /// </summary>
    [Fact]
    public void Watch_on_the_end_screen_plays_the_race_just_run_and_the_game_stays_on_that_screen()
    {
        var window = new GuestWindow();
        using GameHarness game = Boot("{\"Level\":1,\"Races\":5}", window: window);
        game.RunUntilMapBuilt();
        Game.Agents.Character player = GamePlayManager.Instance!.charracterPlayer!;
        player.Pilot = new PilotMind(player, new GameRandom(3));
        game.Press(Key.Enter);
        bool ended = game.Host.RunUntil(
            () =>
            {
                // An ad after a floor's notice is closed as a player would.
                game.Runtime.GetService<Services.Ads.AdNetwork>()?.CurrentAd?.PressClose();
                return Showing(Game.Screens.VictoryScreen.Instance) || Showing(Game.Screens.DefeatScreen.Instance);
            },
            180f);
        Assert.True(ended, "the race did not end");
        game.Host.RunSeconds(0.5f);
        Engine.UI.Button watch = game.Runtime.FindObjectsOfType<Engine.UI.Button>().Single(b => b.Node.Name == "Watch" && b.Node.ActiveInHierarchy);
        Game.UI.UIPanel screen = Showing(Game.Screens.VictoryScreen.Instance) ? Game.Screens.VictoryScreen.Instance! : Game.Screens.DefeatScreen.Instance!;

        watch.Submit();
        Engine.Hosting.GuestVisit visit = Assert.IsType<Engine.Hosting.GuestVisit>(window.Asked!());
        for (float d = visit.FrameDuration(1f / 60f); !float.IsNaN(d); d = visit.FrameDuration(1f / 60f))
        {
            visit.Runtime.Step(d);
        }

        string? replayed = RaceDeck.Of(visit.Runtime).LastSummary;
        visit.Runtime.Shutdown();
        visit.Ended?.Invoke();
        Assert.Equal(RaceDeck.Of(game.Runtime).LastSummary, replayed);

        game.Host.RunSeconds(0.5f);
        Assert.True(Showing(screen));

        // Without a window that can show one, there is no WATCH.
        using GameHarness windowless = Boot("{\"Level\":1,\"Races\":5}");
        windowless.RunUntilMapBuilt();
        Assert.False(ReplayWatch.CanWatch(windowless.Runtime));
    }

    /// <summary>The file keeps every frame as it was; a changed byte, a cut file or another build's file is refused in a few words.</summary>
    [Fact]
    public void A_tape_reads_back_as_written_and_a_damaged_or_foreign_one_is_refused()
    {
        var tape = new RaceTape
        {
            Build = Build,
            Level = 7,
            Diff = 0,
            StartBricks = 3,
            PlayerName = "Zoë",
            Seed = -12345,
            Clock = new Engine.Timing.ClockReading(41.5f, 44.25f, 41.48f, 0.0123, 2500, 41.5000001, 44.2500002),
            End = TapeEnd.Won,
            Summary = "level=7 winner=1 time=20.5s bricks=1 knock_downs=0",
            Frames =
            {
                new TapeFrame { Duration = 1f / 60f },
                new TapeFrame { Duration = 1f / 60f, Asked = TapeAsked.Piloted | TapeAsked.Steer | TapeAsked.Aim, Said = TapeAsked.Piloted, Heading = 123, Speed = 10f, Aim = 3 },
                new TapeFrame { Duration = 0.017f, Asked = TapeAsked.Steer | TapeAsked.Touched, Said = TapeAsked.Touched, Heading = TapeFrame.Standing, ReviveAfter = true },
                new TapeFrame { Duration = 0f, Asked = TapeAsked.Piloted | TapeAsked.Steer | TapeAsked.Swing | TapeAsked.Aim, Said = TapeAsked.Piloted | TapeAsked.Swing, Heading = 65534, Speed = 7.5f, Aim = 0 },
            },
        };
        byte[] bytes = tape.ToBytes();

        RaceTape? back = RaceTape.FromBytes(bytes, out string? problem);
        Assert.Null(problem);
        Assert.Equal(tape.Frames, back!.Frames);
        Assert.Equal((tape.Clock, tape.Seed, tape.Summary, tape.End, tape.PlayerName), (back.Clock, back.Seed, back.Summary, back.End, back.PlayerName));

        byte[] flipped = (byte[])bytes.Clone();
        flipped[bytes.Length / 2] ^= 0x10;
        Assert.Null(RaceTape.FromBytes(flipped, out problem));
        Assert.Contains("damaged", problem);
        Assert.Null(RaceTape.FromBytes(bytes[..^5], out problem));
        Assert.Null(RaceTape.FromBytes("not a replay at all, just text"u8.ToArray(), out problem));
        Assert.Contains("not a race replay", problem);

        // A file from elsewhere with a sound checksum is still read, not trusted: clocks and frames a run cannot have are refused.
        Assert.Null(RaceTape.FromBytes(Copy(tape, clock: tape.Clock with { Time = float.NaN }).ToBytes(), out problem));
        Assert.Contains("header", problem);
        Assert.Null(RaceTape.FromBytes(Copy(tape, frame: new TapeFrame { Duration = 5f }).ToBytes(), out problem));
        Assert.Contains("frames", problem);
        Assert.Null(RaceTape.FromBytes(Copy(tape, frame: new TapeFrame { Duration = 0.01f, Asked = TapeAsked.Steer, Heading = 7, Speed = float.PositiveInfinity }).ToBytes(), out problem));
        Assert.Contains("frames", problem);

        string file = Path.Combine(Directory.CreateTempSubdirectory("brickway-tape-").FullName, "a.replay");
        File.WriteAllBytes(file, bytes);
        Assert.NotNull(RaceReplay.Read(file, Build, out _));
        Assert.Null(RaceReplay.Read(file, "another build", out problem));
        Assert.Contains("recorded by brickway test build", problem);
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }

    private static RaceTape Copy(RaceTape tape, Engine.Timing.ClockReading? clock = null, TapeFrame? frame = null)
    {
        var copy = new RaceTape { Build = tape.Build, Level = tape.Level, Seed = tape.Seed, Clock = clock ?? tape.Clock, End = tape.End, Summary = tape.Summary };
        copy.Frames.AddRange(tape.Frames);
        if (frame is { } added)
        {
            copy.Frames.Add(added);
        }

        return copy;
    }

    private static bool Showing(Game.UI.UIPanel? panel) => panel is not null && panel.Node.ActiveInHierarchy;

    private static GameHarness Boot(string record, DateTime? now = null, Engine.Hosting.IGuestWindow? window = null)
    {
        string prefs = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [Database.Key] = record });
        return GameHarness.Boot(
            GameHarness.NewDataDirectory(prefs),
            steps: 1,
            configure: o => o with { KeepReplays = true, Build = Build },
            beforeBoot: h =>
            {
                h.Runtime.AddService<IClock>(new ManualClock(now ?? new DateTime(2027, 1, 2, 12, 0, 0, DateTimeKind.Utc)));
                if (window is not null)
                {
                    h.Runtime.AddService(window);
                }
            },
            preset: BootPreset.Play);
    }

    private static void Hold(GameHarness game, Key key, float seconds)
    {
        game.Host.Input.KeyDown(key);
        game.Host.RunSeconds(seconds);
        game.Host.Input.KeyUp(key);
        game.Host.Step();
    }

    private static RaceTape OnlyTape(GameHarness game, string ending)
    {
        RaceDeck.Of(game.Runtime).Settle();
        string file = Assert.Single(Directory.GetFiles(Path.Combine(game.DataDirectory, RaceDeck.FolderName)), f => f.EndsWith(ending, StringComparison.Ordinal));
        RaceTape? tape = RaceReplay.Read(file, Build, out string? problem);
        Assert.True(tape is not null, problem);
        return tape!;
    }

    /// <summary>A window that keeps the visit it is asked for, for the test to run.</summary>
    private sealed class GuestWindow : Engine.Hosting.IGuestWindow
    {
        public Func<Engine.Hosting.GuestVisit?>? Asked { get; private set; }

        public void Visit(Func<Engine.Hosting.GuestVisit?> start) => Asked = start;
    }
}
