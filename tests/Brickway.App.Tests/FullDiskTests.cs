using Brickway.Services.Tests;

namespace Brickway.App.Tests;

/// <summary>
/// The real executable on a data folder that fills up: a tiny memory-backed file system mounted for the test (it
/// needs root and the mount tool, so it is skipped elsewhere; the log's and the store's own tests inject the failure
/// instead).
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly string root = Directory.CreateTempSubdirectory("brickway-full-").FullName;
    private readonly List<TinyDisk> mounted = new();

    public void Dispose()
    {
        foreach (TinyDisk disk in mounted)
        {
            disk.Dispose();
        }

        Directory.Delete(root, recursive: true);
    }

    [SkippableFact]
    public void On_a_full_disk_play_and_a_simulation_go_on_to_a_clean_exit_and_each_failure_is_said_once()
    {
        Skip.If(TinyDisk.CannotMount is not null, TinyDisk.CannotMount);
        string play = SmallDisk("play");
        string sim = SmallDisk("sim");

        // Play: the event queue's files fill the 64 KB, then the saves fail (and the log, once it outgrows its page).
        AppProcess.Result played = AppProcess.Run(AppProcess.Dotnet(), [AppProcess.AppDll, "--headless", "--autoplay", "--frames", "20000", "--data-dir", Path.Combine(play, "data")], Limit);
        Assert.True(played.ExitCode == BrickwayApp.ExitOk, played.ToString());
        Assert.Contains("session: races=", played.Stdout);
        Assert.Contains(Lines(played.Stderr), l => l.Contains("could not be", StringComparison.Ordinal));
        foreach (string failure in new[] { "cannot be written any more", "Progress could not be saved", "could not be written (" })
        {
            Assert.InRange(Lines(played.Stderr).Count(l => l.Contains(failure, StringComparison.Ordinal)), 0, 1);
        }

        Assert.DoesNotContain("Unhandled", played.Stderr);
        Assert.Empty(Directory.GetFiles(Path.Combine(play, "data"), "*.tmp"));

        // A simulation on a data disk full to the last byte: its log cannot be written (said once) and the races run
        // on; their own folders, on a disk of their own, hold only their record and go with them.
        string racesDisk = SmallDisk("races");
        string races = Path.Combine(racesDisk, "races");
        Directory.CreateDirectory(races);
        TinyDisk.FillUp(Path.Combine(sim, "filler"));
        string[] simulation = [AppProcess.AppDll, "--headless", "--simulate", "3", "--jobs", "1", "--data-dir", Path.Combine(sim, "data")];
        var inRaces = new Dictionary<string, string> { ["TMPDIR"] = races };
        AppProcess.Result simulate = AppProcess.Run(AppProcess.Dotnet(), simulation, Limit, setInEnvironment: inRaces);
        Assert.True(simulate.ExitCode == BrickwayApp.ExitOk, simulate.ToString());
        Assert.Contains(Lines(simulate.Stdout), l => l.StartsWith("total", StringComparison.Ordinal) && l.Contains(" 3/3 ", StringComparison.Ordinal));
        Assert.Single(Lines(simulate.Stderr), l => l.Contains("cannot be written any more", StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled", simulate.Stderr);
        Assert.Empty(Directory.EnumerateFileSystemEntries(races));

        // The races' disk full too: no race can start, and the run says so and stops, leaving nothing there.
        TinyDisk.FillUp(Path.Combine(racesDisk, "filler"));
        AppProcess.Result stopped = AppProcess.Run(AppProcess.Dotnet(), simulation, Limit, setInEnvironment: inRaces);
        Assert.True(stopped.ExitCode != BrickwayApp.ExitOk, stopped.ToString());
        Assert.Single(Lines(stopped.Stderr), l => l.Contains("race 1 (seed 0) stopped on an error", StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled", stopped.Stderr);
        Assert.Empty(Directory.EnumerateFileSystemEntries(races));
    }

    [SkippableFact]
    public void On_a_one_megabyte_folder_the_events_leave_room_for_progress_the_quit_line_is_what_was_saved_and_the_next_start_plays()
    {
        Skip.If(TinyDisk.CannotMount is not null, TinyDisk.CannotMount);
        string data = Path.Combine(SmallDisk("mega", "1m"), "data");
        string[] args = [AppProcess.AppDll, "--headless", "--autoplay", "--frames", "20000", "--data-dir", data];
        AppProcess.Result played = AppProcess.Run(AppProcess.Dotnet(), args, Limit);
        Assert.True(played.ExitCode == BrickwayApp.ExitOk, played.ToString());
        Assert.DoesNotContain("[error]", played.Stderr);

        // The queue kept to its share: its files are a fraction of the disk.
        long queue = Directory.GetFiles(data, "events.db*").Sum(f => new FileInfo(f).Length);
        Assert.InRange(queue, 1, 400 * 1024);

        string session = Assert.Single(Lines(played.Stdout), l => l.StartsWith("session:", StringComparison.Ordinal));
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        using var record = System.Text.Json.JsonDocument.Parse(prefs.RootElement.GetProperty("GameData").GetString()!);
        Assert.Contains($" level={record.RootElement.GetProperty("Level").GetInt32()} gold={record.RootElement.GetProperty("Money").GetInt64()} ", session);
        Assert.DoesNotContain("not_saved", session);

        AppProcess.Result again = AppProcess.Run(AppProcess.Dotnet(), [AppProcess.AppDll, "--headless", "--autoplay", "--frames", "600", "--data-dir", data], Limit);
        Assert.True(again.ExitCode == BrickwayApp.ExitOk, again.ToString());
        Assert.Contains("session: races=", again.Stdout);

        // Something else fills the disk to the last byte: the next start still plays, and says what it cannot do.
        TinyDisk.FillUp(Path.Combine(Path.GetDirectoryName(data)!, "filler"));

        AppProcess.Result full = AppProcess.Run(AppProcess.Dotnet(), [AppProcess.AppDll, "--headless", "--autoplay", "--frames", "3000", "--data-dir", data], Limit);
        Assert.True(full.ExitCode == BrickwayApp.ExitOk, full.ToString());
        Assert.Contains("session: races=", full.Stdout);
        Assert.DoesNotContain("Unhandled", full.Stderr);
    }

    /// <summary>A small file system (64 KB unless said) mounted on a new folder (the test is skipped when it cannot be).</summary>
    private string SmallDisk(string name, string size = "64k")
    {
        TinyDisk? disk = TinyDisk.Mount(Path.Combine(root, name), size);
        Skip.If(disk is null, "tmpfs could not be mounted here.");
        mounted.Add(disk);
        return disk.Path;
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
