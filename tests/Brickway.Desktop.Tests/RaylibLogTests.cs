using Brickway.Desktop.Window;
using Brickway.Engine.Diagnostics;
using Raylib_cs;

namespace Brickway.Desktop.Tests;

/// <summary>The window library's messages go through one callback for the whole process: no test beside another that opens a window.</summary>
[Collection(WindowLibrary.Name)]
public sealed class RaylibLogTests
{
    [Fact]
    public void The_window_librarys_warnings_go_to_the_log_and_its_chatter_nowhere()
    {
        var log = new Log();
        var lines = new RecordingLogSink();
        log.AddSink(lines);
        RaylibLog.Install(log);
        try
        {
            Raylib.TraceLog(TraceLogLevel.Info, "INIT: a line of chatter");
            Raylib.TraceLog(TraceLogLevel.Warning, "FONT: a glyph larger than its size");
            Raylib.TraceLog(TraceLogLevel.Error, "TEXTURE: could not load");
        }
        finally
        {
            RaylibLog.Install(null);
        }

        Assert.Equal(
            new[] { (LogLevel.Warning, "Window library: FONT: a glyph larger than its size"), (LogLevel.Warning, "Window library: TEXTURE: could not load") },
            lines.Lines);
    }
}

/// <summary>Tests that set the window library's process-wide state run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowLibrary
{
    public const string Name = "The window library";
}
