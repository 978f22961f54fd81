/*
 * Checks when delayed calls run, repeat and are dropped, and how EventRelay keeps its listeners.
 * Most tests schedule calls on a Recorder component, step the host by whole frames, then compare
 * counters or the frame numbers at which the calls ran. Calls belong to the component that
 * scheduled them, so cancelling or destroying one owner must not depend on names used by another.
 */
using Brickway.Engine.Events;
using Brickway.Engine.Timing;

namespace Brickway.Engine.Tests.Timing;

public class DelayedCallTests
{
    [Fact]
    public void Calls_by_name_run_when_due_repeat_and_cancel()
    {
        var world = new TestWorld(0.1f);
        Recorder owner = world.Add<Recorder>();
        int once = 0;
        int repeated = 0;
        owner.Invoke("Once", () => once++, 0.3f);
        // The third argument is the wait before the first run and the fourth the gap between runs,
        // so this is due at 0.2 s, 0.4 s and so on.
        owner.InvokeRepeating("Tick", () => repeated++, 0.2f, 0.2f);
        Assert.True(owner.IsInvoking("Once"));
        Assert.True(owner.IsInvoking());

        world.Host.RunFrames(2);
        // Two frames of 0.1 s reach 0.2 s, one frame short of the 0.3 s delay.
        Assert.Equal(0, once);
        world.Host.RunFrames(1);
        Assert.Equal(1, once);
        Assert.False(owner.IsInvoking("Once"));

        world.Host.RunFrames(7);
        // Ten frames make 1.0 s, which covers the runs at 0.2, 0.4, 0.6, 0.8 and 1.0 s.
        Assert.Equal(5, repeated);
        owner.CancelInvoke("Tick");
        world.Host.RunFrames(5);
        Assert.Equal(5, repeated);
        Assert.False(owner.IsInvoking());
    }

    [Fact]
    public void Cancel_all_and_destroy_drop_every_pending_call()
    {
        var world = new TestWorld();
        Recorder a = world.Add<Recorder>("a");
        Recorder b = world.Add<Recorder>("b");
        int calls = 0;
        a.Invoke("X", () => calls++, 0.1f);
        a.Invoke("Y", () => calls++, 0.1f);
        b.Invoke("X", () => calls++, 0.1f);
        a.CancelInvoke();
        // The destroy takes effect at the end of the first frame, well before the call is due at
        // 0.1 s, about the sixth frame.
        world.Runtime.Destroy(b.Node);
        world.Host.RunSeconds(1f);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_call_scheduled_while_calls_run_waits_for_the_next_frame()
    {
        var world = new TestWorld();
        Recorder owner = world.Add<Recorder>();
        var frames = new List<int>();
        owner.Invoke("First", () =>
        {
            frames.Add(world.Runtime.Time.FrameCount);
            // Even with no delay, a call added while calls are being run is left for the next
            // frame. Otherwise a call that schedules itself again with zero delay would never let
            // the frame end.
            owner.Invoke("Second", () => frames.Add(world.Runtime.Time.FrameCount), 0f);
        }, 0f);
        world.Host.RunFrames(3);
        Assert.Equal(new[] { 1, 2 }, frames);
    }

    [Fact]
    public void A_zero_delay_call_queued_by_a_frame_handler_runs_in_the_next_frame()
    {
        var world = new TestWorld();
        Recorder owner = world.Add<Recorder>();
        var frames = new List<int>();
        owner.OnUpdate = r =>
        {
            // The check on the frame number makes the handler queue the call once instead of in
            // each update.
            if (r.Runtime.Time.FrameCount == 2)
            {
                r.Invoke("Soon", () => frames.Add(world.Runtime.Time.FrameCount), 0f);
            }
        };
        world.Host.RunFrames(4);
        Assert.Equal(new[] { 3 }, frames);
    }

    [Fact]
    public void A_call_scheduled_on_a_destroyed_component_never_runs()
    {
        var world = new TestWorld();
        Recorder owner = world.Add<Recorder>();
        world.Host.RunFrames(1);
        world.Runtime.Destroy(owner.Node);
        // This frame lets the destroy take effect. The C# reference stays usable afterwards, which
        // is how late code could still try to schedule on it.
        world.Host.RunFrames(1);

        int calls = 0;
        owner.Invoke("Late", () => calls++, 0f);
        owner.InvokeRepeating("Again", () => calls++, 0.1f, 0.1f);
        world.Host.RunSeconds(1f);
        Assert.Equal(0, calls);
        Assert.False(owner.IsInvoking());
    }

    [Fact]
    public void A_handle_kept_after_its_call_ran_reads_as_done_and_cannot_cancel_a_later_call()
    {
        var world = new TestWorld(0.1f);
        Recorder owner = world.Add<Recorder>();
        int first = 0;
        int second = 0;
        DelayedCall old = owner.Invoke("A", () => first++, 0.1f);
        Assert.True(old.IsPending);
        world.Host.RunFrames(2);
        Assert.Equal(1, first);
        Assert.False(old.IsPending);

        // The next call reuses the finished one's record; the stale handle must not reach it.
        DelayedCall next = owner.Invoke("B", () => second++, 0.1f);
        // Were the handle to look at the record alone, this would cancel B, which now occupies it.
        old.Cancel();
        Assert.True(next.IsPending);
        world.Host.RunFrames(2);
        Assert.Equal(1, second);

        // Adds ten instead of one, so a run that slips past the cancel would show clearly in the
        // final count.
        DelayedCall cancelled = owner.InvokeRepeating("C", () => second += 10, 0.1f, 0.1f);
        cancelled.Cancel();
        Assert.False(cancelled.IsPending);
        Assert.False(owner.IsInvoking("C"));
        world.Host.RunFrames(5);
        Assert.Equal(1, second);
        // A handle that was never given a call reads as not pending instead of failing.
        Assert.False(default(DelayedCall).IsPending);
    }

    [Fact]
    public void Relays_call_each_listener_once_in_order_without_duplicates()
    {
        var relay = new EventRelay();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        // Dispatching with no listeners is allowed and does nothing.
        relay.Dispatch();
        relay.AddListener(a);
        relay.AddListener(b);
        relay.AddListener(a);
        // This lambda is a new delegate that was never added, so removing it must leave the others
        // alone and not throw.
        relay.RemoveListener(() => calls.Add("never added"));
        relay.Dispatch();
        Assert.Equal(new[] { "a", "b" }, calls);

        relay.RemoveListener(a);
        relay.Dispatch();
        // One removal is enough although a was added twice, because the second add was ignored.
        Assert.Equal(new[] { "a", "b", "b" }, calls);
    }
}
