using System.Net.Http.Headers;
using Brickway.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Brickway.Services.Events;

/// <summary>
/// Sends the queue's rows to an OpenTelemetry collector (OTLP/HTTP JSON, <c>POST {url}/v1/logs</c>, or the URL as it
/// stands when it already ends in <c>/v1/logs</c>) on a background thread: oldest first, a batch at a time.
/// <list type="bullet">
/// <item>2xx: the batch is deleted from the queue.</item>
/// <item>429, 408 and 5xx, no answer, no connection: the batch stays and is sent again after a back-off that doubles
/// from <see cref="RetryBaseDelay"/> up to <see cref="MaxRetryDelay"/>, jittered, and at least what the collector's
/// <c>Retry-After</c> asks; rows coming in meanwhile do not cut it short.</item>
/// <item>Any other 4xx is final: the collector will never take that batch, so it is dropped, counted and logged,
/// and the queue moves on.</item>
/// <item>A redirect is not followed (the records would go somewhere the settings never named): it is retried as a
/// failure, and logged.</item>
/// </list>
/// Delivery is at least once: a batch the collector took whose deletion then failed (the process killed between the
/// two, the file locked) is sent again. Every record carries <c>log.record.uid</c>, the queue's id and the row's, the
/// same each time it is sent, for a collector to drop repeats by.
/// </summary>
public sealed class EventUploader : IDisposable
{
    private const string LogsPath = "/v1/logs";

    private readonly string databasePath;
    private readonly string deviceId;
    private readonly Log? log;
    private readonly HttpClient http;
    private readonly CancellationTokenSource stop = new();
    private readonly AutoResetEvent nudge = new(false);
    private readonly Thread thread;
    private readonly Random jitter = new();
    private EventQueue? source;
    private string? queueId;
    private int failuresInARow;
    private int disposed;
    private long rowsSent;
    private long rowsRefused;
    private int failedRequests;

