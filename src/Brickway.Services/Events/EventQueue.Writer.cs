/*
 * Moves recorded events from memory into SQLite on the queue's writer thread. WriteLoop waits for
 * pending events, swaps the two list-and-buffer pairs under the gate and writes outside it, so
 * Record is not held up by the disk. A failed batch stays in the writing pair and is retried until
 * it commits or the queue is stopping.
 */
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Brickway.Services.Events;

public sealed partial class EventQueue
{
    private void WriteLoop()
    {
        using SqliteCommand insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO events (time, run_id, source, name, params) VALUES ($time, $run, $source, $name, $params)";
        SqliteParameter time = insert.Parameters.Add("$time", SqliteType.Text);
        insert.Parameters.AddWithValue("$run", RunId);
        SqliteParameter source = insert.Parameters.Add("$source", SqliteType.Text);
        SqliteParameter name = insert.Parameters.Add("$name", SqliteType.Text);
        SqliteParameter parameters = insert.Parameters.Add("$params", SqliteType.Text);

        while (true)
        {
            lock (gate)
            {
                // Stopping ends the loop only once pending is empty, so Dispose still gets waiting
                // events written.
                while (pending.Count == 0 && !stopping)
                {
                    Monitor.Wait(gate);
                }

                if (pending.Count == 0)
                {
                    return;
                }

                (pending, writing) = (writing, pending);
                (pendingBytes, writingBytes) = (writingBytes, pendingBytes);
                // The buffer swapped in belongs to a finished batch, so its bytes can be
                // overwritten from offset 0.
                pendingUsed = 0;
            }

            while (!TryWrite(insert, time, source, name, parameters))
            {
                bool giveUp;
                lock (gate)
                {
                    giveUp = stopping;
                    if (!giveUp)
                    {
                        // Record or Dispose can pulse this wait awake early; after Dispose the
                        // batch gets one more attempt.
                        Monitor.Wait(gate, TimeSpan.FromSeconds(1));
                    }
                }

                if (giveUp)
                {
                    log?.Error($"The event queue could not keep the last {writing.Count} events before closing.");
                    writing.Clear();
                    return;
                }
            }

            // Sequences rise within a batch, so committing events 5 to 9 acknowledges 9.
            long last = writing[^1].Sequence;
            writing.Clear();
            lock (gate)
            {
                // Changed under the gate so Flush cannot check the old value and then miss the
                // pulse.
                Interlocked.Exchange(ref acknowledged, last);
                Monitor.PulseAll(gate);
            }

            // Raised outside the gate; a slow handler delays the next batch but not Record.
            Committed?.Invoke();
        }
    }

    /// <summary>One transaction for the whole batch; on a failure (disk full, file locked) nothing of it is kept and it is tried again.</summary>
    private bool TryWrite(SqliteCommand insert, SqliteParameter time, SqliteParameter source, SqliteParameter name, SqliteParameter parameters)
    {
        try
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            insert.Transaction = transaction;
            foreach (PendingEvent e in writing)
            {
                time.Value = new DateTime(e.Ticks, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
                source.Value = e.Source;
                name.Value = e.Name;
                parameters.Value = Encoding.UTF8.GetString(writingBytes, e.Offset, e.Length);
                insert.ExecuteNonQuery();
            }

            transaction.Commit();
            // Re-arms the error log, giving one message per run of failures.
            writeFailureReported = false;
            return true;
        }
        catch (SqliteException ex)
        {
            if (!writeFailureReported)
            {
                writeFailureReported = true;
                log?.Error($"The event queue '{Path}' could not be written ({ex.Message}); trying again every second.");
            }

            return false;
        }
    }
}
