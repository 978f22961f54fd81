using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Timing;

/// <summary>
/// A handle to a call scheduled by operation name on a component; cancel it through the handle or by name. The call
/// behind it is recycled once it has run or been cancelled, and a handle kept past that point simply reads as no
/// longer pending: it can never reach a later call that reuses the same slot.
/// </summary>
public readonly struct DelayedCall
{
    private readonly ScheduledCall? call;
    private readonly int generation;

    internal DelayedCall(ScheduledCall call)
    {
        this.call = call;
        generation = call.Generation;
    }

    /// <summary>True until the call has run (for a single call), been cancelled, or died with its component.</summary>
    public bool IsPending => call is not null && call.Generation == generation && !call.IsCancelled && !call.Owner.IsDestroyed;

    public void Cancel()
    {
        if (call is not null && call.Generation == generation)
        {
            call.Cancel();
        }
    }
}

/// <summary>The scheduler's record of one delayed call. Records are pooled; each reuse bumps the generation.</summary>
internal sealed class ScheduledCall
{
    public Component Owner { get; private set; } = null!;

    public string Name { get; private set; } = string.Empty;

    public Action Action { get; private set; } = null!;

    public float DueTime { get; set; }

    /// <summary>Seconds between repeats, or negative for a single call.</summary>
    public float RepeatRate { get; private set; }

    public int ScheduledFrame { get; private set; }

    public bool IsCancelled { get; private set; }

    public int Generation { get; private set; }

    public void Reset(Component owner, string name, Action action, float dueTime, float repeatRate, int scheduledFrame)
    {
        Owner = owner;
        Name = name;
        Action = action;
        DueTime = dueTime;
        RepeatRate = repeatRate;
        ScheduledFrame = scheduledFrame;
        IsCancelled = false;
    }

    public void Cancel() => IsCancelled = true;

    /// <summary>Forgets the owner and the action so a pooled record keeps nothing alive, and outdates every handle.</summary>
    public void Release()
    {
        Owner = null!;
        Action = null!;
        Name = string.Empty;
        IsCancelled = true;
        Generation++;
    }
}
