using Microsoft.Data.Sqlite;

namespace Brickway.Services.Events;

/// <summary>Reads a queue file without changing it (another process may be writing it at the time).</summary>
public static class EventQueueReader
{
    /// <summary>Every row in queue order; an error line instead when the file is locked, corrupt or no queue.</summary>
    public static (List<EventRow>? Rows, string? Error) ReadAll(string path)
    {
        try
        {
            var builder = new SqliteConnectionStringBuilder(EventQueue.ConnectionString(path, readOnly: true)) { DefaultTimeout = 2 };
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            using SqliteCommand query = connection.CreateCommand();
            query.CommandText = "SELECT id, time, run_id, source, name, params FROM events ORDER BY id";
            using SqliteDataReader reader = query.ExecuteReader();
            var rows = new List<EventRow>();
            while (reader.Read())
            {
                rows.Add(new EventRow(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5)));
            }

            return (rows, null);
        }
        catch (SqliteException ex)
        {
            return (null, ex.Message.ReplaceLineEndings(" "));
        }
        catch (InvalidOperationException ex)
        {
            return (null, ex.Message.ReplaceLineEndings(" "));
        }
    }

    /// <summary>The queue's counts of dropped events by reason (zeros when it cannot tell).</summary>
    public static Dictionary<DropReason, long> ReadDropped(string path)
    {
        try
        {
            var builder = new SqliteConnectionStringBuilder(EventQueue.ConnectionString(path, readOnly: true)) { DefaultTimeout = 2 };
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            return QueueMeta.ReadDropped(connection);
        }
        catch (SqliteException)
        {
            return QueueMeta.Reasons.ToDictionary(r => r, _ => 0L);
        }
    }
}
