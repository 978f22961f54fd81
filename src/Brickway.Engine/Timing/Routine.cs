using System.Collections;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Timing;

/// <summary>A running routine. Stop it, or yield it from another routine to wait for it to finish.</summary>
public sealed class Routine : IWaitable
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal IEnumerator Body { get; }

    internal WaitKind Wait { get; set; }

    internal float ResumeAt { get; set; }

    /// <summary>The routine does not resume before this frame, so nothing runs twice in one frame.</summary>
    internal int EarliestFrame { get; set; }

    internal IWaitable? WaitingOn { get; set; }

    public void Stop() => IsDone = true;
}

internal enum WaitKind
{
    NextFrame,
    GameSeconds,
    UnscaledSeconds,
    EndOfFrame,
    FixedStep,
    Waitable,
}
