using System.Globalization;
using System.Text;
using Brickway.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Brickway.Services.Events;

public sealed partial class EventQueue
{
    private enum WriteOutcome
    {
        Written,
        DiskFull,
        Failed,
    }

    /// <summary>What is kept aside for a full disk: enough for a delete's log and a checkpoint.</summary>
    private const int RoomBytes = 64 * 1024;

    private long budget = -1;
    private DateTime nextFreeSpaceCheck = DateTime.MinValue;

    private void WriteLoop()
    {
        using SqliteCommand insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO events (time, run_id, source, name, params) VALUES ($time, $run, $source, $name, $params)";
        SqliteParameter time = insert.Parameters.Add("$time", SqliteType.Text);
        insert.Parameters.AddWithValue("$run", RunId);
        SqliteParameter source = insert.Parameters.Add("$source", SqliteType.Text);
        SqliteParameter name = insert.Parameters.Add("$name", SqliteType.Text);
        SqliteParameter parameters = insert.Parameters.Add("$params", SqliteType.Text);

        // The room for a full disk is kept from the start, not from the first commit on.
        KeepRoom(limits.FreeSpace(folder));

        while (true)
        {
            lock (gate)
            {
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
                pendingUsed = 0;
            }

            WriteOutcome outcome;
            while ((outcome = TryWrite(insert, time, source, name, parameters)) != WriteOutcome.Written)
            {
                if (outcome == WriteOutcome.DiskFull)
                {
                    if (MakeRoom())
                    {
                        continue;
                    }

                    // Nothing older is left to give up: this batch is what goes.
                    CountDropped(DropReason.DiskFull, writing.Count);
                    Interlocked.Add(ref unkept, writing.Count);
                    break;
                }

                bool giveUp;
                lock (gate)
                {
                    giveUp = stopping;
                    if (!giveUp)
                    {
                        Monitor.Wait(gate, TimeSpan.FromSeconds(1));
                    }
                }

                if (giveUp)
                {
                    GiveUpAtClose();
                    return;
                }
            }

            long last = writing[^1].Sequence;
            writing.Clear();
            if (outcome == WriteOutcome.Written)
            {
                Interlocked.Exchange(ref acknowledged, last);

                // The upkeep comes before a flush returns: what the batch added to the log is in the database and
                // the room is kept aside before the caller goes on (and perhaps fills the disk).
                KeepWithinBudget();
            }

            lock (gate)
            {
                settled = last;
                Monitor.PulseAll(gate);
            }

            if (outcome == WriteOutcome.Written)
            {
                try
                {
                    Committed?.Invoke();
                }
                catch (Exception ex)
                {
                    // A listener's fault is its own: the writer goes on.
                    log?.Warning($"A listener of the event queue failed ({ex.GetType().Name}: {ex.Message}).");
                }
            }
        }
    }

    /// <summary>Closing while the file takes nothing: what waits is lost, and said so with its true count.</summary>
    private void GiveUpAtClose()
    {
        int lost;
        lock (gate)
        {
            lost = writing.Count + pending.Count;
            long last = pending.Count > 0 ? pending[^1].Sequence : writing[^1].Sequence;
            writing.Clear();
            pending.Clear();
            pendingUsed = 0;
            settled = last;
            Monitor.PulseAll(gate);
        }

        CountDropped(DropReason.Unwritten, lost, alreadyInFile: true);
        Interlocked.Add(ref unkept, lost);
        log?.Error($"The event queue could not keep the last {lost} events before closing.");
    }

