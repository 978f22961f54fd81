/*
 * Checks that a log sink whose writer starts failing reports it once and leaves the rest of the
 * log working. A writer with room for two lines takes the first two messages and throws on the
 * third, while a recording sink added after it shows whether messages still get through.
 */
using System.Text;
using Brickway.Engine.Diagnostics;

namespace Brickway.Engine.Tests.Diagnostics;

public sealed class TextLogSinkTests
{
    [Fact]
    public void A_log_whose_disk_fills_up_says_so_once_goes_quiet_and_the_lines_before_are_kept()
    {
        var file = new FillingWriter(room: 2);
        var reports = new List<Exception>();
        var log = new Log();
        var sink = new TextLogSink(file, LogLevel.Info, reports.Add);
        log.AddSink(sink);
        var after = new RecordingLogSink();
        log.AddSink(after);

        log.Info("one");
        log.Warning("two");
        log.Error("three");
        log.Error("four");

        Assert.True(sink.Failed);
        // Four messages with room for two would give two reports if the sink kept on writing after
        // its first failure.
        Assert.IsType<IOException>(Assert.Single(reports));
        Assert.Equal("[info] one\n[warning] two\n", file.Written.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));

        // The sinks after it still hear every line.
        Assert.True(after.Contains(LogLevel.Error, "four"));
    }

    /// <summary>Takes <c>room</c> lines, then fails every write as a full disk does.</summary>
    private sealed class FillingWriter(int room) : TextWriter
    {
        private int left = room;

        public StringBuilder Written { get; } = new();

        public override Encoding Encoding => Encoding.UTF8;

        public override void WriteLine(string? value)
        {
            // The count is tested before it drops, so room 2 lets exactly two lines through and
            // later calls throw.
            if (left-- <= 0)
            {
                throw new IOException("No space left on device");
            }

            Written.Append(value).Append('\n');
        }
    }
}
