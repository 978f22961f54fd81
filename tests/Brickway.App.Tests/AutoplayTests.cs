/*
 * Lets the executable play by itself for a fixed number of frames and then audits what it printed.
 * Each race line is parsed into fields and replayed against a running level and gold balance, the
 * session line must agree with where that replay ends, and the saved record must agree with the
 * session line. A second run with the same seed must then print the same text.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Brickway.Game.Screens;

namespace Brickway.App.Tests;

/// <summary>A whole unattended session in the real executable: its lines must add up to what it saved.</summary>
public sealed partial class AutoplayTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    private readonly string data = Directory.CreateTempSubdirectory("brickway-autoplay-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void A_headless_session_plays_races_on_its_own_and_its_lines_add_up_to_the_saved_progress()
    {
        // The data folder has to stay the last argument, because the second run swaps it through
        // args[^1].
        string[] args = [AppProcess.AppDll, "--headless", "--autoplay", "--frames", "15000", "--seed", "1", "--ad-fill", "100", "--data-dir", data];
        AppProcess.Result run = AppProcess.Run(AppProcess.Dotnet(), args, Limit);
        Assert.True(run.ExitCode == BrickwayApp.ExitOk, run.ToString());
        Assert.DoesNotContain("[error]", run.Stderr);

        string[] output = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        List<Dictionary<string, string>> races = output.Where(l => l.StartsWith("race ", StringComparison.Ordinal)).Select(Fields).ToList();
        Assert.True(races.Count >= 3, run.Stdout);
        // Without a win the reward checks below would never run.
        Assert.Contains(races, r => r["winner"] == "1");

        // A fresh data folder starts at level 1 with no gold. Spending is taken off before the
        // reward is added: 100 gold, 30 spent and 50 won must print 120.
        long gold = 0;
        int level = 1;
        foreach (Dictionary<string, string> race in races)
        {
            Assert.Equal(level, Int(race, "level"));
            gold = gold - Long(race, "spent") + Long(race, "reward");
            Assert.Equal(gold, Long(race, "gold"));

            int next = Int(race, "next_level");
            bool won = race["winner"] == "1";
            // A win must raise the level by exactly one. A loss may keep it or raise it by one,
            // and the raise is allowed only if skip-video is among the choices.
            Assert.InRange(next - level, won ? 1 : 0, 1);
            if (next > level && !won)
            {
                Assert.Contains("skip-video", race["choices"].Split(','));
            }

            if (won)
            {
                // The plain reward, or the multiple the needle stood on.
                long plain = VictoryScreen.GoldReward(level, (level - 1) % 3);
                // Integer division would let a reward slightly above a multiple pass, so the next
                // check also requires a remainder of zero.
                Assert.Contains(Long(race, "reward") / plain, new long[] { 1, 2, 3, 5 });
                Assert.Equal(0, Long(race, "reward") % plain);
            }
            else
            {
                Assert.Equal(0, Long(race, "reward"));
            }

            level = next;
        }

        // The totals at quit are the saved record, and they follow from the last line.
        Dictionary<string, string> session = Fields(Assert.Single(output, l => l.StartsWith("session:", StringComparison.Ordinal)));
        Assert.Equal(races.Count, Int(session, "races"));
        Assert.Equal(level, Int(session, "level"));
        // Gold spent after the last race appears on no race line, so the session line reports it
        // separately.
        Assert.Equal(gold - Long(session, "spent_since_last"), Long(session, "gold"));

        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        using JsonDocument record = JsonDocument.Parse(prefs.RootElement.GetProperty("GameData").GetString()!);
        // GameData is a string that itself holds JSON, which is why the file is parsed twice.
        JsonElement saved = record.RootElement;
        Assert.Equal(Int(session, "level"), saved.GetProperty("Level").GetInt32());
        Assert.Equal(Long(session, "gold"), saved.GetProperty("Money").GetInt64());
        Assert.Equal(Int(session, "start_bricks"), saved.GetProperty("StartBlock").GetInt32());

        // The same seed plays the same session.
        string again = Path.Combine(data, "again");
        // The new folder holds no progress, so the second run starts from the same state; lying
        // inside the first, it is deleted with it.
        args[^1] = again;
        // (Each race's replay file is named by the wall clock.)
        Assert.Equal(WithoutReplayNames(run.Stdout), WithoutReplayNames(AppProcess.Run(AppProcess.Dotnet(), args, Limit).Stdout));
    }

    private static string WithoutReplayNames(string output) => System.Text.RegularExpressions.Regex.Replace(output, " replay=\\S+", string.Empty);

    /// <summary>
    /// ToDictionary throws on a repeated key, so a line that prints a field twice fails the test.
    /// </summary>
    private static Dictionary<string, string> Fields(string line) =>
        FieldPattern().Matches(line).ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);

    private static int Int(Dictionary<string, string> fields, string key) => int.Parse(fields[key], CultureInfo.InvariantCulture);

    private static long Long(Dictionary<string, string> fields, string key) => long.Parse(fields[key], CultureInfo.InvariantCulture);

    /// <summary>
    /// A value runs to the next white space, so lists such as choices must be printed without
    /// spaces.
    /// </summary>
    [GeneratedRegex(@"(\w+)=(\S+)")]
    private static partial Regex FieldPattern();
}
