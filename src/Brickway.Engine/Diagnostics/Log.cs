namespace Brickway.Engine.Diagnostics;

/// <summary>Severity of a line in the engine log.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go. Hosts add sinks (console, file); tests add a recorder.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine's debug log. Every line goes to every sink, in the order they were added.</summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();

    // Lines may come from service threads too (a dependency check finishing on a worker); one line at a time.
    private readonly Lock gate = new();

    public void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            if (!sinks.Contains(sink))
            {
                sinks.Add(sink);
            }
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Remove(sink);
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            for (int i = 0; i < sinks.Count; i++)
            {
                sinks[i].Write(level, message);
            }
        }
    }
}

/// <summary>Keeps every line in memory; tests read it, the desktop host shows the last error.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (gate)
            {
                return lines.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            lines.Add((level, message));
        }
    }

    public int Count(LogLevel level, string message)
    {
        lock (gate)
        {
            return lines.Count(l => l.Level == level && l.Message == message);
        }
    }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (gate)
        {
            return lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));
        }
    }
}

/// <summary>
/// Writes log lines to a text writer (standard error, or a log file in the data folder). A writer that fails (a full
/// disk, a closed file) turns the sink off: <paramref name="onFailure"/> hears of it once, and the game plays on.
/// </summary>
public sealed class TextLogSink(TextWriter writer, LogLevel minimum = LogLevel.Info, Action<Exception>? onFailure = null) : ILogSink
{
    /// <summary>A write failed; nothing more is written.</summary>
    public bool Failed { get; private set; }

    public void Write(LogLevel level, string message)
    {
        if (level < minimum || Failed)
        {
            return;
        }

        string tag = level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        try
        {
            writer.WriteLine($"[{tag}] {message}");
            writer.Flush();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            Failed = true;
            onFailure?.Invoke(ex);
        }
    }
}
