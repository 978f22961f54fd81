namespace Brickway.Engine.Timing;

/// <summary>Wait in a routine for a number of seconds of game time. Holds no state, so one object can be shared by any number of routines.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Wait in a routine for seconds of unscaled time (it goes on while the game is paused by the time scale).</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resume the routine after this frame has been drawn, before destroyed objects are removed.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume the routine right after the next fixed step.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
}

/// <summary>Anything a routine can wait on that reports when it is finished (scene loads, for instance).</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>Wait in a routine until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil : IWaitable
{
    private readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition;

    public bool IsDone => condition();
}
