/*
 * Follows events from Record, through the queue's writer and its commits, to the rows
 * EventQueueReader finds in the file. Record does not wait for the commit, so the tests call Flush
 * or Dispose before they count on rows being there. Accepted and Acknowledged are compared with
 * the stored rows to show what has really been committed. The last two tests start from a file
 * that is not a database, once for opening and once for reading. Each test has its own TempFolder,
 * so no queue file is shared.
 */
using System.Text.Json;
using Brickway.Engine.Diagnostics;
using Brickway.Services.Events;

namespace Brickway.Services.Tests.Events;

public sealed class EventQueueTests
{
    [Fact]
    public void Rows_keep_order_source_name_and_parameters_as_json_and_closing_commits_what_waits()
    {
        using var folder = new TempFolder();
        EventQueue queue = EventQueue.Open(folder.Path, "run-1", null)!;
        queue.Record("analytics", "watch_ads", [new EventParam("Reason", "Bonus5Brick"), new EventParam("Amount", 5L)]);
        queue.Record("attribution", "sdk_start", []);

        // Half a character (a lone surrogate) cannot go into JSON as it stands: it is kept as the replacement character.
        queue.Record("analytics", "odd", [new EventParam("Reason", "a\uD800b"), new EventParam("detail", "café \"quoted\"")]);
        // Closed by hand, with no Flush before it, because the rows read next must have been
        // committed by the closing itself.
        queue.Dispose();

        (List<EventRow>? rows, string? error) = EventQueueReader.ReadAll(folder.File(EventQueue.FileName));
        Assert.Null(error);
        Assert.Equal(["watch_ads", "sdk_start", "odd"], rows!.Select(r => r.Name));
        Assert.All(rows!, r => Assert.Equal("run-1", r.RunId));
        Assert.Equal("attribution", rows![1].Source);
        // The long stays a JSON number (5, not "5"), and the parameters keep the order they were
        // given in.
        Assert.Equal("""{"Reason":"Bonus5Brick","Amount":5}""", rows[0].Params);
        Assert.Equal("{}", rows[1].Params);
        using JsonDocument odd = JsonDocument.Parse(rows[2].Params);
        // Three characters come back for three: only the lone surrogate is replaced, its
        // neighbours are kept.
        Assert.Equal("a\uFFFDb", odd.RootElement.GetProperty("Reason").GetString());
        Assert.Equal("café \"quoted\"", odd.RootElement.GetProperty("detail").GetString());
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", rows[0].Time);
    }

    [Fact]
    public void Acknowledged_counts_committed_events_and_flush_waits_for_them_from_many_threads()
    {
        using var folder = new TempFolder();
        using EventQueue queue = EventQueue.Open(folder.Path, "run", null)!;
        // Eight threads record 250 events each, 2000 in all, so an event lost or counted twice
        // between threads shows in the totals below.
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 250; i++)
            {
                queue.Record("analytics", "e", [new EventParam("t", t), new EventParam("i", i)]);
            }
        });

        Assert.True(queue.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(2000, queue.Accepted);
        Assert.Equal(2000, queue.Acknowledged);
        // Read while the queue is still open, so reading must work beside a live writer.
        Assert.Equal(2000, EventQueueReader.ReadAll(queue.Path).Rows!.Count);
    }

    [Fact]
    public void Nothing_counts_as_acknowledged_before_its_commit_has_happened()
    {
        using var folder = new TempFolder();
        using EventQueue queue = EventQueue.Open(folder.Path, "run", null)!;
        for (int i = 0; i < 10; i++)
        {
            queue.Record("analytics", "before", []);
        }

        Assert.True(queue.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(10, queue.Acknowledged);

        // Another connection holds the write lock: the writer tries and fails, over and over, and commits nothing.
        using (var holder = new Microsoft.Data.Sqlite.SqliteConnection(EventQueue.ConnectionString(queue.Path, readOnly: false)))
        {
            holder.Open();
            using (Microsoft.Data.Sqlite.SqliteCommand begin = holder.CreateCommand())
            {
                // IMMEDIATE takes the write lock at once; a plain BEGIN would leave the file
                // unlocked until the first write, and the queue could still commit.
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }

            for (int i = 0; i < 5; i++)
            {
                queue.Record("analytics", "held", []);
            }

            // The false is the time-out: the five held events cannot be committed within 400 ms,
            // and neither the acknowledged count nor the stored rows may move from 10.
            Assert.False(queue.Flush(TimeSpan.FromMilliseconds(400)));
            Assert.Equal(10, queue.Acknowledged);
            Assert.Equal(10, EventQueueReader.ReadAll(queue.Path).Rows!.Count);
        }

        // Disposing the holder ended its transaction and freed the lock, so the writer's next try
        // succeeds: 10 + 5 = 15, with nothing dropped during the wait.
        Assert.True(queue.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(15, queue.Acknowledged);
        Assert.Equal(15, EventQueueReader.ReadAll(queue.Path).Rows!.Count);
    }

    [Fact]
    public void A_file_that_is_no_database_is_moved_aside_with_a_warning_and_a_new_queue_starts()
    {
        using var folder = new TempFolder();
        string path = folder.File(EventQueue.FileName);
        File.WriteAllText(path, "this is not a database, just some text that someone left here........................");
        var log = new Log();
        var lines = new RecordingLogSink();
        log.AddSink(lines);

        // The block closes the queue, which commits "after" before the file is read below.
        using (EventQueue queue = EventQueue.Open(folder.Path, "run", log)!)
        {
            queue.Record("analytics", "after", []);
        }

        Assert.True(lines.Contains(LogLevel.Warning, "was not a database"));
        // The bad file must survive under its new name with its text intact, so whatever it held
        // can still be looked at.
        string aside = Assert.Single(Directory.GetFiles(folder.Path, EventQueue.FileName + ".broken-*"));
        Assert.StartsWith("this is not a database", File.ReadAllText(aside));
        Assert.Equal("after", Assert.Single(EventQueueReader.ReadAll(path).Rows!).Name);
    }

    [Fact]
    public void Reading_a_corrupt_or_missing_queue_gives_an_error_line_not_an_exception()
    {
        using var folder = new TempFolder();
        string path = folder.File(EventQueue.FileName);
        File.WriteAllText(path, new string('x', 4096));
        (List<EventRow>? rows, string? error) = EventQueueReader.ReadAll(path);
        Assert.Null(rows);
        Assert.Contains("not a database", error);
        // The error has to fit on one line, whatever the database library's message looks like.
        Assert.DoesNotContain("\n", error!);
    }
}
