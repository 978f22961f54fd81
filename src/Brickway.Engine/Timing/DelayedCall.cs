namespace Brickway.Engine;

/// <summary>A call scheduled by operation name on a component; cancel it through the handle or by name.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Component owner, string name, Action action, float dueTime, float repeatRate, int scheduledFrame)
    {
        Owner = owner;
        Name = name;
        Action = action;
        DueTime = dueTime;
        RepeatRate = repeatRate;
        ScheduledFrame = scheduledFrame;
    }

    public Component Owner { get; }

    public string Name { get; }

    public bool IsCancelled { get; private set; }

    public bool IsPending => !IsCancelled;

    internal Action Action { get; }

    internal float DueTime { get; set; }

    /// <summary>Seconds between repeats, or negative for a single call.</summary>
    internal float RepeatRate { get; }

    internal int ScheduledFrame { get; }

    public void Cancel() => IsCancelled = true;
}
