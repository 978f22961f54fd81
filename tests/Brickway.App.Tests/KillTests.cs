using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brickway.Engine.Storage;
using Brickway.Game.Core.Progress;

namespace Brickway.App.Tests;

/// <summary>
/// The real executable killed outright (no quit handlers, no flush) at random moments of an unattended session that
/// keeps saving: every record left behind must be whole and one the game wrote. The suite kills eight times;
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
        string data = Path.Combine(root, "data");
        string prefs = Path.Combine(data, PreferenceStore.FileName);
        var random = new Random(2026);
        int level = 1;
        int races = 0;
        for (int kill = 0; kill < kills; kill++)
        {
            races += RunAndKill(data, seed: kill, after: TimeSpan.FromMilliseconds(random.Next(500, 8000)));
            if (!File.Exists(prefs))
            {
                Assert.Equal(0, races);
                continue;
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
            level = saved.Level;
            Assert.Empty(Directory.GetFileSystemEntries(data, "*unreadable*"));
        }

        // The session got somewhere across its kills (a race takes a second or two of wall time headless).
        Assert.True(races > 0, "no race ended before its kill");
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
