using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brickway.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Brickway.Services.Events;

/// <summary>
/// The durable local queue of everything the stand-in SDKs were told: an SQLite database in the data folder (WAL
/// journal), one row per event with its time, run id, source, name and parameters as a JSON object, readable by anyone
/// with <c>sqlite3</c>. <see cref="Record"/> only copies the event into memory and returns; a writer thread commits
/// what has come in, a batch per transaction, so the frame never waits for the disk. A row counts as kept once it is
/// committed (<see cref="Acknowledged"/>): a killed process loses none of those.
/// <para>
/// Progress matters more than events: the queue's files keep within a byte budget (a few MB, and a small share of
/// the free space), its write-ahead log is checkpointed as it goes and kept small, and when the budget is reached or
/// the disk is full the oldest events go first. Every event dropped is counted by reason (<see cref="QueueMeta"/>),
/// kept in the file for <c>--report</c> and said once, at close, in the log.
/// </para>
/// </summary>
public sealed partial class EventQueue : IEventRecorder, IDisposable
{
    public const string FileName = "events.db";

    private const string Schema =
        "CREATE TABLE IF NOT EXISTS events (" +
        "id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, run_id TEXT NOT NULL, " +
        "source TEXT NOT NULL, name TEXT NOT NULL, params TEXT NOT NULL)";

    private const int SqliteFull = 13;

    private readonly object gate = new();
    private readonly SqliteConnection connection;
    private readonly Log? log;
    private readonly EventQueueLimits limits;
    private readonly string folder;
    private readonly Thread writer;
    private readonly ArrayBufferWriter<byte> scratch = new(512);
    private readonly Utf8JsonWriter json;
    // Two lists and two byte buffers, swapped by the writer: the caller appends to one pair while the writer
    // empties the other, so once both have grown to the usual backlog a recorded event allocates nothing.
    private List<PendingEvent> pending = new(256);
    private List<PendingEvent> writing = new(256);
    private byte[] pendingBytes = new byte[32 * 1024];
    private byte[] writingBytes = new byte[32 * 1024];
    private int pendingUsed;

    // Waiting events dropped in Record (the oldest, while the file took nothing) count as settled up to here.
    private long settledBehind;
    private long accepted;
    private long acknowledged;
    private long settled;

    // Events given up before they were ever committed (what makes a flush false).
    private long unkept;
    private bool stopping;
    private bool writeFailureReported;

    // Drops of this run by reason; the ones not yet in the file's counts go in with the next commit.
    private readonly long[] droppedThisRun = new long[QueueMeta.Reasons.Length];
    private readonly long[] droppedUnsaved = new long[QueueMeta.Reasons.Length];