    /// <summary>
    /// One transaction for the whole batch, with the drop counts not yet in the file; on a failure (disk full, file
    /// locked) nothing of it is kept and it is tried again.
    /// </summary>
    private WriteOutcome TryWrite(SqliteCommand insert, SqliteParameter time, SqliteParameter source, SqliteParameter name, SqliteParameter parameters)
    {
        var counts = new long[droppedUnsaved.Length];
        for (int i = 0; i < counts.Length; i++)
        {
            counts[i] = Interlocked.Exchange(ref droppedUnsaved[i], 0);
        }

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

            for (int i = 0; i < counts.Length; i++)
            {
                QueueMeta.AddDropped(connection, transaction, QueueMeta.Reasons[i], counts[i]);
            }

            transaction.Commit();
            writeFailureReported = false;
            return WriteOutcome.Written;
        }
        catch (SqliteException ex)
        {
            for (int i = 0; i < counts.Length; i++)
            {
                Interlocked.Add(ref droppedUnsaved[i], counts[i]);
            }

            if (!writeFailureReported)
            {
                writeFailureReported = true;
                log?.Error(ex.SqliteErrorCode == SqliteFull
                    ? $"The event queue '{Path}' could not be written (the disk is full); its oldest events make room for the newest, and progress goes first."
                    : $"The event queue '{Path}' could not be written ({ex.Message}); trying again every second.");
            }

            return ex.SqliteErrorCode == SqliteFull ? WriteOutcome.DiskFull : WriteOutcome.Failed;
        }
    }

    /// <summary>
    /// The disk is full: the room kept for this is given back (even a delete needs a little space to write its log),
    /// the log is cut back and the oldest quarter of the rows goes. False when nothing could be freed.
    /// </summary>
    private bool MakeRoom()
    {
        bool freed = GiveBackRoom();
        try
        {
            TryCheckpoint();
            long rows = RowCount();
            if (rows == 0)
            {
                return freed;
            }

            DropOldest(Math.Max(1, rows / 4), DropReason.DiskFull);

            // The delete's own log goes back to the disk and the file shrinks by the pages freed; out of that the
            // room is kept aside again, for the next time.
            TryCheckpoint();
            KeepRoom(limits.FreeSpace(folder), RoomBytes + (16 * 1024));
            return true;
        }
        catch (SqliteException)
        {
            return freed;
        }
    }

    private string RoomPath => RoomPathOf(Path);

    private bool GiveBackRoom()
    {
        try
        {
            if (!File.Exists(RoomPath))
            {
                return false;
            }

            File.Delete(RoomPath);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Keeps <see cref="RoomBytes"/> aside while the disk has plenty more free (never through anything at its name).</summary>
    private void KeepRoom(long? free, long needed = 4 * RoomBytes)
    {
        if (free is not long bytes || bytes < needed || File.Exists(RoomPath) || Directory.Exists(RoomPath))
        {
            return;
        }

        try
        {
            using FileStream room = SafeFile.CreateNew(RoomPath);
            room.Write(new byte[RoomBytes]);
            room.Flush(flushToDisk: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GiveBackRoom();
        }
    }

    /// <summary>After a commit: the log is checkpointed once it is 32 KB (or a quarter of the budget), and the oldest rows go while the files are over it.</summary>
    private void KeepWithinBudget()
    {
        try
        {
            long wal = FileLength(Path + "-wal");
            DateTime now = DateTime.UtcNow;
            if (budget < 0 || now >= nextFreeSpaceCheck)
            {
                nextFreeSpaceCheck = now + limits.FreeSpaceCheck;
                long? free = limits.FreeSpace(folder);
                budget = limits.Budget(FileLength(Path) + wal, free);
                KeepRoom(free);
            }

            // Small enough that the room kept aside can take what a checkpoint still has to copy when the disk fills.
            if (wal > Math.Min(budget / 4, RoomBytes / 2))
            {
                Checkpoint();
            }

            for (int round = 0; round < 16 && UsedBytes() > budget; round++)
            {
                long rows = RowCount();
                if (rows == 0)
                {
                    break;
                }

                DropOldest(Math.Max(1, rows / 4), DropReason.OverBudget);
                Checkpoint();
            }
        }
        catch (SqliteException ex)
        {
            // Tried again after the next commit; the rows themselves are safe.
            if (!writeFailureReported)
            {
                writeFailureReported = true;
                log?.Warning($"The event queue '{Path}' could not be kept within its budget ({ex.Message}).");
            }
        }
    }

    /// <summary>The bytes the rows take in the database (free pages not counted) and the whole write-ahead log.</summary>
    private long UsedBytes()
    {
        long pages = Scalar("PRAGMA page_count") - Scalar("PRAGMA freelist_count");
        return (pages * Scalar("PRAGMA page_size")) + FileLength(Path + "-wal");
    }

    private long RowCount() => Scalar("SELECT COUNT(*) FROM events");

    /// <summary>Removes the oldest <paramref name="count"/> rows and counts them, in one transaction.</summary>
    private void DropOldest(long count, DropReason reason)
    {
        long removed;
        using (SqliteTransaction transaction = connection.BeginTransaction())
        {
            using SqliteCommand delete = connection.CreateCommand();
            delete.Transaction = transaction;
            delete.CommandText = "DELETE FROM events WHERE id IN (SELECT id FROM events ORDER BY id LIMIT $n)";
            delete.Parameters.AddWithValue("$n", count);
            removed = delete.ExecuteNonQuery();
            QueueMeta.AddDropped(connection, transaction, reason, removed);
            transaction.Commit();
        }

        CountDropped(reason, removed, alreadyInFile: true);
        try
        {
            Execute(connection, "PRAGMA incremental_vacuum");
        }
        catch (SqliteException)
        {
            // The freed pages stay in the file for the next rows: the space is not lost, only not given back yet.
        }
    }

    /// <summary>
    /// Copies the log into the database, so the next commit writes the log from its start again (skipped for now
    /// when a reader holds it). The log file keeps its size, up to the 64 KB limit: space already the queue's,
    /// which a delete can still use when the disk is full.
    /// </summary>
    private void Checkpoint() => Execute(connection, "PRAGMA wal_checkpoint(RESTART)");

    private void TryCheckpoint()
    {
        try
        {
            Checkpoint();
        }
        catch (SqliteException)
        {
            // The database cannot grow by what the log holds: the rows' delete below is tried all the same.
        }
    }

    private long Scalar(string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static long FileLength(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? info.Length : 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}
