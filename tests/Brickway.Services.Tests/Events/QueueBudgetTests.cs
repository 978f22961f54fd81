using Brickway.Engine.Diagnostics;
using Brickway.Services.Events;

namespace Brickway.Services.Tests.Events;

/// <summary>The queue keeps within its room: a byte budget, a full disk, a file that takes nothing.</summary>
public sealed class QueueBudgetTests
{
    private const long Budget = 160 * 1024;

    [Fact]
    public void Over_its_budget_the_queue_drops_its_oldest_rows_counted_and_its_log_is_cut_back()
    {
        using var folder = new TempFolder();
        var log = new Log();
        var lines = new RecordingLogSink();
        log.AddSink(lines);
        var limits = new EventQueueLimits { MinBytes = Budget, MaxBytes = Budget };
        long biggest = 0;
        long accepted;
        using (EventQueue queue = EventQueue.Open(folder.Path, "run", log, limits)!)
        {
            for (int i = 0; i < 6000; i++)
            {
                queue.Record(EventSources.Analytics, "e" + i, [new EventParam("detail", new string('x', 80)), new EventParam("i", i)]);
                if (i % 200 == 0)
                {
                    queue.Flush(TimeSpan.FromSeconds(10));
                    biggest = Math.Max(biggest, Files(folder));
                }
            }

            queue.Flush(TimeSpan.FromSeconds(10));
            accepted = queue.Accepted;
        }

        // The files stayed near the budget (a commit may pass it before the rows after it go), not the megabyte
        // and more six thousand rows take.
        Assert.InRange(Files(folder), 1, Budget);
        Assert.InRange(biggest, 1, Budget * 2);
        List<EventRow> rows = EventQueueReader.ReadAll(folder.File(EventQueue.FileName)).Rows!;
        Assert.Equal("e5999", rows[^1].Name);
        Assert.InRange(rows.Count, 100, 5000);

        // Oldest first, and every event accounted for: kept or counted, in the file and in the log's one line.
        Assert.Equal(Enumerable.Range(6000 - rows.Count, rows.Count).Select(i => "e" + i), rows.Select(r => r.Name));
        long dropped = EventQueueReader.ReadDropped(folder.File(EventQueue.FileName))[DropReason.OverBudget];
        Assert.Equal(accepted, rows.Count + dropped);
        Assert.Equal(1, lines.Lines.Count(l => l.Message.Contains($"dropped {dropped} events this run ({dropped} over the queue's budget)", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_file_that_takes_nothing_drops_the_oldest_waiting_events_and_the_close_counts_every_one_lost()
    {
        using var folder = new TempFolder();
        var log = new Log();
        var lines = new RecordingLogSink();
        log.AddSink(lines);
        EventQueue queue = EventQueue.Open(folder.Path, "run", log, new EventQueueLimits { MaxWaiting = 500 })!;

        // Another connection holds the write lock for the whole run.
        using var holder = new Microsoft.Data.Sqlite.SqliteConnection(EventQueue.ConnectionString(queue.Path, readOnly: false));
        holder.Open();
        using (Microsoft.Data.Sqlite.SqliteCommand begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }

        for (int i = 0; i < 1800; i++)
        {
            queue.Record(EventSources.Analytics, "e" + i, []);
        }

        Assert.False(queue.Flush(TimeSpan.FromMilliseconds(200)));
        queue.Dispose();

        // Whatever was in memory when the close gave up, and the batches dropped to keep memory in check: 1,800 in all.
        Assert.Equal(1800, queue.DroppedThisRun(DropReason.Unwritten));
        Assert.True(lines.Lines.Any(l => l.Message.Contains("dropped 1800 events this run (1800 file not writable)", StringComparison.Ordinal)), string.Join('\n', lines.Lines));
        Assert.Contains(lines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not keep the last", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void On_a_full_disk_the_oldest_rows_make_room_every_event_is_counted_and_nothing_throws()
    {
        Skip.If(TinyDisk.CannotMount is not null, TinyDisk.CannotMount);
        using var folder = new TempFolder();
        using TinyDisk? disk = TinyDisk.Mount(folder.File("disk"), "512k");
        Skip.If(disk is null, "tmpfs could not be mounted here.");

        // A budget far past the disk, as a queue that opened on a roomy disk which then filled up.
        var limits = new EventQueueLimits { MinBytes = 64L << 20, MaxBytes = 64L << 20 };
        using EventQueue queue = EventQueue.Open(disk.Path, "run", null, limits)!;
        string filler = Path.Combine(disk.Path, "filler");
        for (int i = 0; i < 400; i++)
        {
            queue.Record(EventSources.Analytics, "early" + i, [new EventParam("detail", new string('x', 200))]);
        }

        Assert.True(queue.Flush(TimeSpan.FromSeconds(10)));
        TinyDisk.FillUp(filler);

        // Events come a few at a time, as in play.
        for (int i = 0; i < 3000; i++)
        {
            queue.Record(EventSources.Analytics, "late" + i, [new EventParam("detail", new string('y', 200))]);
            if (i % 10 == 9)
            {
                queue.Flush(TimeSpan.FromSeconds(10));
            }
        }

        queue.Flush(TimeSpan.FromSeconds(20));
        List<EventRow> rows = EventQueueReader.ReadAll(queue.Path).Rows!;
        long dropped = queue.DroppedThisRun(DropReason.DiskFull);
        Assert.True(dropped > 0, "nothing was dropped on a full disk");
        Assert.Equal(queue.Accepted, rows.Count + dropped);

        // Newer events still got in (the room kept aside, the oldest rows given up); once nothing more can be
        // freed the newest batches go, counted all the same.
        Assert.StartsWith("late", rows[^1].Name);

        // Room again: the queue takes events as before.
        File.Delete(filler);
        queue.Record(EventSources.Analytics, "after", []);
        Assert.True(queue.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal("after", EventQueueReader.ReadAll(queue.Path).Rows![^1].Name);
    }

    private static long Files(TempFolder folder) =>
        new[] { EventQueue.FileName, EventQueue.FileName + "-wal" }.Select(folder.File).Where(File.Exists).Sum(f => new FileInfo(f).Length);
}
