namespace Brickway.Services.Events;

/// <summary>
/// How much room the event queue may take. Its files (database and write-ahead log) keep under
/// <see cref="FreeShare"/> of the space they and the disk's free space make together, never more than
/// <see cref="MaxBytes"/> and never less than <see cref="MinBytes"/>; the oldest rows go when they would not.
/// </summary>
public sealed record EventQueueLimits
{
    public long MaxBytes { get; init; } = 4L * 1024 * 1024;

    public long MinBytes { get; init; } = 256 * 1024;

    public double FreeShare { get; init; } = 0.05;

    /// <summary>Events held in memory while the file takes none (locked, read-only); beyond it the oldest go.</summary>
    public int MaxWaiting { get; init; } = 20_000;

    /// <summary>How often the free space is looked at again.</summary>
    public TimeSpan FreeSpaceCheck { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The bytes free to this user on the disk holding the folder; none when it cannot be told.</summary>
    public Func<string, long?> FreeSpace { get; init; } = DiskFreeSpace;

    /// <summary>The budget for files holding <paramref name="ownBytes"/> on a disk with <paramref name="freeBytes"/> free.</summary>
    public long Budget(long ownBytes, long? freeBytes)
    {
        if (freeBytes is not long free)
        {
            return MaxBytes;
        }

        double share = (Math.Max(0, free) + Math.Max(0, ownBytes)) * FreeShare;
        return (long)Math.Clamp(share, MinBytes, Math.Max(MinBytes, MaxBytes));
    }

    private static long? DiskFreeSpace(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
