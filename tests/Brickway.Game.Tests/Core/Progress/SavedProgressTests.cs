/*
 * Checks how the progress record is read, repaired, written and advanced. Some tests boot a
 * `GameHarness` on a prepared data directory, then look at the loaded `GameData`, the stored text,
 * the log and the files left on disk. Others call `Database.TryParse` and `Database.ToJson`
 * directly, with no game running. Both kinds compare against `DefaultRecord`, and the per-field
 * test draws its cases from `GameData.Fields`, so a new row there is tested without a change here.
 */
using Brickway.Engine.Diagnostics;
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Startup;
using Brickway.Game.Screens;

namespace Brickway.Game.Tests.Core.Progress;

public class SavedProgressTests
{
    /// <summary>
    /// Compared as exact text, so the order of the keys, the spacing and each default count: adding
    /// a field or changing a default means changing this line too.
    /// </summary>
    private const string DefaultRecord = "{\"Money\":0,\"Level\":1,\"Diff\":0,\"Sound\":1,\"StartBlock\":0,\"Name\":\"Player\",\"Vibrate\":1,\"HighPerformance\":1,\"Races\":0}";

    [Fact]
    public void First_launch_saves_exactly_the_default_record()
    {
        using GameHarness game = GameHarness.Boot(steps: 1);
        Assert.True(GameManager.Instance!.GameInited);
        Assert.Equal(DefaultRecord, game.StoredGameData());
    }

