/*
 * Runs component-owned routines and delayed calls from paired lists. New work goes into the "next"
 * list of a pair. Each phase swaps its pair, walks what had been queued and clears it, so running
 * code can queue more without disturbing the walk. A routine goes through Advance, which steps its
 * body and reads the yielded value, then Requeue, which picks the list, and waits there until
 * Ready lets a later phase advance it again. Stopping and cancelling only set flags; entries leave
 * their lists when a phase next walks them. Due times and frame numbers come from runtime.Time, so
 * the frame must have begun before its phases run.
 */
using System.Collections;
using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Timing;

/// <summary>
/// Routines and delayed calls. Both belong to a component: routines stop when it is disabled or destroyed, delayed
/// calls die with it. A routine's first step runs at once; after that nothing resumes in the frame it was queued in.
/// </summary>
public sealed class Scheduler
{
    /// <summary>
    /// Slack in seconds for rounding in summed float times, so a wait due at 2.5 still ends when
    /// the clock reads 2.499995.
    /// </summary>
    private const float Epsilon = 1e-5f;

    private readonly Runtime runtime;
    private List<Routine> frameRoutines = new();
    private List<Routine> nextFrameRoutines = new();
    private List<Routine> endOfFrameRoutines = new();
    private List<Routine> nextEndOfFrameRoutines = new();
    private List<Routine> fixedRoutines = new();
    private List<Routine> nextFixedRoutines = new();
    private List<ScheduledCall> calls = new();
    private List<ScheduledCall> nextCalls = new();
    /// <summary>
    /// Records enter only through Recycle, after Release has raised their generation, so handles
    /// from an earlier use no longer match.
    /// </summary>
    private readonly Stack<ScheduledCall> spareCalls = new();

    internal Scheduler(Runtime runtime) => this.runtime = runtime;

    /// <summary>Routines that have not finished, for diagnostics and tests.</summary>
    public int RunningRoutineCount =>
        Count(frameRoutines) + Count(nextFrameRoutines) + Count(endOfFrameRoutines) + Count(nextEndOfFrameRoutines) + Count(fixedRoutines) + Count(nextFixedRoutines);

    public Routine StartRoutine(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled)
        {
            runtime.Log.Warning($"Routine not started: {owner.GetType().Name} on '{owner.Node.Name}' is inactive.");
            routine.IsDone = true;
            return routine;
        }

        // The first step runs inside this call, so a body that never yields comes back already
        // done.
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Flags entries instead of removing them, which lets a routine trigger this while RunQueue is
    /// walking the same lists by index.
    /// </summary>
    public void StopRoutines(Component owner)
    {
        StopIn(frameRoutines, owner);
        StopIn(nextFrameRoutines, owner);
        StopIn(endOfFrameRoutines, owner);
        StopIn(nextEndOfFrameRoutines, owner);
        StopIn(fixedRoutines, owner);
        StopIn(nextFixedRoutines, owner);
    }

    public DelayedCall Schedule(Component owner, string name, Action action, float delay, float repeatRate)
    {
        ScheduledCall call = spareCalls.Count > 0 ? spareCalls.Pop() : new ScheduledCall();
        // A negative delay counts as zero. The stored frame number holds the call back until a
        // later frame: delay 0 in frame 7 runs in frame 8 at the earliest.
        call.Reset(owner, name, action, runtime.Time.Time + MathF.Max(0f, delay), repeatRate, runtime.Time.FrameCount);
        nextCalls.Add(call);
        return new DelayedCall(call);
    }

    /// <summary>Cancels the owner's calls named <paramref name="name"/>, or all of them when it is none.</summary>
    public void Cancel(Component owner, string? name)
    {
        // Both lists matter during the frame phase: calls not yet reached are in one, while
        // repeats and new calls are in the other.
        CancelIn(calls, owner, name);
        CancelIn(nextCalls, owner, name);
    }

    public bool IsPending(Component owner, string? name) => PendingIn(calls, owner, name) || PendingIn(nextCalls, owner, name);

    internal void ForgetOwner(Component owner)
    {
        StopRoutines(owner);
        Cancel(owner, null);
    }

    /// <summary>Runs routines and delayed calls that are due this frame.</summary>
    internal void RunFramePhase()
    {
        // Delayed calls first, in the order they were scheduled.
        // Calls scheduled while these run land in the other list and wait for the next frame.
        (calls, nextCalls) = (nextCalls, calls);
        int callCount = calls.Count;
        for (int i = 0; i < callCount; i++)
        {
            ScheduledCall call = calls[i];
            if (call.IsCancelled || call.Owner.IsDestroyed)
            {
                // The swap took this record out of nextCalls and it is not added back, so it can
                // be pooled without staying queued.
                Recycle(call);
                continue;
            }

            if (call.ScheduledFrame >= runtime.Time.FrameCount || runtime.Time.Time + Epsilon < call.DueTime)
            {
                nextCalls.Add(call);
                continue;
            }

            if (call.RepeatRate > 0f)
            {
                // Counts from the due time, not the current time, so lateness does not add up: due
                // at 1.0 with rate 0.5 and run at 1.03, it is next due at 1.5. After a stall it
                // runs once per frame until it has caught up.
                call.DueTime += call.RepeatRate;
                // Queued before the action runs, which keeps it ahead of calls the action
                // schedules.
                nextCalls.Add(call);
                InvokeCall(call);
            }
            else
            {
                // Marked first, so the call no longer reads as pending inside its own action. It
                // is pooled only afterwards, so an action that schedules again gets a different
                // record.
                call.Cancel();
                InvokeCall(call);
                Recycle(call);
            }
        }

        calls.Clear();

        RunQueue(ref frameRoutines, ref nextFrameRoutines);
    }