    public EventUploader(string databasePath, string collectorUrl, string deviceId, Log? log, TimeSpan? requestTimeout = null)
    {
        this.databasePath = databasePath;
        Endpoint = LogsEndpoint(collectorUrl);
        this.deviceId = deviceId;
        this.log = log;
        http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = requestTimeout ?? TimeSpan.FromSeconds(10) };
        thread = new Thread(Loop) { IsBackground = true, Name = "Event uploader" };
    }

    /// <summary>Where the batches go.</summary>
    public Uri Endpoint { get; }

    /// <summary>Rows per request.</summary>
    public int BatchSize { get; init; } = 100;

    public TimeSpan RetryBaseDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>The longest a collector's <c>Retry-After</c> is waited for.</summary>
    public TimeSpan MaxRetryAfter { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>How long a delete waits for a busy queue file, and how many times it is tried before the rows are left to be sent again.</summary>
    public TimeSpan BusyTimeout { get; init; } = TimeSpan.FromSeconds(5);

    public int DeleteAttempts { get; init; } = 20;

    /// <summary>How often the queue is looked at when nothing tells the uploader that rows came in.</summary>
    public TimeSpan IdlePoll { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Rows the collector has acknowledged (and that were deleted) in this run.</summary>
    public long RowsSent => Interlocked.Read(ref rowsSent);

    /// <summary>Rows the collector refused for good in this run (dropped from the queue).</summary>
    public long RowsRefused => Interlocked.Read(ref rowsRefused);

    /// <summary>Requests that failed and are to be retried (an answer that asks for it, no answer in time, no connection).</summary>
    public int FailedRequests => Volatile.Read(ref failedRequests);

    /// <summary>The collector's logs endpoint for a configured URL: <c>/v1/logs</c> added unless it is already there.</summary>
    public static Uri LogsEndpoint(string collectorUrl)
    {
        var url = new Uri(collectorUrl, UriKind.Absolute);
        string path = url.AbsolutePath.TrimEnd('/');
        var builder = new UriBuilder(url) { Path = path.EndsWith(LogsPath, StringComparison.Ordinal) ? path : path + LogsPath };
        return builder.Uri;
    }

    public void Start() => thread.Start();

    /// <summary>Sends as the queue commits rows, rather than at the next poll; let go again at <see cref="Dispose"/>.</summary>
    public void Follow(EventQueue queue)
    {
        source = queue;
        queue.Committed += Nudge;
    }

    /// <summary>Rows came in: look at the queue now rather than at the next poll (nothing after the uploader closed).</summary>
    public void Nudge()
    {
        if (Volatile.Read(ref disposed) != 0)
        {
            return;
        }

        try
        {
            nudge.Set();
        }
        catch (ObjectDisposedException)
        {
            // Closed between the check and the call: there is nothing left to wake.
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        if (source is not null)
        {
            source.Committed -= Nudge;
        }

        stop.Cancel();
        if (thread.IsAlive && !thread.Join(TimeSpan.FromSeconds(5)))
        {
            // Still in a request: it ends on the cancelled token; its handles are left to the process's end.
            log?.Warning("The event uploader did not stop in 5 s.");
            return;
        }

        if (RowsRefused > 0)
        {
            log?.Warning($"The collector refused {RowsRefused} events this run; they were dropped, as sending them again would fail again.");
        }

        http.Dispose();
        stop.Dispose();
        nudge.Dispose();
    }

    private void Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                Step();
            }
            catch (Exception ex) when (!stop.IsCancellationRequested)
            {
                // Whatever went wrong, it is this thread's alone: said, then tried again after a pause.
                log?.Warning($"The event uploader met an error ({ex.GetType().Name}: {ex.Message}); it tries again.");
                Pause(MaxRetryDelay);
            }
            catch (Exception)
            {
                return;
            }
        }
    }

    private void Step()
    {
        List<EventRow> batch;
        try
        {
            batch = ReadBatch();
        }
        catch (SqliteException ex)
        {
            log?.Warning($"The uploader could not read the event queue ({ex.Message}); it tries again.");
            Pause(MaxRetryDelay);
            return;
        }

        if (batch.Count == 0)
        {
            WaitForRows(IdlePoll);
            return;
        }

        (Answer answer, TimeSpan? retryAfter) = Send(batch);
        if (answer == Answer.Retry)
        {
            Interlocked.Increment(ref failedRequests);
            Pause(BackOff(retryAfter));
            return;
        }

        // Answered for good, taken or refused: the batch leaves the queue (a refusal counted as dropped).
        failuresInARow = 0;
        bool refused = answer == Answer.Refused;
        if (DeleteSent(batch[0].Id, batch[^1].Id, refused ? DropReason.Refused : null))
        {
            Interlocked.Add(ref refused ? ref rowsRefused : ref rowsSent, batch.Count);
        }
        else
        {
            Pause(BackOff(null));
        }
    }

    /// <summary>The wait after a failure: doubling with each one in a row, jittered down by up to half, never below what the collector asked.</summary>
    private TimeSpan BackOff(TimeSpan? retryAfter)
    {
        failuresInARow++;
        double seconds = Math.Min(RetryBaseDelay.TotalSeconds * Math.Pow(2, Math.Min(30, failuresInARow - 1)), MaxRetryDelay.TotalSeconds);
        seconds *= 0.5 + (0.5 * jitter.NextDouble());
        if (retryAfter is TimeSpan asked)
        {
            seconds = Math.Max(seconds, Math.Min(asked.TotalSeconds, MaxRetryAfter.TotalSeconds));
        }

        return TimeSpan.FromSeconds(seconds);
    }

    /// <summary>Idle: wakes on the next commit or after <paramref name="time"/>.</summary>
    private void WaitForRows(TimeSpan time) => WaitHandle.WaitAny([nudge, stop.Token.WaitHandle], time);

    /// <summary>Backing off: only closing ends it early (new rows wait their turn).</summary>
    private void Pause(TimeSpan time)
    {
        stop.Token.WaitHandle.WaitOne(time);

        // Rows that came in during the pause are read anyway; the nudge they left is spent.
        nudge.Reset();
    }

    private List<EventRow> ReadBatch()
    {
        using var connection = new SqliteConnection(EventQueue.ConnectionString(databasePath, readOnly: false));
        connection.Open();
        queueId ??= QueueMeta.ReadId(connection);
        using SqliteCommand query = connection.CreateCommand();
        query.CommandText = "SELECT id, time, run_id, source, name, params FROM events ORDER BY id LIMIT $n";
        query.Parameters.AddWithValue("$n", BatchSize);
        using SqliteDataReader reader = query.ExecuteReader();
        var rows = new List<EventRow>();
        while (reader.Read())
        {
            rows.Add(new EventRow(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5)));
        }

        return rows;
    }

    private enum Answer
    {
        Taken,
        Refused,
        Retry,
    }

    private (Answer, TimeSpan?) Send(List<EventRow> batch)
    {
        try
        {
            using var content = new ByteArrayContent(OtlpLogEncoder.Encode(batch, deviceId, queueId ?? string.Empty));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var request = new HttpRequestMessage(HttpMethod.Post, Endpoint) { Content = content };
            using HttpResponseMessage response = http.Send(request, stop.Token);
            int status = (int)response.StatusCode;
            if (status is >= 200 and < 300)
            {
                return (Answer.Taken, null);
            }

            if (status is >= 400 and < 500 && status is not (408 or 429))
            {
                if (RowsRefused == 0)
                {
                    log?.Warning($"The collector at '{Endpoint}' refused a batch of {batch.Count} events ({status}); they are dropped, and so is every batch it refuses this way, counted.");
                }

                return (Answer.Refused, null);
            }

            LogFailure(status is >= 300 and < 400
                ? $"the collector redirected to '{response.Headers.Location}', which is not followed"
                : $"the collector answered {status}");
            return (Answer.Retry, RetryAfter(response));
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            if (!stop.IsCancellationRequested)
            {
                LogFailure(ex is TaskCanceledException ? "the collector did not answer in time" : ex.Message);
            }

            return (Answer.Retry, null);
        }
    }

    /// <summary>The collector's <c>Retry-After</c>, in seconds or as a date; none when it gave none.</summary>
    private static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        RetryConditionHeaderValue? header = response.Headers.RetryAfter;
        if (header?.Delta is TimeSpan delta)
        {
            return delta;
        }

        if (header?.Date is DateTimeOffset date)
        {
            TimeSpan left = date - DateTimeOffset.UtcNow;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }

        return null;
    }

    private void LogFailure(string why)
    {
        // One line when the trouble starts, not one per retry.
        if (failuresInARow == 0)
        {
            log?.Warning($"Sending events to '{Endpoint}' failed ({why}); they stay queued and are sent again later.");
        }
    }

    /// <summary>
    /// Removes a batch the collector answered for (counted as dropped for a refusal). A busy file is tried again for
    /// a few seconds; after that the rows stay, and a batch the collector took is sent again (at least once).
    /// </summary>
    private bool DeleteSent(long first, long last, DropReason? dropped)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                Delete(first, last, dropped);
                return true;
            }
            catch (SqliteException ex)
            {
                if (attempt == 0)
                {
                    log?.Warning($"The uploader could not delete the rows it sent ({ex.Message}); it tries again, and sends them again if it cannot.");
                }

                if (attempt + 1 >= DeleteAttempts || stop.IsCancellationRequested)
                {
                    return false;
                }

                stop.Token.WaitHandle.WaitOne(TimeSpan.FromMilliseconds(250));
            }
        }
    }

    private void Delete(long first, long last, DropReason? dropped)
    {
        var builder = new SqliteConnectionStringBuilder(EventQueue.ConnectionString(databasePath, readOnly: false)) { DefaultTimeout = (int)Math.Max(1, BusyTimeout.TotalSeconds) };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using SqliteTransaction transaction = connection.BeginTransaction();
        using SqliteCommand delete = connection.CreateCommand();
        delete.Transaction = transaction;
        delete.CommandText = "DELETE FROM events WHERE id BETWEEN $first AND $last";
        delete.Parameters.AddWithValue("$first", first);
        delete.Parameters.AddWithValue("$last", last);
        int removed = delete.ExecuteNonQuery();
        if (dropped is DropReason reason)
        {
            QueueMeta.AddDropped(connection, transaction, reason, removed);
        }

        transaction.Commit();
    }
}
