using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brickway.Engine.Storage;
using Brickway.Game.Core.Progress;

namespace Brickway.App.Tests;

/// <summary>
/// The real executable killed outright (no quit handlers, no flush) at random moments of an unattended session that
/// keeps saving: every record left behind must be whole and one the game wrote. The suite kills twelve times;
/// <c>BRICKWAY_KILLS=200</c> (see tests/kill-saves.sh) runs the long count.
/// </summary>
public sealed class KillTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("brickway-kill-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Killed_at_random_moments_of_a_saving_session_the_record_is_always_whole_and_never_goes_back()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("BRICKWAY_KILLS"), CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 12;

        // The moments are drawn up front; the kills go to three folders in turn, each folder's sessions one after
        // another, the three folders at once (most of a kill is waiting for its moment).
        var random = new Random(2026);
        TimeSpan[] moments = Enumerable.Range(0, kills).Select(_ => TimeSpan.FromMilliseconds(random.Next(500, 8000))).ToArray();
        const int folders = 3;
        int[] races = new int[folders];
        Parallel.For(0, folders, new ParallelOptions { MaxDegreeOfParallelism = folders }, folder =>
        {
            string data = Path.Combine(root, "data" + folder.ToString(CultureInfo.InvariantCulture));
            int level = 1;
            for (int kill = folder; kill < kills; kill += folders)
            {
                races[folder] += RunAndKill(data, seed: kill, after: moments[kill]);
                level = CheckRecord(data, kill, level, races[folder]);
            }
        });

        // The sessions got somewhere across their kills (a race takes a second or two of wall time headless).
        Assert.True(races.Sum() > 0, "no race ended before its kill");
    }

    /// <summary>The record a kill left behind is whole, one the game wrote, and not behind the last one; its level.</summary>
    private static int CheckRecord(string data, int kill, int level, int racesSoFar)
    {
        string prefs = Path.Combine(data, PreferenceStore.FileName);
        if (!File.Exists(prefs))
        {
            Assert.Equal(0, racesSoFar);
            return level;
        }

        // Whole: the store's object of strings, its record exactly as the game writes one, in range.
        string text = File.ReadAllText(prefs);
        using JsonDocument doc = JsonDocument.Parse(text);
        string record = doc.RootElement.GetProperty(Database.Key).GetString()!;
        var warnings = new List<string>();
        Assert.True(Database.TryParse(record, out GameData? saved, out string? problem, warnings), $"kill {kill}: {problem}\n{text}");
        Assert.Empty(warnings);
        Assert.Equal(record, Database.ToJson(saved!));

        // Progress never goes back: a level only rises, whatever moment the kill came at.
        Assert.True(saved!.Level >= level, $"kill {kill}: level {saved.Level} after {level}");
        Assert.Empty(Directory.GetFileSystemEntries(data, "*unreadable*"));
        return saved.Level;
    }

    /// <summary>Starts a session on the folder, kills it after the given time, and returns the races it reported.</summary>
    private static int RunAndKill(string data, int seed, TimeSpan after)
    {
        var info = new ProcessStartInfo(AppProcess.Dotnet()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { AppProcess.AppDll, "--headless", "--autoplay", "--frames", "100000000", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data })
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        bool ended = process.WaitForExit(after);
        process.Kill();
        process.WaitForExit();
        Assert.False(ended, $"the session ended by itself: {errors.Result}");
        return output.Result.Split('\n').Count(l => l.StartsWith("race ", StringComparison.Ordinal));
    }
}
