using Microsoft.Data.Sqlite;

namespace Brickway.Services.Events;

/// <summary>Why events left the queue without reaching a collector.</summary>
public enum DropReason
{
    /// <summary>The oldest rows, removed to keep the queue's files within their budget.</summary>
    OverBudget,

    /// <summary>Events that could not be written because the disk was full and nothing could make room.</summary>
    DiskFull,

    /// <summary>Events still waiting when the queue's file could not be written (locked, read-only) for too long, or at close.</summary>
    Unwritten,

    /// <summary>Rows the collector refused for good (a 400 and the like): sending them again would only fail again.</summary>
    Refused,
}

/// <summary>
/// The queue's small key/value table beside its rows: its own identity (so a record's id stays unique after a queue
/// is started afresh) and the running counts of dropped events by reason.
/// </summary>
public static class QueueMeta
{
    public const string Schema = "CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value NOT NULL)";

    private const string QueueIdKey = "queue_id";

    public static readonly DropReason[] Reasons = Enum.GetValues<DropReason>();

    /// <summary>The key a reason's count is kept under.</summary>
    public static string Key(DropReason reason) => reason switch
    {
        DropReason.OverBudget => "dropped.over_budget",
        DropReason.DiskFull => "dropped.disk_full",
        DropReason.Unwritten => "dropped.unwritten",
        _ => "dropped.refused",
    };

    /// <summary>How a reason reads in a sentence.</summary>
    public static string Describe(DropReason reason) => reason switch
    {
        DropReason.OverBudget => "over the queue's budget",
        DropReason.DiskFull => "disk full",
        DropReason.Unwritten => "file not writable",
        _ => "refused by the collector",
    };

    /// <summary>Gives the queue an identity the first time it is opened.</summary>
    internal static void EnsureId(SqliteConnection connection)
    {
        using SqliteCommand insert = connection.CreateCommand();
        insert.CommandText = "INSERT OR IGNORE INTO meta (key, value) VALUES ($key, $id)";
        insert.Parameters.AddWithValue("$key", QueueIdKey);
        insert.Parameters.AddWithValue("$id", Guid.NewGuid().ToString("N"));
        insert.ExecuteNonQuery();
    }

    /// <summary>The queue's identity, or an empty text for a queue from before it had one.</summary>
    public static string ReadId(SqliteConnection connection)
    {
        using SqliteCommand query = connection.CreateCommand();
        query.CommandText = "SELECT value FROM meta WHERE key = $key";
        query.Parameters.AddWithValue("$key", QueueIdKey);
        try
        {
            return query.ExecuteScalar() as string ?? string.Empty;
        }
        catch (SqliteException ex) when (ex.Message.Contains("no such table", StringComparison.OrdinalIgnoreCase))
        {
            return string.Empty;
        }
    }

    /// <summary>Adds to a reason's count (within the caller's transaction, when it has one).</summary>
    internal static void AddDropped(SqliteConnection connection, SqliteTransaction? transaction, DropReason reason, long count)
    {
        if (count <= 0)
        {
            return;
        }

        using SqliteCommand upsert = connection.CreateCommand();
        upsert.Transaction = transaction;
        upsert.CommandText = "INSERT INTO meta (key, value) VALUES ($key, $n) ON CONFLICT(key) DO UPDATE SET value = value + excluded.value";
        upsert.Parameters.AddWithValue("$key", Key(reason));
        upsert.Parameters.AddWithValue("$n", count);
        upsert.ExecuteNonQuery();
    }

    /// <summary>Every reason's count so far (zeros for a queue from before counts were kept).</summary>
    public static Dictionary<DropReason, long> ReadDropped(SqliteConnection connection)
    {
        var counts = Reasons.ToDictionary(r => r, _ => 0L);
        using SqliteCommand query = connection.CreateCommand();
        query.CommandText = "SELECT key, value FROM meta WHERE key LIKE 'dropped.%'";
        try
        {
            using SqliteDataReader reader = query.ExecuteReader();
            while (reader.Read())
            {
                foreach (DropReason reason in Reasons)
                {
                    if (reader.GetString(0) == Key(reason) && reader.GetFieldType(1) == typeof(long))
                    {
                        counts[reason] = reader.GetInt64(1);
                    }
                }
            }
        }
        catch (SqliteException ex) when (ex.Message.Contains("no such table", StringComparison.OrdinalIgnoreCase))
        {
        }

        return counts;
    }
}
