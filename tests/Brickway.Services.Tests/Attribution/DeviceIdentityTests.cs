/*
 * Checks that DeviceIdentity keeps one id per folder: the first call makes it, later calls read it
 * back, and a file that holds no id gets a new one and a logged warning.
 */
using Brickway.Engine.Diagnostics;
using Brickway.Services.Attribution;

namespace Brickway.Services.Tests.Attribution;

public sealed class DeviceIdentityTests
{
    [Fact]
    public void The_id_is_made_once_and_read_back_and_a_damaged_file_is_replaced_with_a_warning()
    {
        using var folder = new TempFolder();
        string first = DeviceIdentity.LoadOrCreate(folder.Path, null);
        Assert.True(Guid.TryParse(first, out _));
        Assert.Equal(first, DeviceIdentity.LoadOrCreate(folder.Path, null));

        File.WriteAllText(folder.File(DeviceIdentity.FileName), "garbage");
        var log = new Log();
        var lines = new RecordingLogSink();
        log.AddSink(lines);
        string second = DeviceIdentity.LoadOrCreate(folder.Path, log);
        Assert.NotEqual(first, second);
        Assert.True(lines.Contains(LogLevel.Warning, "does not hold an id"));
        // Reading once more shows the replacement was written to the file, not just returned.
        Assert.Equal(second, DeviceIdentity.LoadOrCreate(folder.Path, null));
    }
}