    internal void RunEndOfFramePhase() => RunQueue(ref endOfFrameRoutines, ref nextEndOfFrameRoutines);

    /// <summary>
    /// May run several times in one frame, once per fixed step.
    /// </summary>
    internal void RunFixedPhase() => RunQueue(ref fixedRoutines, ref nextFixedRoutines);

    private static int Count(List<Routine> list)
    {
        int n = 0;
        foreach (Routine r in list)
        {
            // Finished routines stay listed until their phase clears them, so they are skipped
            // here.
            if (!r.IsDone)
            {
                n++;
            }
        }

        return n;
    }

    private static void StopIn(List<Routine> list, Component owner)
    {
        foreach (Routine r in list)
        {
            if (r.Owner == owner)
            {
                r.IsDone = true;
            }
        }
    }

    private static void CancelIn(List<ScheduledCall> list, Component owner, string? name)
    {
        foreach (ScheduledCall c in list)
        {
            if (c.Owner == owner && (name is null || c.Name == name))
            {
                c.Cancel();
            }
        }
    }

    private static bool PendingIn(List<ScheduledCall> list, Component owner, string? name)
    {
        foreach (ScheduledCall c in list)
        {
            if (!c.IsCancelled && c.Owner == owner && (name is null || c.Name == name))
            {
                return true;
            }
        }

        return false;
    }

    private void Recycle(ScheduledCall call)
    {
        call.Release();
        spareCalls.Push(call);
    }

    private void InvokeCall(ScheduledCall call)
    {
        if (runtime.RethrowHandlerExceptions)
        {
            call.Action();
            return;
        }

        try
        {
            call.Action();
        }
        catch (Exception ex)
        {
            // Ends a repeating call after its first failure; its queued record is recycled in the
            // next frame phase.
            call.Cancel();
            runtime.Log.Error($"Delayed call '{call.Name}' of {call.Owner.GetType().FullName} failed: {ex}");
        }
    }

    /// <summary>
    /// The lists are passed by reference because Requeue writes to the fields. Swapping only local
    /// copies would add waiting routines to the list being walked, and Clear would then drop them.
    /// </summary>
    private void RunQueue(ref List<Routine> queue, ref List<Routine> next)
    {
        // Everything queued before now becomes the working list; what runs now queues into the emptied one.
        (queue, next) = (next, queue);
        int count = queue.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = queue[i];
            if (r.IsDone)
            {
                continue;
            }

            if (!Ready(r))
            {
                Requeue(r);
                continue;
            }

            Advance(r);
        }

        queue.Clear();
    }

    private bool Ready(Routine r)
    {
        // A routine that yields null in a fixed step may be met by the frame phase of the same
        // frame; this sends it back to wait.
        if (runtime.Time.FrameCount < r.EarliestFrame)
        {
            return false;
        }

        return r.Wait switch
        {
            WaitKind.GameSeconds => runtime.Time.Time + Epsilon >= r.ResumeAt,
            WaitKind.UnscaledSeconds => runtime.Time.UnscaledTime + Epsilon >= r.ResumeAt,
            WaitKind.Waitable => r.WaitingOn is null || r.WaitingOn.IsDone,
            _ => true,
        };
    }

    /// <summary>Runs the routine up to its next wait and files it under that wait.</summary>
    private void Advance(Routine r)
    {
        bool more;
        if (runtime.RethrowHandlerExceptions)
        {
            more = r.Body.MoveNext();
        }
        else
        {
            try
            {
                more = r.Body.MoveNext();
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"Routine of {r.Owner.GetType().FullName} on '{r.Owner.Node.Name}' failed: {ex}");
                // A failed routine counts as finished, so a routine waiting on it goes on.
                more = false;
            }
        }

        // The body may have stopped its own routine during the step, in which case the value it
        // yielded is ignored.
        if (!more || r.IsDone)
        {
            r.IsDone = true;
            return;
        }

        GameTime time = runtime.Time;
        // Default for the cases below: even a wait of zero seconds, or on something already done,
        // lasts until the next frame.
        r.EarliestFrame = time.FrameCount + 1;
        r.WaitingOn = null;
        switch (r.Body.Current)
        {
            case null:
                r.Wait = WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                r.Wait = WaitKind.GameSeconds;
                r.ResumeAt = time.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Wait = WaitKind.UnscaledSeconds;
                r.ResumeAt = time.UnscaledTime + w.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Wait = WaitKind.EndOfFrame;
                // Allows resuming at the end of this same frame.
                r.EarliestFrame = time.FrameCount;
                break;
            case WaitForFixedStep:
                r.Wait = WaitKind.FixedStep;
                // No frame limit, so a routine can resume in each of several fixed steps within
                // one frame.
                r.EarliestFrame = 0;
                break;
            case IWaitable waitable:
                r.Wait = WaitKind.Waitable;
                r.WaitingOn = waitable;
                break;
            case IEnumerator nested:
                r.Wait = WaitKind.Waitable;
                // The nested body takes its first step here, under the same owner. If it is
                // stopped or fails, it reads as done and the outer routine resumes.
                r.WaitingOn = StartRoutine(r.Owner, nested);
                break;
            default:
                r.Wait = WaitKind.NextFrame;
                break;
        }

        Requeue(r);
    }

    private void Requeue(Routine r)
    {
        switch (r.Wait)
        {
            case WaitKind.EndOfFrame:
                nextEndOfFrameRoutines.Add(r);
                break;
            case WaitKind.FixedStep:
                nextFixedRoutines.Add(r);
                break;
            default:
                nextFrameRoutines.Add(r);
                break;
        }
    }
}
