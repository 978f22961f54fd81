using System.Net.Http.Headers;
using Brickway.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Brickway.Services.Events;

/// <summary>
/// Sends the queue's rows to an OpenTelemetry collector (<c>POST {url}/v1/logs</c>, OTLP/HTTP JSON) on a background
/// thread: oldest first, a batch at a time, each batch deleted only after the collector answered 2xx, so a row is
/// never lost and, once acknowledged, never sent again. A failing or silent collector is retried with a back-off that
/// doubles from <see cref="RetryBaseDelay"/> up to <see cref="MaxRetryDelay"/>.
/// </summary>
public sealed class EventUploader : IDisposable
{
    private readonly string databasePath;
    private readonly Uri endpoint;
    private readonly string deviceId;
    private readonly Log? log;
    private readonly HttpClient http;
    private readonly CancellationTokenSource stop = new();
    private readonly AutoResetEvent nudge = new(false);
    private readonly Thread thread;
    private int failuresInARow;

    public EventUploader(string databasePath, string collectorUrl, string deviceId, Log? log, TimeSpan? requestTimeout = null)
    {
        this.databasePath = databasePath;
        endpoint = new Uri(collectorUrl.TrimEnd('/') + "/v1/logs", UriKind.Absolute);
        this.deviceId = deviceId;
        this.log = log;
        http = new HttpClient { Timeout = requestTimeout ?? TimeSpan.FromSeconds(10) };
        thread = new Thread(Loop) { IsBackground = true, Name = "Event uploader" };
    }

    /// <summary>Rows per request.</summary>
    public int BatchSize { get; init; } = 100;

    public TimeSpan RetryBaseDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>How often the queue is looked at when nothing tells the uploader that rows came in.</summary>
    public TimeSpan IdlePoll { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Rows the collector has acknowledged (and that were deleted) in this run.</summary>
    public long RowsSent => Interlocked.Read(ref rowsSent);

    /// <summary>Requests that failed (an answer other than 2xx, no answer in time, no connection).</summary>
    public int FailedRequests => Volatile.Read(ref failedRequests);

    private long rowsSent;
    private int failedRequests;

    public void Start() => thread.Start();

    /// <summary>Rows came in: look at the queue now rather than at the next poll.</summary>
    public void Nudge() => nudge.Set();

    public void Dispose()
    {
        stop.Cancel();
        nudge.Set();
        if (thread.IsAlive)
        {
            thread.Join(TimeSpan.FromSeconds(5));
        }

        http.Dispose();
        stop.Dispose();
        nudge.Dispose();
    }

    private void Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            List<EventRow> batch;
            try
            {
                batch = ReadBatch();
            }
            catch (SqliteException ex)
            {
                log?.Warning($"The uploader could not read the event queue ({ex.Message}); it tries again.");
                Wait(MaxRetryDelay);
                continue;
            }

            if (batch.Count == 0)
            {
                Wait(IdlePoll);
                continue;
            }

            if (Send(batch))
            {
                failuresInARow = 0;
                DeleteSent(batch[0].Id, batch[^1].Id);
                Interlocked.Add(ref rowsSent, batch.Count);
            }
            else
            {
                failuresInARow++;
                Interlocked.Increment(ref failedRequests);
                double seconds = RetryBaseDelay.TotalSeconds * Math.Pow(2, Math.Min(30, failuresInARow - 1));
                Wait(TimeSpan.FromSeconds(Math.Min(seconds, MaxRetryDelay.TotalSeconds)));
            }
        }
    }

    private void Wait(TimeSpan time) => WaitHandle.WaitAny([nudge, stop.Token.WaitHandle], time);

    private List<EventRow> ReadBatch()
    {
        using var connection = new SqliteConnection(EventQueue.ConnectionString(databasePath, readOnly: false));
        connection.Open();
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

    private bool Send(List<EventRow> batch)
    {
        try
        {
            using var content = new ByteArrayContent(OtlpLogEncoder.Encode(batch, deviceId));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var request = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = content };
            using HttpResponseMessage response = http.Send(request, stop.Token);
            if (response.IsSuccessStatusCode)
            {
                return true;
            }

            LogFailure($"the collector answered {(int)response.StatusCode}");
            return false;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            if (!stop.IsCancellationRequested)
            {
                LogFailure(ex is TaskCanceledException ? "the collector did not answer in time" : ex.Message);
            }

            return false;
        }
    }

    private void LogFailure(string why)
    {
        // One line when the trouble starts, not one per retry.
        if (failuresInARow == 0)
        {
            log?.Warning($"Sending events to '{endpoint}' failed ({why}); they stay queued and are sent again later.");
        }
    }

    /// <summary>The collector has these rows: they must go, or they would be sent twice; a busy file is tried again.</summary>
    private void DeleteSent(long first, long last)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                Delete(first, last);
                return;
            }
            catch (SqliteException ex) when (attempt < 20 && !stop.IsCancellationRequested)
            {
                if (attempt == 0)
                {
                    log?.Warning($"The uploader could not delete the rows it sent ({ex.Message}); it tries again.");
                }

                Wait(TimeSpan.FromMilliseconds(250));
            }
        }
    }

    private void Delete(long first, long last)
    {
        using var connection = new SqliteConnection(EventQueue.ConnectionString(databasePath, readOnly: false));
        connection.Open();
        using SqliteCommand delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM events WHERE id BETWEEN $first AND $last";
        delete.Parameters.AddWithValue("$first", first);
        delete.Parameters.AddWithValue("$last", last);
        delete.ExecuteNonQuery();
    }
}