    private EventQueue(string path, SqliteConnection connection, string runId, Log? log, EventQueueLimits limits)
    {
        Path = path;
        folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? ".";
        RunId = runId;
        this.connection = connection;
        this.log = log;
        this.limits = limits;
        json = new Utf8JsonWriter(scratch, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Event queue writer" };
        writer.Start();
    }

    public string Path { get; }

    /// <summary>The run the rows of this process are stamped with.</summary>
    public string RunId { get; }

    /// <summary>Events taken so far (numbered from 1 in the order they came in).</summary>
    public long Accepted
    {
        get
        {
            lock (gate)
            {
                return accepted;
            }
        }
    }

    /// <summary>Events committed to the database so far: every event numbered up to this survives a kill.</summary>
    public long Acknowledged => Interlocked.Read(ref acknowledged);

    /// <summary>Events of this run dropped so far, by reason (the waiting ones a close could not keep included).</summary>
    public long DroppedThisRun(DropReason reason) => Interlocked.Read(ref droppedThisRun[(int)reason]);

    /// <summary>Called on the writer thread after each commit (the uploader listens, to send without polling).</summary>
    public event Action? Committed;

    /// <summary>
    /// Opens (or creates) the queue in <paramref name="folder"/>. A file that is not a database is moved aside and a
    /// new one started (a warning says where the old one went); none when the folder's database cannot be used at all.
    /// </summary>
    public static EventQueue? Open(string folder, string runId, Log? log, EventQueueLimits? limits = null)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        SqliteConnection? connection = TryConnect(path, out string? problem, out bool full);
        if (connection is null && full && File.Exists(RoomPathOf(path)))
        {
            // Opening writes a little (the shared index, the log's header): the room kept for a full disk pays for it.
            try
            {
                File.Delete(RoomPathOf(path));
                connection = TryConnect(path, out problem, out _);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = ex.Message;
            }
        }

        if (connection is null && problem is not null && IsCorruption(problem))
        {
            string aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside);
                File.Delete(path + "-wal");
                File.Delete(path + "-shm");
                log?.Warning($"The event queue '{path}' was not a database; it was moved to '{aside}' and a new one started.");
                connection = TryConnect(path, out problem, out _);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = ex.Message;
            }
        }

        if (connection is null)
        {
            log?.Error($"The event queue '{path}' cannot be opened ({problem}); this run records no events.");
            return null;
        }

        return new EventQueue(path, connection, runId, log, limits ?? new EventQueueLimits());
    }

    /// <summary>The few kilobytes kept aside beside a queue file, for the day its disk fills up.</summary>
    private static string RoomPathOf(string path) => path + "-room";

    /// <summary>The connection string every user of the queue file opens it with (no pooling: a closed queue lets go of the file).</summary>
    public static string ConnectionString(string path, bool readOnly) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
        Pooling = false,
        DefaultTimeout = 5,
    }.ToString();

    public void Record(string source, string name, ReadOnlySpan<EventParam> parameters)
    {
        lock (gate)
        {
            if (stopping)
            {
                return;
            }

            if (pending.Count >= limits.MaxWaiting)
            {
                // The file has taken nothing for a long while: the oldest waiting events make room, counted.
                CountDropped(DropReason.Unwritten, pending.Count);
                Interlocked.Add(ref unkept, pending.Count);
                settledBehind = pending[^1].Sequence;
                pending.Clear();
                pendingUsed = 0;
            }

            scratch.ResetWrittenCount();
            json.Reset(scratch);
            json.WriteStartObject();
            foreach (EventParam p in parameters)
            {
                json.WritePropertyName(Clean(p.Name));
                if (p.IsNumber)
                {
                    json.WriteNumberValue(p.Number);
                }
                else
                {
                    json.WriteStringValue(Clean(p.Text));
                }
            }

            json.WriteEndObject();
            json.Flush();
            ReadOnlySpan<byte> written = scratch.WrittenSpan;
            if (pendingUsed + written.Length > pendingBytes.Length)
            {
                Array.Resize(ref pendingBytes, Math.Max(pendingBytes.Length * 2, pendingUsed + written.Length));
            }

            written.CopyTo(pendingBytes.AsSpan(pendingUsed));
            accepted++;
            pending.Add(new PendingEvent(accepted, DateTime.UtcNow.Ticks, source, name, pendingUsed, written.Length));
            pendingUsed += written.Length;
            Monitor.Pulse(gate);
        }
    }

    /// <summary>
    /// Waits until everything taken before this call is committed (and the file's upkeep after it done), or the
    /// timeout passes; true when it was. Events
    /// given up before they were committed (a full disk, a file that takes nothing) end the wait as well, and make
    /// it false; old rows dropped to keep the budget do not.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        long target;
        long droppedBefore;
        lock (gate)
        {
            target = accepted;
            droppedBefore = Interlocked.Read(ref unkept);
        }

        DateTime until = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (Math.Max(settled, settledBehind) < target)
            {
                TimeSpan left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !writer.IsAlive)
                {
                    return false;
                }

                Monitor.Wait(gate, left);
            }

            return Interlocked.Read(ref unkept) == droppedBefore;
        }
    }

    /// <summary>Commits what is waiting (a few seconds at most), then lets go of the database.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (stopping)
            {
                return;
            }

            stopping = true;
            Monitor.PulseAll(gate);
        }

        if (!writer.Join(TimeSpan.FromSeconds(5)))
        {
            int waiting;
            lock (gate)
            {
                waiting = pending.Count + writing.Count;
            }

            log?.Warning($"The event queue's writer did not finish in 5 s; the {waiting} events still waiting were not kept.");
            return;
        }

        connection.Dispose();
        long dropped = TotalDropped();
        if (dropped > 0)
        {
            IEnumerable<string> parts = QueueMeta.Reasons.Where(r => DroppedThisRun(r) > 0).Select(r => $"{DroppedThisRun(r)} {QueueMeta.Describe(r)}");
            log?.Warning($"The event queue dropped {dropped} events this run ({string.Join(", ", parts)}); --report counts them.");
        }
    }

    private long TotalDropped()
    {
        long total = 0;
        for (int i = 0; i < droppedThisRun.Length; i++)
        {
            total += Interlocked.Read(ref droppedThisRun[i]);
        }

        return total;
    }

    /// <summary>Counts dropped events for this run's log line and for the file's counts (written with the next commit).</summary>
    private void CountDropped(DropReason reason, long count, bool alreadyInFile = false)
    {
        Interlocked.Add(ref droppedThisRun[(int)reason], count);
        if (!alreadyInFile)
        {
            Interlocked.Add(ref droppedUnsaved[(int)reason], count);
        }
    }

    private static SqliteConnection? TryConnect(string path, out string? problem, out bool diskFull)
    {
        diskFull = false;
        var connection = new SqliteConnection(ConnectionString(path, readOnly: false));
        try
        {
            connection.Open();
            // Pages freed by dropped rows go back to the disk (this takes only on a file made new).
            Execute(connection, "PRAGMA auto_vacuum=INCREMENTAL");
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");

            // The log is checkpointed every 64 pages and cut back to 64 KB after, instead of growing to 4 MB first.
            Execute(connection, "PRAGMA wal_autocheckpoint=64");
            Execute(connection, "PRAGMA journal_size_limit=65536");
            Execute(connection, Schema);
            Execute(connection, QueueMeta.Schema);
            QueueMeta.EnsureId(connection);
            problem = null;
            return connection;
        }
        catch (SqliteException ex)
        {
            connection.Dispose();
            problem = ex.Message;
            diskFull = ex.SqliteErrorCode == SqliteFull;
            return null;
        }
    }

    private static bool IsCorruption(string message) =>
        message.Contains("not a database", StringComparison.OrdinalIgnoreCase) || message.Contains("malformed", StringComparison.OrdinalIgnoreCase);

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Text as JSON can carry it: a lone surrogate (half a character) becomes the replacement character.</summary>
    private static string Clean(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return Replace(text);
            }
        }

        return text;
    }

    private static string Replace(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
            }
            else
            {
                sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
            }
        }

        return sb.ToString();
    }

    /// <summary>An event waiting for the writer; its parameters' JSON is <see cref="Length"/> bytes at <see cref="Offset"/> of its batch's buffer.</summary>
    private readonly record struct PendingEvent(long Sequence, long Ticks, string Source, string Name, int Offset, int Length);
}
