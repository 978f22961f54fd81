using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Brickway.Services.Tests.Events;

/// <summary>
/// A small OpenTelemetry logs collector on a free local port: it parses every OTLP/HTTP JSON request it is sent and
/// answers with the status the test sets, or not at all while <see cref="Hang"/> is set.
/// </summary>
public sealed class LocalCollector : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Thread thread;
    private readonly List<Batch> received = new();
    private readonly Lock gate = new();

    public LocalCollector()
    {
        // A free port can be taken by someone else between the probe and the bind: then another one is tried.
        for (int attempt = 0; ; attempt++)
        {
            Url = $"http://127.0.0.1:{FreePort()}";
            listener.Prefixes.Add(Url + "/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Closing a listener that never bound looks the port up again, and throws the same if it is still
                // taken: that listener is simply left behind.
                try
                {
                    listener.Close();
                }
                catch (HttpListenerException)
                {
                }

                listener = new HttpListener();
            }
        }

        thread = new Thread(Serve) { IsBackground = true };
        thread.Start();
    }

    public string Url { get; private set; } = string.Empty;

    /// <summary>The status the next requests get.</summary>
    public volatile int Status = 200;

    /// <summary>Requests are held without an answer while set, and then dropped.</summary>
    public volatile bool Hang;

    /// <summary>When set, the status of the request numbered from 1 (in place of <see cref="Status"/>).</summary>
    public Func<int, int>? StatusOf { get; set; }

    /// <summary>Headers every answer other than 2xx carries (Retry-After, Location).</summary>
    public Dictionary<string, string> FailureHeaders { get; } = new();

    /// <summary>When each request came in.</summary>
    public List<DateTime> RequestTimes
    {
        get
        {
            lock (gate)
            {
                return times.ToList();
            }
        }
    }

    private readonly List<DateTime> times = new();

    public int Requests => Volatile.Read(ref requests);

    private int requests;

    /// <summary>The batches answered 2xx, in arrival order.</summary>
    public List<Batch> Accepted
    {
        get
        {
            lock (gate)
            {
                return received.ToList();
            }
        }
    }

    public void Dispose()
    {
        Hang = false;

        // Close alone: after a stop, closing looks the port up again by binding it, which fails once anything else
        // has taken the port meanwhile.
        try
        {
            listener.Close();
        }
        catch (HttpListenerException)
        {
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private void Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = listener.GetContext();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            int number = Interlocked.Increment(ref requests);
            lock (gate)
            {
                times.Add(DateTime.UtcNow);
            }

            ThreadPool.QueueUserWorkItem(_ => Answer(context, number));
        }
    }

    private void Answer(HttpListenerContext context, int number)
    {
        try
        {
            using var body = new StreamReader(context.Request.InputStream);
            string text = body.ReadToEnd();
            if (Hang)
            {
                // A collector that hangs never processes what it was sent: the request is dropped unanswered.
                while (Hang && listener.IsListening)
                {
                    Thread.Sleep(20);
                }

                context.Response.Abort();
                return;
            }

            int status = StatusOf?.Invoke(number) ?? Status;
            if (context.Request.Url!.AbsolutePath == "/v1/logs" && status is >= 200 and < 300)
            {
                Batch batch = Parse(text, context.Request.ContentType);
                lock (gate)
                {
                    received.Add(batch);
                }
            }

            context.Response.StatusCode = context.Request.Url.AbsolutePath == "/v1/logs" ? status : 404;
            if (status is < 200 or >= 300)
            {
                foreach ((string name, string value) in FailureHeaders)
                {
                    context.Response.AddHeader(name, value);
                }
            }

            context.Response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
        {
        }
    }

    private static Batch Parse(string json, string? contentType)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        var records = new List<Record>();
        foreach (JsonElement resource in doc.RootElement.GetProperty("resourceLogs").EnumerateArray())
        {
            Dictionary<string, string> resourceAttributes = Attributes(resource.GetProperty("resource").GetProperty("attributes"));
            foreach (JsonElement scope in resource.GetProperty("scopeLogs").EnumerateArray())
            {
                foreach (JsonElement log in scope.GetProperty("logRecords").EnumerateArray())
                {
                    records.Add(new Record(
                        log.GetProperty("body").GetProperty("stringValue").GetString()!,
                        ulong.Parse(log.GetProperty("timeUnixNano").GetString()!, System.Globalization.CultureInfo.InvariantCulture),
                        Attributes(log.GetProperty("attributes")),
                        resourceAttributes));
                }
            }
        }

        return new Batch(contentType ?? string.Empty, records);
    }

    private static Dictionary<string, string> Attributes(JsonElement list)
    {
        var map = new Dictionary<string, string>();
        foreach (JsonElement a in list.EnumerateArray())
        {
            JsonElement value = a.GetProperty("value");
            string text = value.TryGetProperty("stringValue", out JsonElement s) ? s.GetString()! : "int:" + value.GetProperty("intValue").GetString();
            map[a.GetProperty("key").GetString()!] = text;
        }

        return map;
    }

    public sealed record Batch(string ContentType, List<Record> Records);

    public sealed record Record(string Body, ulong TimeUnixNano, Dictionary<string, string> Attributes, Dictionary<string, string> Resource);
}
