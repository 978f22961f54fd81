namespace Brickway.Services;

/// <summary>A clock that only moves when told to; tests and the simulator use it.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime start) => Now = start;

    public DateTime Now { get; private set; }

    public void Advance(TimeSpan by) => Now += by;
}