    [Theory]
    [InlineData("{\"Money\":12,\"Level\":4,\"Diff\":0,\"Sound\":0,\"StartBlock\":3,\"Name\":\"Zoë\",\"Vibrate\":0}", 12L, 4, 0, "Zoë", 1)]
    [InlineData("{\"Level\":7,\"Extra\":[1,2],\"HighPerformance\":0}", 0L, 7, 0, "Player", 0)]
    [InlineData("{\"Money\":9000000000,\"Diff\":2}", 9000000000L, 1, 2, "Player", 1)]
    public void A_stored_record_loads_with_defaults_for_missing_keys_and_unknown_keys_ignored(string stored, long money, int level, int diff, string name, int high)
    {
        // The record is stored as a string inside the preferences' own JSON, so it is serialized a
        // second time to get its quotes escaped.
        string prefs = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["GameData"] = stored });
        using GameHarness game = GameHarness.Boot(GameHarness.NewDataDirectory(prefs), steps: 1);
        GameData data = GameManager.Instance!.Data;
        Assert.Equal((money, level, diff, name, high), (data.Money, data.Level, data.Diff, data.Name, data.HighPerformance));
        // Loading alone does not rewrite the record: missing keys and unknown ones stay in the
        // stored text as they were.
        Assert.Equal(stored, game.StoredGameData());
    }

    /// <summary>
    /// The first text is cut off in the middle; the other two are valid JSON, but their root is an
    /// array or a string instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"Money\":")]
    [InlineData("[]")]
    [InlineData("\"just a text\"")]
    public void A_record_that_cannot_be_read_is_kept_aside_and_a_default_one_saved(string stored)
    {
        string prefs = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["GameData"] = stored });
        string dir = GameHarness.NewDataDirectory(prefs);
        using GameHarness game = GameHarness.Boot(dir, steps: 1);

        Assert.Equal(DefaultRecord, game.StoredGameData());
        string kept = Path.Combine(dir, "GameData.unreadable.txt");
        Assert.Equal(stored, File.ReadAllText(kept));
        // The error has to give the full path of the kept copy, so that the player's old record
        // can be found from the log.
        Assert.True(game.Log.Contains(LogLevel.Error, kept));
    }

    [Fact]
    public void While_saving_fails_it_fails_quietly_after_one_error_and_the_next_save_that_works_catches_up()
    {
        using GameHarness game = GameHarness.Boot(steps: 1);
        string folder = Path.GetDirectoryName(Game.Core.Statics.GameRuntime.Prefs.FilePath)!;

        // The folder is taken away and a plain file put in its place: no save can be written there.
        Directory.Move(folder, folder + ".away");
        File.WriteAllText(folder, "not a folder");
        GameData data = GameManager.Instance!.Data;
        // Three saves fail in a row while the money in memory climbs to 300; the log may hold just
        // one error for all three.
        for (int win = 1; win <= 3; win++)
        {
            data.Money += 100;
            Database.SaveData();
        }

        // The plain file has to go first, because a folder cannot be moved to a path that is
        // taken.
        File.Delete(folder);
        Directory.Move(folder + ".away", folder);
        Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Progress could not be saved", StringComparison.Ordinal));
        // The folder still holds the record of the first launch, and no half-written temporary
        // file beside it.
        Assert.Equal(DefaultRecord, game.StoredGameData());
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        // Nothing is replayed for the failed saves: the record in memory already holds all 300, so
        // one save that works writes the whole sum.
        Database.SaveData();
        Assert.True(game.Log.Contains(LogLevel.Warning, "Progress is saved again, after 3 save(s) that failed."));
        Assert.Contains("\"Money\":300,", game.StoredGameData());
    }

    /// <summary>Field by field: what a hand-edited value reads as, and the field the warning names (none: no warning).</summary>
    public static TheoryData<string, string, string?> HandEdited => new()
    {
        { "{\"Level\":2.0}", "L2 D0 M0 S0 N=Player", null },
        { "{\"Level\":\"3\",\"Money\":40}", "L1 D0 M40 S0 N=Player", "'Level'" },
        { "{\"Name\":null,\"Level\":4}", "L4 D0 M0 S0 N=Player", "'Name'" },
        { "{\"Level\":1099511627776}", "L1 D0 M0 S0 N=Player", "'Level'" },
        { "{\"Money\":1099511627776}", "L1 D0 M1099511627776 S0 N=Player", null },
        { "{\"Money\":1.5,\"Level\":3}", "L3 D0 M0 S0 N=Player", "'Money'" },
        { "{\"Name\":\"Ann\\ud800e\"}", "L1 D0 M0 S0 N=Ann\uFFFDe", "'Name'" },
        { "{\"Level\":5,\"Diff\":7}", "L5 D1 M0 S0 N=Player", "'Diff'" },
        { "{\"Level\":1,\"Diff\":-1}", "L1 D0 M0 S0 N=Player", "'Diff'" },
        { "{\"StartBlock\":1000000}", "L1 D0 M0 S1000 N=Player", "'StartBlock'" },
        { "{\"Level\":2147483647,\"Diff\":0}", "L1000000 D0 M0 S0 N=Player", "'Level'" },
        { "{\"Level\":1000000,\"Money\":9223372036854775807}", "L1000000 D0 M9223372036854775807 S0 N=Player", null },
        { "{\"Name\":\"" + new string('n', 60) + "\"}", "L1 D0 M0 S0 N=" + new string('n', 40), "'Name'" },
        { "{\"Name\":\"" + new string('n', 39) + "\ud83d\ude00\"}", "L1 D0 M0 S0 N=" + new string('n', 39), "'Name'" },
        { "{\"Level\":-4,\"Money\":-5}", "L1 D0 M0 S0 N=Player", "'Level'" },
        { "{\"Extra\":{\"a\":[1]},\"Sound\":7}", "L1 D0 M0 S0 N=Player", "'Sound'" },
    };

    [Theory]
    [MemberData(nameof(HandEdited))]
    public void A_hand_edited_field_reads_on_its_own_and_the_rest_of_the_record_is_kept(string stored, string reads, string? warned)
    {
        var warnings = new List<string>();
        Assert.True(Database.TryParse(stored, out GameData? data, out string? problem, warnings), problem);
        // Sound is not part of this summary, so the row that sets it to 7 is checked by its
        // warning alone. A Diff of 7 at level 5 is expected to read as 1, not as the highest step,
        // 2.
        Assert.Equal(reads, $"L{data!.Level} D{data.Diff} M{data.Money} S{data.StartBlock} N={data.Name}");
        if (warned is null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            // One matching warning is enough, since a row can spoil two fields: Level -4 with
            // Money -5 resets both, and only 'Level' is looked for.
            Assert.Contains(warnings, w => w.StartsWith(warned, StringComparison.Ordinal));
        }
    }

    public static TheoryData<string> FieldNames => new(GameData.Fields.Select(f => f.Name));

    /// <summary>
    /// Each field of the table on its own: a value of its own survives writing and reading with every other field at
    /// its default, and a value past its range is brought into it with a warning that names it.
    /// </summary>
    [Theory]
    [MemberData(nameof(FieldNames))]
    public void Every_field_of_the_record_is_written_read_and_checked_as_its_row_says(string name)
    {
        // Throws if no row, or more than one, has this name.
        RecordField field = GameData.Fields.Single(f => f.Name == name);
        // A value that differs from the default, or the check could pass without the field being
        // read: the top of the range, or the bottom where the default is already the top. A field
        // from 0 to 1 with default 1 gets 0.
        string kept = field.IsText ? "\"Zed\"" : (field.Default == field.Max ? field.Min : field.Max).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Races given too: a record without them past level 1 counts as no new player's.
        string races = name == nameof(GameData.Races) ? string.Empty : ",\"Races\":0";
        // Races is left out of the addition when it is the field under test, as the key would
        // otherwise stand in the record twice.
        Assert.True(Database.TryParse($"{{\"{name}\":{kept}{races}}}", out GameData? data, out _));
        string written = Database.ToJson(data!);
        Assert.Contains($"\"{name}\":{kept}", written);
        Assert.Equal(DefaultRecord, Database.ToJson(new GameData()));
        // Every other field must come out at its default, which shows that the value did not land
        // in a neighbour's place.
        foreach (RecordField other in GameData.Fields.Where(f => f != field))
        {
            Assert.Contains(other.IsText ? $"\"{other.Name}\":\"{other.DefaultText}\"" : $"\"{other.Name}\":{other.Default}", written);
        }

        // One step outside the range: a text one character too long, or a number one below the
        // minimum, so -1 where the minimum is 0. The test for long.MinValue keeps that subtraction
        // from wrapping round.
        string past = field.IsText ? "\"" + new string('x', field.MaxLength + 1) + "\"" : field.Min == long.MinValue ? "0" : (field.Min - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var warnings = new List<string>();
        Assert.True(Database.TryParse($"{{\"{name}\":{past}}}", out _, out _, warnings));
        Assert.Contains(warnings, w => w.StartsWith($"'{name}'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_field_of_the_wrong_type_costs_only_that_field_with_a_warning_and_the_largest_level_stays_the_largest()
    {
        // The level is a text here, so it falls back to 1, while the money and the start blocks
        // beside it are kept.
        string prefs = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["GameData"] = "{\"Money\":700,\"Level\":\"9\",\"StartBlock\":2}" });
        using GameHarness game = GameHarness.Boot(GameHarness.NewDataDirectory(prefs), steps: 1);
        GameData data = GameManager.Instance!.Data;
        Assert.Equal((700L, 1, 2), (data.Money, data.Level, data.StartBlock));
        Assert.True(game.Log.Contains(LogLevel.Warning, "'Level'"));

        // At the top level, advancing leaves the level where it is instead of counting past the
        // limit.
        data.Level = GameData.MaxLevel;
        data.AdvanceLevel();
        Assert.Equal(GameData.MaxLevel, data.Level);
    }

    /// <summary>
    /// At level 3 and step 2 the reward is 450, taking 100 to 550; at level 1,000,000 it is
    /// 75,000,225. With only 10 left below long.MaxValue, the purse stops at that maximum.
    /// </summary>
    [Theory]
    [InlineData(0L, 1_000_000, 2, 75_000_225L)]
    [InlineData(long.MaxValue - 10, 1_000_000, 2, long.MaxValue)]
    [InlineData(100L, 3, 2, 550L)]
    public void The_top_level_s_reward_and_a_purse_near_the_most_it_holds_never_wrap(long money, int level, int diff, long after)
    {
        // Five times the needle's best, as the video pays: still a plain positive number at the top level.
        var data = new GameData { Money = money, Level = level, Diff = diff };
        long reward = VictoryScreen.GoldReward(level, diff);
        // A product that had wrapped to a negative number would fall below 1 and fail here.
        Assert.InRange(reward * 5, 1, long.MaxValue);
        data.AddGold(reward);
        Assert.Equal(after, data.Money);
        // A record that does not parse gives null, which never equals the JSON, so a failed read
        // fails the test as well.
        Assert.Equal(Database.ToJson(data), Database.TryParse(Database.ToJson(data), out GameData? again, out _) ? Database.ToJson(again!) : null);
    }

    [Fact]
    public void A_damaged_preference_file_is_moved_aside_and_play_starts_from_defaults()
    {
        // Here the preference file itself is broken, not the record inside it, so the whole file
        // is set aside under its own name.
        string dir = GameHarness.NewDataDirectory("{ this is not json");
        using GameHarness game = GameHarness.Boot(dir, steps: 1);
        Assert.Equal(DefaultRecord, game.StoredGameData());
        Assert.Equal("{ this is not json", File.ReadAllText(Path.Combine(dir, "prefs.json.unreadable")));
    }

    /// <summary>
    /// The level rises by one each time while the step runs 0, 1, 2 and back to 0, so level 3 at
    /// step 2 leads to level 4 at step 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2, 1)]
    [InlineData(2, 1, 3, 2)]
    [InlineData(3, 2, 4, 0)]
    public void Advancing_moves_level_and_step_together_and_wraps_the_step(int level, int diff, int nextLevel, int nextDiff)
    {
        var data = new GameData { Level = level, Diff = diff };
        data.AdvanceLevel();
        Assert.Equal((nextLevel, nextDiff), (data.Level, data.Diff));
    }

    /// <summary>
    /// Five environments of three levels repeat every fifteen: level 16 is back at the first, and
    /// level 21 gives (21 - 1) / 3 = 6, which is 1 past a full round of five, the second
    /// environment. Levels below 1 count as the first.
    /// </summary>
    [Theory]
    [InlineData(1, SCENE_INDEX.Level1)]
    [InlineData(3, SCENE_INDEX.Level1)]
    [InlineData(4, SCENE_INDEX.Level2)]
    [InlineData(9, SCENE_INDEX.Level3)]
    [InlineData(12, SCENE_INDEX.Level4)]
    [InlineData(15, SCENE_INDEX.Level5)]
    [InlineData(16, SCENE_INDEX.Level1)]
    [InlineData(21, SCENE_INDEX.Level2)]
    [InlineData(0, SCENE_INDEX.Level1)]
    [InlineData(-7, SCENE_INDEX.Level1)]
    public void Each_environment_serves_three_levels_in_turn(int level, SCENE_INDEX expected) =>
        Assert.Equal(expected, GameManager.LevelSceneIndex(level));
}
