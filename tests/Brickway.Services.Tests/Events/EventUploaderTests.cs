using Brickway.Services.Events;

namespace Brickway.Services.Tests.Events;

public sealed class EventUploaderTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Fact]
    public void Batches_arrive_in_queue_order_as_otlp_logs_and_sent_rows_leave_the_queue()
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector();
        using EventQueue queue = EventQueue.Open(folder.Path, "run-a", null)!;
        for (int i = 0; i < 250; i++)
        {
            queue.Record("analytics", "e" + i, [new EventParam("Reason", "r" + i), new EventParam("Amount", i)]);
        }

        Assert.True(queue.Flush(Patience));
        using var uploader = Uploader(queue, collector.Url);
        uploader.Start();
        Assert.True(Wait(() => uploader.RowsSent == 250), "not every row was sent");

        List<LocalCollector.Record> records = collector.Accepted.SelectMany(b => b.Records).ToList();
        Assert.Equal(Enumerable.Range(0, 250).Select(i => "e" + i), records.Select(r => r.Body));
        Assert.Equal(3, collector.Accepted.Count);
        Assert.All(collector.Accepted, b => Assert.StartsWith("application/json", b.ContentType));
        LocalCollector.Record first = records[0];
        Assert.Equal("e0", first.Attributes["event.name"]);
        Assert.Equal("r0", first.Attributes["Reason"]);
        Assert.Equal("int:0", first.Attributes["Amount"]);
        Assert.Equal("analytics", first.Attributes["brickway.source"]);
        Assert.Equal("run-a", first.Resource["brickway.run_id"]);
        Assert.Equal("device-1", first.Resource["device.id"]);
        Assert.Equal("brickway", first.Resource["service.name"]);
        Assert.InRange(first.TimeUnixNano, (ulong)DateTimeOffset.UtcNow.AddMinutes(-5).ToUnixTimeMilliseconds() * 1_000_000UL, ulong.MaxValue);
        Assert.True(Wait(() => EventQueueReader.ReadAll(queue.Path).Rows!.Count == 0), "sent rows stayed in the queue");
    }

    [Theory]
    [InlineData(500, false)]
    [InlineData(503, false)]
    [InlineData(200, true)]
    public void A_failing_or_silent_collector_is_retried_and_after_it_recovers_nothing_is_lost_or_sent_twice(int status, bool hang)
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector { Status = status, Hang = hang };
        using EventQueue queue = EventQueue.Open(folder.Path, "run-b", null)!;
        for (int i = 0; i < 30; i++)
        {
            queue.Record("analytics", "e" + i, []);
        }

        Assert.True(queue.Flush(Patience));
        using var uploader = Uploader(queue, collector.Url, requestTimeout: TimeSpan.FromMilliseconds(300));
        uploader.Start();
        Assert.True(Wait(() => uploader.FailedRequests >= 3), "the failing collector was not retried");
        Assert.Equal(30, EventQueueReader.ReadAll(queue.Path).Rows!.Count);

        // More events come in while it is down; then it recovers.
        for (int i = 30; i < 45; i++)
        {
            queue.Record("analytics", "e" + i, []);
        }

        Assert.True(queue.Flush(Patience));
        collector.Hang = false;
        collector.Status = 200;
        Assert.True(Wait(() => uploader.RowsSent == 45), $"sent {uploader.RowsSent} of 45 after recovery");
        Thread.Sleep(300);
        List<string> names = collector.Accepted.SelectMany(b => b.Records).Select(r => r.Body).ToList();
        Assert.Equal(Enumerable.Range(0, 45).Select(i => "e" + i), names);
    }

    [Fact]
    public void Rows_recorded_while_the_uploader_runs_follow_without_polling()
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector();
        using EventQueue queue = EventQueue.Open(folder.Path, "run-c", null)!;
        using var uploader = new EventUploader(queue.Path, collector.Url, "device-1", null) { IdlePoll = TimeSpan.FromMinutes(5) };
        queue.Committed += uploader.Nudge;
        uploader.Start();
        queue.Record("analytics", "late", []);
        Assert.True(Wait(() => uploader.RowsSent == 1), "a row recorded later was not sent on the queue's nudge");
    }

    [Fact]
    public void A_row_edited_into_broken_json_is_sent_as_it_stands_and_does_not_block_the_rows_after_it()
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector();
        using EventQueue queue = EventQueue.Open(folder.Path, "run-d", null)!;
        queue.Record("analytics", "before", []);
        Assert.True(queue.Flush(Patience));
        using (var edit = new Microsoft.Data.Sqlite.SqliteConnection(EventQueue.ConnectionString(queue.Path, readOnly: false)))
        {
            edit.Open();
            using Microsoft.Data.Sqlite.SqliteCommand update = edit.CreateCommand();
            update.CommandText = "UPDATE events SET params = '{not json'";
            update.ExecuteNonQuery();
        }

        queue.Record("analytics", "after", []);
        Assert.True(queue.Flush(Patience));
        using var uploader = Uploader(queue, collector.Url);
        uploader.Start();
        Assert.True(Wait(() => uploader.RowsSent == 2), "the rows were not sent");
        List<LocalCollector.Record> records = collector.Accepted.SelectMany(b => b.Records).ToList();
        Assert.Equal(["before", "after"], records.Select(r => r.Body));
        Assert.Equal("{not json", records[0].Attributes["brickway.params"]);
    }

    private static EventUploader Uploader(EventQueue queue, string url, TimeSpan? requestTimeout = null) =>
        new(queue.Path, url, "device-1", null, requestTimeout)
        {
            BatchSize = 100,
            RetryBaseDelay = TimeSpan.FromMilliseconds(50),
            MaxRetryDelay = TimeSpan.FromMilliseconds(400),
            IdlePoll = TimeSpan.FromMilliseconds(50),
        };

    private static bool Wait(Func<bool> condition)
    {
        DateTime until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(20);
        }

        return condition();
    }
}
