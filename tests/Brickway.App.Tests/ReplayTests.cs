/*
 * Records races by running the built executable unattended, then plays the kept tapes again and
 * compares each result with what was recorded. One test reads the tapes and replays them in this
 * process through RaceReplay, then checks them against the lines the sessions printed; the other
 * goes through --replay on the command line, with good and refused files. Sessions have to end
 * before their tapes are read. Everything is written under one temporary folder, deleted after the
 * test.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Brickway.Game.Replays;

namespace Brickway.App.Tests;

/// <summary>Races recorded by unattended sessions of the real executable, played again without a window.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Applies to each started process, not to a whole test.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(300);

    private readonly string data = Directory.CreateTempSubdirectory("brickway-replays-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// Three sessions (a few hours of a player's races: wins, losses, revives, falls given up, a race left at quit)
    /// keep their last 20 races each; every one plays again to the line it was recorded with, and that line agrees with
    /// the session's own line for the race.
    /// </summary>
    [Fact]
    public void Every_race_of_unattended_sessions_replays_to_the_line_it_was_played_with()
    {
        string[] folders = Enumerable.Range(1, 3).Select(i => Path.Combine(data, "s" + i)).ToArray();
        var sessions = new AppProcess.Result[folders.Length];
        // The sessions run at once without locking, because each has its own seed (1 to 3), its
        // own data folder and its own slot in the array.
        Parallel.For(0, folders.Length, i => sessions[i] = AppProcess.Run(AppProcess.Dotnet(), [AppProcess.AppDll, "--headless", "--autoplay", "--frames", "60000", "--seed", (i + 1).ToString(CultureInfo.InvariantCulture), "--data-dir", folders[i]], Limit));
        Assert.All(sessions, s => Assert.True(s.ExitCode == BrickwayApp.ExitOk, s.ToString()));

        string[] files = folders.SelectMany(f => Directory.GetFiles(Path.Combine(f, RaceDeck.FolderName))).ToArray();
        // The floor of 50 does not depend on RaceDeck.Kept; the next check alone would still pass
        // if that constant were made very small.
        Assert.True(files.Length >= 50, $"only {files.Length} races kept");
        Assert.All(folders, f => Assert.Equal(RaceDeck.Kept, Directory.GetFiles(Path.Combine(f, RaceDeck.FolderName)).Length));

        // Keyed by the bare file name, since that is what a session line gives after replay=.
        // Filled from several threads, hence the concurrent collections.
        var tapes = new ConcurrentDictionary<string, RaceTape>();
        // Mismatches are gathered and not asserted on the spot, so that one failure lists every
        // race that went differently.
        var misses = new ConcurrentBag<string>();
        Parallel.ForEach(files, file =>
        {
            RaceTape? tape = RaceReplay.Read(file, BrickwayApp.Version, out string? problem);
            Assert.True(tape is not null, problem);
            tapes[Path.GetFileName(file)] = tape!;
            RaceReplay replay = RaceReplay.RunHeadless(tape!);
            if (!replay.Matches)
            {
                misses.Add($"{Path.GetFileName(file)}: {replay.Problem ?? replay.Divergence}; replayed '{replay.Summary}', recorded '{tape!.Summary}'");
            }
        });
        Assert.True(misses.IsEmpty, string.Join('\n', misses));

        // The session's line names the race's file and says the same level and winner.
        int named = 0;
        foreach (string line in sessions.SelectMany(s => s.Stdout.Split('\n')).Where(l => l.StartsWith("race ", StringComparison.Ordinal) && l.Contains(" replay=", StringComparison.Ordinal)))
        {
            // Words without an equals sign are dropped, and the rest split at the first one only:
            // level=4 becomes the key level with the value 4.
            Dictionary<string, string> fields = line.Split(' ').Where(p => p.Contains('=', StringComparison.Ordinal)).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
            if (!tapes.TryGetValue(fields["replay"], out RaceTape? tape))
            {
                // The session also printed lines for races whose files were no longer kept; there
                // is no tape to compare those with.
                continue;
            }

            named++;
            // Unlike the session line, a summary must be made of key=value words alone: a word
            // without an equals sign would throw here.
            Dictionary<string, string> summary = tape.Summary.Split(' ').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
            Assert.Equal(fields["level"], summary["level"]);
            Assert.Equal(fields["winner"], summary["winner"]);
        }

        // Without this floor the loop above would pass even if no line matched a tape.
        Assert.True(named >= 45, $"{named} session lines name a kept replay");
        // The matches mean little unless the sample covers the different courses of a race, so a
        // revive, a win and a loss or fall must each occur.
        Assert.Contains(tapes.Values, t => t.Frames.Any(f => f.ReviveAfter));
        Assert.Contains(tapes.Values, t => t.End == TapeEnd.Won);
        Assert.Contains(tapes.Values, t => t.End is TapeEnd.Lost or TapeEnd.Fell);
    }

    /// <summary>
    /// `--headless --replay` prints the race's line and exits 0; a copy made by another build, a damaged copy and a
    /// missing file each get one line and exit code 1.
    /// </summary>
    [Fact]
    public void The_command_line_replays_a_race_and_refuses_another_builds_or_a_damaged_file()
    {
        string folder = Path.Combine(data, "one");
        AppProcess.Result session = AppProcess.Run(AppProcess.Dotnet(), [AppProcess.AppDll, "--headless", "--autoplay", "--frames", "4000", "--data-dir", folder], Limit);
        Assert.True(session.ExitCode == BrickwayApp.ExitOk, session.ToString());
        string file = Directory.GetFiles(Path.Combine(folder, RaceDeck.FolderName)).Order(StringComparer.Ordinal).First();
        RaceTape tape = RaceReplay.Read(file, BrickwayApp.Version, out _)!;

        AppProcess.Result replay = AppProcess.Run(AppProcess.Dotnet(), [AppProcess.AppDll, "--headless", "--replay", file], Limit);
        Assert.True(replay.ExitCode == BrickwayApp.ExitOk, replay.ToString());
        Assert.Equal($"race: {tape.Summary}", replay.Stdout.Trim());

        string foreign = Path.Combine(data, "foreign.replay");
        // The copy repeats the good tape except for its build, so only the build can be the cause
        // of the refusal.
        File.WriteAllBytes(foreign, new RaceTape
        {
            Build = "0.9.0 (build 0123456789ab)",
            Level = tape.Level,
            Diff = tape.Diff,
            Seed = tape.Seed,
            Clock = tape.Clock,
            Summary = tape.Summary,
            End = tape.End,
            Frames = tape.Frames,
        }.ToBytes());
        string damaged = Path.Combine(data, "damaged.replay");
        byte[] bytes = File.ReadAllBytes(file);
        // Flipping one bit is certain to change the byte, whatever it held, and leaves the file's
        // length as it was.
        bytes[bytes.Length - 40] ^= 0x01;
        File.WriteAllBytes(damaged, bytes);

        // The third path is never created. The expected words tell the three refusals apart, since
        // all share one exit code.
        foreach ((string path, string says) in new[] { (foreign, "recorded by brickway 0.9.0"), (damaged, "damaged"), (Path.Combine(data, "none.replay"), "no such file") })
        {
            AppProcess.Result refused = AppProcess.Run(AppProcess.Dotnet(), [AppProcess.AppDll, "--headless", "--replay", path], Limit);
            Assert.Equal(BrickwayApp.ExitFailure, refused.ExitCode);
            Assert.Equal(string.Empty, refused.Stdout);
            string line = Assert.Single(refused.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(says, line, StringComparison.Ordinal);
        }
    }
}
