using System.Numerics;
using Brickway.Game.Agents;
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.Daily;
using Brickway.Game.Screens;
using Brickway.Game.Screens.Popups;
using Brickway.Game.World;
using Brickway.Services;
using Brickway.Services.Ads;

namespace Brickway.Game.Tests.Daily;

public sealed class DailyRaceTests
{
    private static readonly DateTime Day = new(2027, 3, 14, 23, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// Two games on two data folders, with a clock at the same UTC date, race the same daily race (the same level and
    /// step, and after five seconds every runner where the other game has it); a clock a day on races another.
    /// </summary>
    [Fact]
    public void The_days_race_is_the_same_on_two_folders_for_one_date_and_another_the_next_day()
    {
        using GameHarness first = Started(Day, out DailyPlan plan);
        string firstRace = Positions();
        using GameHarness second = Started(Day.AddMinutes(20), out DailyPlan again);
        string secondRace = Positions();
        using GameHarness next = Started(Day.AddDays(1), out DailyPlan tomorrow);
        string nextRace = Positions();

        Assert.Equal(plan, again);
        Assert.Equal(firstRace, secondRace);
        Assert.NotEqual(plan.Seed, tomorrow.Seed);
        Assert.NotEqual(firstRace, nextRace);
        Assert.InRange(plan.Level, DailyPlan.FirstLevel, DailyPlan.FirstLevel + 14);
    }

    /// <summary>
    /// A daily race pays no gold, moves no level and shows no ad (nor the banner), whether it is won or lost; its end
    /// is kept in daily.json at once (the day's races, the best winning time) and shown; LOBBY goes back to the saved
    /// level's map and the lobby.
    /// </summary>
    [Fact]
    public void A_daily_race_pays_nothing_moves_no_level_shows_no_ad_and_keeps_its_result()
    {
        using GameHarness game = Started(Day, out DailyPlan plan, "{\"Money\":500,\"Level\":3,\"Diff\":2,\"Races\":5}");
        AdNetwork network = game.Runtime.GetService<AdNetwork>()!;
        GamePlayManager match = GamePlayManager.Instance!;

        // The bots race on to their finish while the player's runner stands; no ad comes up on the way.
        bool adSeen = false;
        bool ended = game.Host.RunUntil(
            () =>
            {
                adSeen |= network.CurrentAd is not null || network.IsBannerShowing;
                return PopupDaily.Instance?.Node.ActiveSelf == true;
            },
            240f);
        Assert.True(ended, "the daily race never ended");
        Assert.False(adSeen, "an ad showed in the daily race");
        Assert.Equal("Not won this time", PopupDaily.Instance!.txtResult!.Text);
        Assert.False(VictoryScreen.Instance?.Node.ActiveSelf ?? false);
        Assert.False(DefeatScreen.Instance?.Node.ActiveSelf ?? false);
        Assert.Equal(1, DailyRecord.Load(game.DataDirectory, game.Runtime.Log).Day(plan.Date)!.Races);

        // Again, and this time the player's runner comes to the finish first, twice: the faster time is the best.
        float[] times = [Win(game, match, 3f), Win(game, match, 5f)];
        DailyDay day = DailyRecord.Load(game.DataDirectory, game.Runtime.Log).Day(plan.Date)!;
        Assert.Equal(3, day.Races);
        Assert.Equal(times.Min(), day.Best!.Value, 2);
        Assert.StartsWith("Best today: " + PopupDaily.Clock(times.Min()), PopupDaily.Instance!.txtBest!.Text);

        string record = game.StoredGameData();
        Assert.Contains("\"Money\":500", record);
        Assert.Contains("\"Level\":3", record);
        Assert.Equal(500, GameManager.Instance!.Data.Money);

        game.Host.RunSeconds(0.5f);
        PopupDaily.Instance.btnLobby!.Submit();
        game.RunUntilMapBuilt();
        Assert.Null(GameManager.Instance.Daily);
        Assert.True(MainScreen.Instance!.Node.ActiveSelf);
        Assert.Equal(3, GameManager.Instance.RaceLevel);
    }

    /// <summary>Days in a row: yesterday and today make two, a day missed starts again; what is kept reads back whole.</summary>
    [Fact]
    public void The_days_in_a_row_count_up_and_start_again_after_a_day_missed_and_read_back_from_the_file()
    {
        string folder = GameHarness.NewDataDirectory();
        var log = new Brickway.Engine.Diagnostics.Log();
        DateOnly d = DateOnly.FromDateTime(Day);
        DailyRecord record = DailyRecord.Load(folder, log);
        record.Add(d, won: false, 0f);
        record.Add(d.AddDays(1), won: true, 44.5f);
        Assert.Equal(2, record.Streak(d.AddDays(1)));
        Assert.Equal(2, record.Streak(d.AddDays(2)));
        Assert.Equal(0, record.Streak(d.AddDays(3)));
        record.Add(d.AddDays(3), won: true, 40f);
        Assert.Equal(1, record.Streak(d.AddDays(3)));

        DailyRecord read = DailyRecord.Load(folder, log);
        Assert.Equal(record.Days, read.Days);
        Assert.Equal(1, read.Streak(d.AddDays(3)));

        // Forty days in a row: all forty count, though only the last 30 days are kept.
        for (int i = 4; i < 44; i++)
        {
            read.Add(d.AddDays(i), won: false, 0f);
        }

        DailyRecord after = DailyRecord.Load(folder, log);
        Assert.Equal(DailyRecord.KeptDays, after.Days.Count);
        Assert.Equal(41, after.Streak(d.AddDays(43)));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A damaged daily.json is set aside and the days start afresh; a day that cannot be read is left out.</summary>
    [Theory]
    [InlineData("{ not json", 0, true)]
    [InlineData("{\"days\":5}", 0, true)]
    [InlineData("{\"days\":[{\"date\":\"2027-03-14\",\"races\":2,\"best\":41.5},{\"date\":\"yesterday\",\"races\":1},{\"date\":\"2027-03-15\",\"races\":0}]}", 1, false)]
    public void A_damaged_daily_file_costs_only_what_cannot_be_read(string text, int days, bool setAside)
    {
        string folder = GameHarness.NewDataDirectory();
        File.WriteAllText(Path.Combine(folder, DailyRecord.FileName), text);
        DailyRecord record = DailyRecord.Load(folder, new Brickway.Engine.Diagnostics.Log());
        Assert.Equal(days, record.Days.Count);
        Assert.Equal(setAside, Directory.GetFiles(folder, DailyRecord.FileName + ".unreadable*").Length == 1);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The day's race from a record on another environment (levels 4-15) stands in its own environment alone.</summary>
    [Fact]
    public void A_daily_race_from_another_environment_is_built_with_no_other_left_open()
    {
        SCENE_INDEX days = GameManager.LevelSceneIndex(DailyPlan.Of(DateOnly.FromDateTime(Day)).Level);
        // Not the environment before the day's either: a move one environment on always closed the one left.
        int level = new[] { 1, 4, 7, 10, 13 }.First(l => GameManager.LevelSceneIndex(l) is var e && e != days && e != days - 1 && !(days == SCENE_INDEX.Level1 && e == SCENE_INDEX.Level5));
        using GameHarness game = Started(Day, out DailyPlan plan, $"{{\"Level\":{level},\"Races\":5}}");
        string[] environments = game.Runtime.Scenes.OpenScenes().Select(s => s.Name).Where(n => n.StartsWith("Level", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["Level" + ((int)days - (int)SCENE_INDEX.Level1 + 1)], environments);
    }

    /// <summary>A game on a folder of its own, its clock at <paramref name="now"/>, five seconds into the day's race.</summary>
    private static GameHarness Started(DateTime now, out DailyPlan plan, string? record = null)
    {
        string prefs = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [Database.Key] = record ?? "{\"Level\":1,\"Races\":5}" });
        GameHarness game = GameHarness.Boot(
            GameHarness.NewDataDirectory(prefs),
            steps: 1,
            beforeBoot: h => h.Runtime.AddService<IClock>(new ManualClock(now)),
            preset: BootPreset.Play);
        game.RunUntilMapBuilt();
        Assert.True(DailyRace.Begin());
        Assert.True(game.Host.RunUntil(() => Context.isPlaying, 10f), "the daily race did not start");
        plan = GameManager.Instance!.Daily!;
        game.Host.RunSeconds(5f);
        return game;
    }

    /// <summary>Every runner's place, as text.</summary>
    private static string Positions() =>
        string.Join(" ", GamePlayManager.Instance!.ListPlayer.Select(a => $"{a.typePlayer}:{a.Node.Position.X:F3},{a.Node.Position.Z:F3}"));

    /// <summary>AGAIN, a few seconds of race, then the player's runner onto the finish; the race's time.</summary>
    private static float Win(GameHarness game, GamePlayManager match, float after)
    {
        game.Host.RunSeconds(0.5f);
        PopupDaily.Instance!.btnAgain!.Submit();
        Assert.True(game.Host.RunUntil(() => Context.isPlaying && PopupDaily.Instance is null, 10f), "AGAIN did not start the race");
        game.Host.RunSeconds(after);
        Agent player = match.charracterPlayer!;
        player.Node.Position = MapController.Instance!.mapData!.listPlayerPosWin[0] + new Vector3(0f, 0f, -3f);
        player.Platform = 2;
        player.controller!.Move(Vector3.Zero);
        float time = game.Runtime.Time.Time - match.RaceStartTime;
        Assert.True(game.Host.RunUntil(() => PopupDaily.Instance?.Node.ActiveSelf == true, 5f), "the win was not shown");
        Assert.StartsWith("You won in ", PopupDaily.Instance!.txtResult!.Text);
        return time;
    }
}
