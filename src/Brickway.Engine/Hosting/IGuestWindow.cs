namespace Brickway.Engine.Hosting;

/// <summary>
/// A host that can show another runtime in its window for a while (a replay) and then come back to this one as it
/// was left: this runtime is not stepped meanwhile.
/// </summary>
public interface IGuestWindow
{
    /// <summary>
    /// After this frame, <paramref name="start"/> makes the guest (none: nothing to show); the host then steps and
    /// draws it until its frame duration is NaN, Esc is pressed or the window closes, shuts it down, calls its
    /// <see cref="GuestVisit.Ended"/> and goes on with this runtime.
    /// </summary>
    void Visit(Func<GuestVisit?> start);
}

/// <summary>A runtime shown in another's place, the duration of each of its frames given the wall clock's (NaN ends the visit).</summary>
public sealed record GuestVisit(Runtime Runtime, Func<float, float> FrameDuration, Action? Ended = null);
