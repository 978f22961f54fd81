/*
 * Boots the real game with the monkey playing, lets it run without a breach, then plants one fault
 * and checks how MonkeyWatch reacts. Reports arrive through the MonkeyReport option and are
 * gathered in a list, while the quit request is read from the runtime. The saved-level fault is
 * made by writing the preference file directly.
 */
using Brickway.Engine.Storage;
using Brickway.Game.Autoplay;
using Brickway.Game.Core.Progress;

namespace Brickway.Game.Tests.Autoplay;

/// <summary>The monkey's watch on the real game: each kind of breach is caught, reported once, and ends the run.</summary>
public sealed class MonkeyWatchTests
{
    public static TheoryData<string, string> Breaches => new()
    {
        { "time", "game time stands still with no pause and no full-screen ad up" },
        { "record", "the saved level went back from 7 to 2" },
        { "log", "an error in the log: something broke" },
    };

    [Theory]
    [MemberData(nameof(Breaches))]
    public void A_breach_is_reported_with_the_frame_the_seed_and_the_last_inputs_and_ends_the_run(string fault, string expected)
    {
        var reports = new List<string>();
        using GameHarness game = GameHarness.Boot(steps: 1, configure: o => o with { Monkey = true, MonkeyReport = reports.Add });
        game.RunUntilMapBuilt();
        MonkeyWatch watch = game.Runtime.FindObjectOfType<MonkeyWatch>()!;
        Assert.Same(watch.Input, game.Runtime.InputSource);
        game.Host.RunSeconds(2f);
        // No breach may exist before the fault is planted, or the report could have another cause.
        Assert.Null(watch.Breach);

        switch (fault)
        {
            case "time":
                game.Runtime.Time.TimeScale = 0f;
                break;
            case "record":
                WriteLevel(game, 7);
                // The frame between the writes lets the watch see level 7; without it only the 2
                // would be found, and nothing would have gone back.
                game.Host.Step();
                WriteLevel(game, 2);
                break;
            default:
                game.Runtime.Log.Error("something broke");
                break;
        }

        game.Host.RunFrames(3);
        // Three frames pass with the fault in place, so a watch that reported on each frame would
        // fail here.
        string report = Assert.Single(reports);
        Assert.Contains(expected, report);
        Assert.Matches(@"^monkey: breach at frame \d+ \(seed 7\)", report);
        Assert.Contains("the last inputs, oldest first:\n  frame ", report);
        Assert.True(game.Runtime.QuitRequested);
    }

    private static void WriteLevel(GameHarness game, int level)
    {
        string record = Database.ToJson(new GameData { Level = level });
        string path = Path.Combine(game.DataDirectory, PreferenceStore.FileName);
        File.WriteAllText(path, System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [Database.Key] = record }));
        // Stamps differ even when the writes fall close together: level 7 is dated seven seconds
        // ahead, level 2 two.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(level));
    }
}
