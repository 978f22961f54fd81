using System.Globalization;
using System.Text.Json;

namespace Brickway.Services.Events;

/// <summary>
/// Writes queued rows as one OpenTelemetry logs request in its JSON encoding (the body of <c>POST /v1/logs</c>):
/// one resource per run (service name, run id, device id), one log record per row with the event name as its body
/// and its <c>event.name</c> attribute, and the event's parameters as attributes (strings as strings, integers as
/// OTLP's decimal-string integers). Each record's <c>log.record.uid</c> is the queue's id and the row's, stable
/// across resends, so a collector can drop a record it already has.
/// </summary>
public static class OtlpLogEncoder
{
    public const string ServiceName = "brickway";
    public const string ScopeName = "brickway.events";

    public static byte[] Encode(IReadOnlyList<EventRow> rows, string deviceId, string queueId = "")
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteStartArray("resourceLogs");
            int i = 0;
            while (i < rows.Count)
            {
                // Rows of one run go under one resource, in their queue order.
                string run = rows[i].RunId;
                json.WriteStartObject();
                json.WriteStartObject("resource");
                json.WriteStartArray("attributes");
                StringAttribute(json, "service.name", ServiceName);
                StringAttribute(json, "brickway.run_id", run);
                StringAttribute(json, "device.id", deviceId);
                json.WriteEndArray();
                json.WriteEndObject();
                json.WriteStartArray("scopeLogs");
                json.WriteStartObject();
                json.WriteStartObject("scope");
                json.WriteString("name", ScopeName);
                json.WriteEndObject();
                json.WriteStartArray("logRecords");
                for (; i < rows.Count && rows[i].RunId == run; i++)
                {
                    Record(json, rows[i], queueId);
                }

                json.WriteEndArray();
                json.WriteEndObject();
                json.WriteEndArray();
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return stream.ToArray();
    }

    /// <summary>A record's identity: the queue's id and the row's (a queue from before it had an id gives the run's).</summary>
    public static string RecordId(EventRow row, string queueId) =>
        (queueId.Length > 0 ? queueId : row.RunId) + "-" + row.Id.ToString(CultureInfo.InvariantCulture);

    private static void Record(Utf8JsonWriter json, EventRow row, string queueId)
    {
        string nanos = UnixNanos(row.Time);
        json.WriteStartObject();
        json.WriteString("timeUnixNano", nanos);
        json.WriteString("observedTimeUnixNano", nanos);
        json.WriteNumber("severityNumber", 9);
        json.WriteString("severityText", "INFO");
        json.WriteString("eventName", row.Name);
        json.WriteStartObject("body");
        json.WriteString("stringValue", row.Name);
        json.WriteEndObject();
        json.WriteStartArray("attributes");
        StringAttribute(json, "event.name", row.Name);
        StringAttribute(json, "brickway.source", row.Source);
        IntAttribute(json, "brickway.event_id", row.Id);
        StringAttribute(json, "log.record.uid", RecordId(row, queueId));
        JsonDocument? parameters = null;
        try
        {
            parameters = JsonDocument.Parse(row.Params);
        }
        catch (JsonException)
        {
            // A row edited by hand into something that is not JSON still goes, as it stands, rather than block the queue.
            StringAttribute(json, "brickway.params", row.Params);
        }

        using (parameters)
        {
            if (parameters?.RootElement.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in parameters.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out long number))
                    {
                        IntAttribute(json, p.Name, number);
                    }
                    else
                    {
                        StringAttribute(json, p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText());
                    }
                }
            }
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>
    /// Text without an offset is taken as UTC, and text with one is converted to it. A tick is 100
    /// ns, so one second past the epoch is 10,000,000 ticks and gives "1000000000". Times before
    /// 1970 are clamped to 0, which is also the answer for unreadable text.
    /// </summary>
    private static string UnixNanos(string isoTime)
    {
        if (!DateTime.TryParse(isoTime, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime time))
        {
            return "0";
        }

        long ticks = time.Ticks - DateTime.UnixEpoch.Ticks;
        return ((ulong)Math.Max(0, ticks) * 100UL).ToString(CultureInfo.InvariantCulture);
    }

    private static void StringAttribute(Utf8JsonWriter json, string key, string value)
    {
        json.WriteStartObject();
        json.WriteString("key", key);
        json.WriteStartObject("value");
        json.WriteString("stringValue", value);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    private static void IntAttribute(Utf8JsonWriter json, string key, long value)
    {
        json.WriteStartObject();
        json.WriteString("key", key);
        json.WriteStartObject("value");
        json.WriteString("intValue", value.ToString(CultureInfo.InvariantCulture));
        json.WriteEndObject();
        json.WriteEndObject();
    }
}
