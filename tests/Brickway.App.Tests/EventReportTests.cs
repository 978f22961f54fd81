/*
 * Runs --report in this process on queue files prepared for each case and checks the printed text
 * and the exit code. A test fills a queue through EventQueue, or puts a bad file, a folder or a
 * lock where the queue file belongs, then calls BrickwayApp.Run with string writers for the two
 * outputs. Queues are disposed before the report runs, so it reads only what reached the disk.
 * xUnit builds a new instance per test, so each test has its own temporary folder, deleted in
 * Dispose.
 */
using Brickway.Services.Events;
using Microsoft.Data.Sqlite;

namespace Brickway.App.Tests;

/// <summary><c>--report</c> on real queue files: full, empty, missing, corrupt and locked.</summary>
public sealed class EventReportTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("brickway-report-").FullName;

    private string QueuePath => Path.Combine(data, EventQueue.FileName);

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void Per_placement_counts_and_per_event_bars_come_from_the_rows()
    {
        using (EventQueue queue = EventQueue.Open(data, "run-1", null)!)
        {
            for (int i = 0; i < 3; i++)
            {
                Ads(queue, "show", "Bonus5Brick");
            }

            Ads(queue, "displayed", "Bonus5Brick");
            Ads(queue, "displayed", "Bonus5Brick");
            Ads(queue, "reward", "Bonus5Brick");
            Ads(queue, "completed", "Bonus5Brick");
            Ads(queue, "display_failed", "Bonus5Brick");
            Ads(queue, "show", "victory_enough");
            Ads(queue, "displayed", "victory_enough");
            // The two load events carry a unit but no placement, so they are looked for in the Ad
            // loads line, one filled and one failed.
            queue.Record(EventSources.Ads, "loaded", [new EventParam("unit", "u")]);
            queue.Record(EventSources.Ads, "load_failed", [new EventParam("unit", "u"), new EventParam("code", 204)]);
            // An analytics event can make a placement row too: its Reason, defeat, names the row,
            // and this one event counts in both the first and the fourth column.
            queue.Record(EventSources.Analytics, "monetize_reward_no_internet", [new EventParam("Reason", "defeat"), new EventParam("detail", "")]);
            for (int i = 0; i < 4; i++)
            {
                queue.Record(EventSources.Analytics, "Login", []);
            }

            queue.Record(EventSources.Attribution, "sdk_start", []);
        }

        var stdout = new StringWriter();
        Assert.Equal(BrickwayApp.ExitOk, BrickwayApp.Run(["--report", "--data-dir", data], stdout, new StringWriter()));
        // Trimming the end of each line drops padding and any carriage return, so that whole lines
        // can be compared below.
        string[] lines = stdout.ToString().Split('\n').Select(l => l.TrimEnd()).ToArray();
        // 8 events for Bonus5Brick, 2 for victory_enough, 2 loads, 1 without internet, 4 logins
        // and 1 start make 18.
        Assert.Contains(lines, l => l.StartsWith($"Event queue '{QueuePath}': 18 events from 1 run,", StringComparison.Ordinal));
        Assert.Equal(["Bonus5Brick", "3", "2", "1", "1", "1"], Cells(lines, "Bonus5Brick"));
        Assert.Equal(["defeat", "1", "0", "0", "1", "0"], Cells(lines, "defeat"));
        Assert.Equal(["victory_enough", "1", "1", "0", "0", "0"], Cells(lines, "victory_enough"));
        Assert.Contains("Ad loads: 1 filled, 1 failed.", lines);
        string login = Assert.Single(lines, l => l.TrimStart().StartsWith("Login ", StringComparison.Ordinal));
        string start = Assert.Single(lines, l => l.Contains("sdk_start (attribution)", StringComparison.Ordinal));
        // Bars are in proportion to the counts: 4 logins draw 40 blocks, so the single sdk_start
        // draws 10.
        Assert.Equal(40, login.Count(c => c == '█'));
        Assert.Equal(10, start.Count(c => c == '█'));
    }

    [Fact]
    public void A_folder_without_events_says_so_in_one_line()
    {
        var stdout = new StringWriter();
        Assert.Equal(BrickwayApp.ExitOk, BrickwayApp.Run(["--report", "--data-dir", data], stdout, new StringWriter()));
        Assert.Equal($"No events recorded yet: '{QueuePath}' does not exist.", stdout.ToString().TrimEnd());

        // Opening and closing a queue leaves a file without events, which must be told apart from
        // the missing file above.
        EventQueue.Open(data, "run", null)!.Dispose();
        stdout = new StringWriter();
        Assert.Equal(BrickwayApp.ExitOk, BrickwayApp.Run(["--report", "--data-dir", data], stdout, new StringWriter()));
        Assert.Equal($"No events recorded yet: the event queue '{QueuePath}' is empty.", stdout.ToString().TrimEnd());
    }

    [Fact]
    public void Events_the_queue_dropped_are_counted_in_the_report_and_a_folder_in_its_place_is_one_line_and_exit_1()
    {
        var tight = new EventQueueLimits { MinBytes = 128 * 1024, MaxBytes = 128 * 1024 };
        using (EventQueue queue = EventQueue.Open(data, "run", null, tight)!)
        {
            // 3000 events with 100 characters each are at least 300,000 bytes against a budget of
            // 131,072, so some have to be dropped.
            for (int i = 0; i < 3000; i++)
            {
                queue.Record(EventSources.Analytics, "Login", [new EventParam("detail", new string('x', 100))]);
            }
        }

        // The count is read back from the file because how many events fit is not fixed; the
        // report must give the same number, all of it under the one reason.
        long dropped = EventQueueReader.ReadDropped(QueuePath)[DropReason.OverBudget];
        Assert.True(dropped > 0);
        var stdout = new StringWriter();
        Assert.Equal(BrickwayApp.ExitOk, BrickwayApp.Run(["--report", "--data-dir", data], stdout, new StringWriter()));
        Assert.Contains($"Dropped, never sent: {dropped} events ({dropped} over the queue's budget).", stdout.ToString());

        string folder = Path.Combine(data, "elsewhere");
        // A directory with the queue file's own name makes the path exist without being a file.
        Directory.CreateDirectory(Path.Combine(folder, EventQueue.FileName));
        var stderr = new StringWriter();
        Assert.Equal(BrickwayApp.ExitFailure, BrickwayApp.Run(["--report", "--data-dir", folder], new StringWriter(), stderr));
        Assert.Equal($"brickway: cannot read the event queue '{Path.Combine(folder, EventQueue.FileName)}': it is a folder, not a file", stderr.ToString().TrimEnd());
    }

    [Fact]
    public void A_corrupt_queue_gets_one_line_naming_it_and_exit_1()
    {
        // 8192 number signs lack the header that every SQLite database starts with, so the file
        // cannot be opened as one.
        File.WriteAllText(QueuePath, new string('#', 8192));
        var stderr = new StringWriter();
        Assert.Equal(BrickwayApp.ExitFailure, BrickwayApp.Run(["--report", "--data-dir", data], new StringWriter(), stderr));
        string line = stderr.ToString().TrimEnd();
        Assert.StartsWith($"brickway: cannot read the event queue '{QueuePath}':", line);
        // Only the end was trimmed, so a line break left inside would mean a second line of
        // output.
        Assert.DoesNotContain("\n", line);
    }

    [Fact]
    public void A_queue_locked_by_another_program_gets_one_line_naming_it_and_exit_1()
    {
        // Creates the events table, which the INSERT below needs.
        EventQueue.Open(data, "run", null)!.Dispose();
        using var holder = new SqliteConnection($"Data Source={QueuePath};Pooling=False");
        holder.Open();
        using (SqliteCommand take = holder.CreateCommand())
        {
            // The transaction is left open, and the holder lives to the end of the method, so the
            // lock lasts through the report. In SQLite's WAL mode BEGIN EXCLUSIVE alone would
            // still let others read; the exclusive locking mode keeps them out there too.
            take.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO events (time, run_id, source, name, params) VALUES ('t', 'r', 's', 'n', '{}');";
            take.ExecuteNonQuery();
        }

        var stderr = new StringWriter();
        Assert.Equal(BrickwayApp.ExitFailure, BrickwayApp.Run(["--report", "--data-dir", data], new StringWriter(), stderr));
        string line = stderr.ToString().TrimEnd();
        Assert.StartsWith($"brickway: cannot read the event queue '{QueuePath}':", line);
        Assert.Contains("locked", line);
    }

    private static void Ads(EventQueue queue, string name, string placement) =>
        queue.Record(EventSources.Ads, name, [new EventParam("unit", "u"), new EventParam("placement", placement)]);

    /// <summary>
    /// The space after the name keeps a longer name with the same beginning from matching, and
    /// Assert.Single fails on a missing or repeated row. The result is the name followed by its
    /// counts.
    /// </summary>
    private static string[] Cells(string[] lines, string placement) =>
        Assert.Single(lines, l => l.TrimStart().StartsWith(placement + " ", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
