/*
 * Runs an EventUploader between an EventQueue's file and a LocalCollector, and compares what the
 * collector accepted with what is left in the queue. The usual path is to record rows, flush so
 * that they are committed, start the uploader, then poll its counters with Wait, since it works in
 * the background. The collector's status, hang and header settings play the failures: retried,
 * refused for good, delayed or redirected. Other tests hold the database lock, edit a stored row,
 * or close the uploader while rows are still being committed.
 */
using Brickway.Services.Events;

namespace Brickway.Services.Tests.Events;

public sealed class EventUploaderTests
{
    /// <summary>
    /// An upper limit for a flush or a wait, not a delay: both end as soon as they have what they
    /// wait for.
    /// </summary>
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

        // All rows must be committed before the uploader starts. Otherwise it could pick up
        // part-filled batches, and the count of three below would not hold.
        Assert.True(queue.Flush(Patience));
        using var uploader = Uploader(queue, collector.Url);
        uploader.Start();
        Assert.True(Wait(() => uploader.RowsSent == 250), "not every row was sent");

        List<LocalCollector.Record> records = collector.Accepted.SelectMany(b => b.Records).ToList();
        Assert.Equal(Enumerable.Range(0, 250).Select(i => "e" + i), records.Select(r => r.Body));
        // 250 rows in batches of 100 make 100 + 100 + 50, so three requests.
        Assert.Equal(3, collector.Accepted.Count);
        Assert.All(collector.Accepted, b => Assert.StartsWith("application/json", b.ContentType));
        LocalCollector.Record first = records[0];
        Assert.Equal("e0", first.Attributes["event.name"]);
        Assert.Equal("r0", first.Attributes["Reason"]);
        // The collector puts "int:" before values sent as intValue, so this shows the number was
        // not turned into a string.
        Assert.Equal("int:0", first.Attributes["Amount"]);
        Assert.Equal("analytics", first.Attributes["brickway.source"]);
        Assert.Equal("run-a", first.Resource["brickway.run_id"]);
        Assert.Equal("device-1", first.Resource["device.id"]);
        Assert.Equal("brickway", first.Resource["service.name"]);
        // Unix milliseconds times 1,000,000 give nanoseconds. The lower bound of five minutes ago
        // catches a wrong unit: a time in milliseconds would be a million times too small.
        Assert.InRange(first.TimeUnixNano, (ulong)DateTimeOffset.UtcNow.AddMinutes(-5).ToUnixTimeMilliseconds() * 1_000_000UL, ulong.MaxValue);
        // Polled rather than checked once, so the test does not depend on the rows being gone the
        // moment RowsSent reaches 250.
        Assert.True(Wait(() => EventQueueReader.ReadAll(queue.Path).Rows!.Count == 0), "sent rows stayed in the queue");
    }

    [Theory]
    [InlineData(500, false)]
    [InlineData(503, false)]
    [InlineData(429, false)]
    [InlineData(200, true)]
    public void A_failing_or_silent_collector_is_retried_and_after_it_recovers_nothing_is_lost_or_sent_twice(int status, bool hang)
    {
        using var folder = new TempFolder();
        // In the hanging case the status of 200 is never sent, so the failures come from the 300
        // ms request time-out alone.
        using var collector = new LocalCollector { Status = status, Hang = hang };
        using EventQueue queue = EventQueue.Open(folder.Path, "run-b", null)!;
        for (int i = 0; i < 30; i++)
        {
            queue.Record("analytics", "e" + i, []);
        }

        Assert.True(queue.Flush(Patience));
        using var uploader = Uploader(queue, collector.Url, requestTimeout: TimeSpan.FromMilliseconds(300));
        uploader.Start();
        // Three failures mean at least two retries, and the 30 rows must still be in the queue
        // after them.
        Assert.True(Wait(() => uploader.FailedRequests >= 3), "the failing collector was not retried");
        Assert.Equal(30, EventQueueReader.ReadAll(queue.Path).Rows!.Count);

        // More events come in while it is down; then it recovers.
        for (int i = 30; i < 45; i++)
        {
            queue.Record("analytics", "e" + i, []);
        }

        Assert.True(queue.Flush(Patience));
        // Requests held at this point are aborted by the collector without being recorded, so
        // sending their rows again does not make duplicates.
        collector.Hang = false;
        collector.Status = 200;
        Assert.True(Wait(() => uploader.RowsSent == 45), $"sent {uploader.RowsSent} of 45 after recovery");
        // Leaves time for a wrongly repeated batch to arrive; the exact list below would then be
        // too long.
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
        // Built without the helper, whose 50 ms poll would hide a missing nudge. Five minutes is
        // far beyond Patience, so an uploader that has gone idle passes only if the commit wakes
        // it.
        using var uploader = new EventUploader(queue.Path, collector.Url, "device-1", null) { IdlePoll = TimeSpan.FromMinutes(5) };
        // Subscribed before anything is recorded, so the commit cannot slip by unnoticed.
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
            // There is no WHERE, so this must run while "before" is the only row: after its flush
            // and ahead of recording "after".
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
        // Parameters that cannot be parsed travel as raw text under a single attribute instead of
        // one attribute per parameter.
        Assert.Equal("{not json", records[0].Attributes["brickway.params"]);
    }

    [Theory]
    [InlineData(400)]
    [InlineData(404)]
    [InlineData(413)]
    public void A_batch_refused_for_good_is_dropped_counted_and_the_next_batch_arrives(int status)
    {
        using var folder = new TempFolder();
        // Only the first request is refused. It carries e0 to e99, which leaves e100 to e149 for
        // the second.
        using var collector = new LocalCollector { StatusOf = n => n == 1 ? status : 200 };
        using EventQueue queue = EventQueue.Open(folder.Path, "run-r", null)!;
        for (int i = 0; i < 150; i++)
        {
            queue.Record("analytics", "e" + i, []);
        }

        Assert.True(queue.Flush(Patience));
        using var uploader = Uploader(queue, collector.Url);
        uploader.Start();
        Assert.True(Wait(() => uploader.RowsSent == 50), $"sent {uploader.RowsSent}, refused {uploader.RowsRefused}");
        Assert.Equal(100, uploader.RowsRefused);
        // Exactly two requests: the refused batch was not tried again.
        Assert.Equal(2, collector.Requests);
        Assert.Equal(Enumerable.Range(100, 50).Select(i => "e" + i), collector.Accepted.SelectMany(b => b.Records).Select(r => r.Body));
        // The loss is also recorded in the queue file, under its reason, and not just in the
        // uploader's own counter.
        Assert.Equal(100, EventQueueReader.ReadDropped(queue.Path)[DropReason.Refused]);
        Assert.Empty(EventQueueReader.ReadAll(queue.Path).Rows!);
    }

    [Fact]
    public void Retry_after_is_honoured_and_rows_coming_in_do_not_cut_the_back_off_short()
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector { StatusOf = n => n == 1 ? 503 : 200 };
        // Two seconds is well above the helper's longest retry delay of 400 ms, so a gap that long
        // can only come from the header.
        collector.FailureHeaders["Retry-After"] = "2";
        using EventQueue queue = EventQueue.Open(folder.Path, "run-t", null)!;
        queue.Record("analytics", "first", []);
        Assert.True(queue.Flush(Patience));
        using var uploader = Uploader(queue, collector.Url);
        uploader.Follow(queue);
        uploader.Start();
        // The rows below must arrive during the back-off, so the first request has to be in before
        // they are recorded.
        Assert.True(Wait(() => collector.Requests == 1));

        // Commits every 50 ms, each a nudge: none may bring the next request before the two seconds are up.
        for (int i = 0; i < 20; i++)
        {
            queue.Record("analytics", "more" + i, []);
            Thread.Sleep(50);
        }

        Assert.True(Wait(() => uploader.RowsSent == 21), $"sent {uploader.RowsSent} of 21");
        List<DateTime> times = collector.RequestTimes;
        // The collector notes the time as a request comes in. The 1.9 leaves a little room for
        // timer inaccuracy, while ordinary back-off would give well under a second.
        Assert.InRange((times[1] - times[0]).TotalSeconds, 1.9, 10);
    }

    [Fact]
    public void A_redirect_is_not_followed_and_the_rows_stay()
    {
        using var folder = new TempFolder();
        using var elsewhere = new LocalCollector();
        using var collector = new LocalCollector { Status = 307 };
        // Location names a second, working collector. A 307 keeps the method and body, so a client
        // that followed it would deliver the rows there and raise its request count.
        collector.FailureHeaders["Location"] = elsewhere.Url + "/v1/logs?copy=1";
        using EventQueue queue = EventQueue.Open(folder.Path, "run-x", null)!;
        queue.Record("analytics", "private", []);
        Assert.True(queue.Flush(Patience));
        using var uploader = Uploader(queue, collector.Url);
        uploader.Start();
        Assert.True(Wait(() => uploader.FailedRequests >= 2), "the redirect was not retried as a failure");
        Assert.Equal(0, elsewhere.Requests);
        Assert.Single(EventQueueReader.ReadAll(queue.Path).Rows!);
    }

    /// <summary>
    /// A trailing slash must not lead to a doubled slash or a second /v1/logs, and a path already
    /// in the URL, such as /otel, has to stay in front.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:4318", "http://127.0.0.1:4318/v1/logs")]
    [InlineData("http://127.0.0.1:4318/", "http://127.0.0.1:4318/v1/logs")]
    [InlineData("http://127.0.0.1:4318/v1/logs", "http://127.0.0.1:4318/v1/logs")]
    [InlineData("http://127.0.0.1:4318/v1/logs/", "http://127.0.0.1:4318/v1/logs")]
    [InlineData("https://collector.example/otel/", "https://collector.example/otel/v1/logs")]
    public void The_logs_endpoint_is_added_to_the_url_unless_it_already_ends_in_it(string url, string endpoint) =>
        Assert.Equal(endpoint, EventUploader.LogsEndpoint(url).ToString());

    [Fact]
    public void Closing_the_uploader_before_the_queue_while_rows_commit_harms_neither_thread()
    {
        // Closed in the wrong order the writer once nudged a closed uploader and took the whole process down.
        using var collector = new LocalCollector();
        // The clash depends on thread timing, so ten rounds give it more chances to show.
        for (int round = 0; round < 10; round++)
        {
            using var folder = new TempFolder();
            EventQueue queue = EventQueue.Open(folder.Path, "run-q", null)!;
            var uploader = Uploader(queue, collector.Url);
            uploader.Follow(queue);
            // Nothing in the test removes this handler, so commits after the uploader is closed
            // can still call Nudge on it.
            queue.Committed += uploader.Nudge;
            uploader.Start();
            for (int i = 0; i < 50; i++)
            {
                queue.Record("analytics", "e" + i, []);
            }

            // Closed while the queue is still open: the 50 late rows are then committed with no
            // uploader running.
            uploader.Dispose();
            for (int i = 0; i < 50; i++)
            {
                queue.Record("analytics", "late" + i, []);
            }

            // Succeeds only if the queue's writer is still alive and has committed the late rows.
            Assert.True(queue.Flush(Patience));
            queue.Dispose();
        }
    }

    [Fact]
    public void Rows_sent_but_not_deletable_are_sent_again_with_the_same_record_ids_and_the_uploader_lives_on()
    {
        using var folder = new TempFolder();
        using var collector = new LocalCollector();
        using EventQueue queue = EventQueue.Open(folder.Path, "run-l", null)!;
        for (int i = 0; i < 5; i++)
        {
            queue.Record("analytics", "e" + i, []);
        }

        Assert.True(queue.Flush(Patience));

        // Another program holds the file's write lock: the rows can be read and sent, not deleted.
        var holder = new Microsoft.Data.Sqlite.SqliteConnection(EventQueue.ConnectionString(queue.Path, readOnly: false));
        // Not in a using, because disposing this connection halfway through the test is what
        // releases the lock.
        holder.Open();
        using (Microsoft.Data.Sqlite.SqliteCommand begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }

        // One second of busy time-out and two delete attempts make the uploader give up on a
        // blocked delete quickly, so the second sending falls well within Patience.
        using var uploader = new EventUploader(queue.Path, collector.Url, "device-1", null)
        {
            RetryBaseDelay = TimeSpan.FromMilliseconds(50),
            MaxRetryDelay = TimeSpan.FromMilliseconds(200),
            IdlePoll = TimeSpan.FromMilliseconds(50),
            BusyTimeout = TimeSpan.FromSeconds(1),
            DeleteAttempts = 2,
        };
        uploader.Start();
        Assert.True(Wait(() => collector.Accepted.Count >= 2), "the batch was not sent again");
        holder.Dispose();
        // Counts rows, not sendings: five rows accepted at least twice must still come to 5.
        Assert.True(Wait(() => uploader.RowsSent == 5), $"sent {uploader.RowsSent} of 5 once the lock went");

        // At least once: the repeats carry the ids of the first sending, for the collector to drop.
        List<List<string>> uids = collector.Accepted.Select(b => b.Records.Select(r => r.Attributes["log.record.uid"]).ToList()).ToList();
        Assert.All(uids, batch => Assert.Equal(uids[0], batch));
        // The ids must also differ between rows, or a collector dropping repeats would drop
        // distinct events with them.
        Assert.Equal(5, uids[0].Distinct().Count());
        Assert.Empty(EventQueueReader.ReadAll(queue.Path).Rows!);
    }

    /// <summary>
    /// The tests rely on these values: the batch size of 100 fixes the expected request counts, and
    /// the 400 ms ceiling is what the Retry-After test has to exceed. The short delays let several
    /// retries fit into a test.
    /// </summary>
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

        // One last look, for a condition that came true during the final sleep.
        return condition();
    }
}
