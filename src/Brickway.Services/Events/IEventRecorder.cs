namespace Brickway.Services.Events;

/// <summary>Where the stand-in SDKs put what they were told: one row per event, kept durably.</summary>
public interface IEventRecorder
{
    /// <summary>
    /// Takes one event. Returns at once: the row is written off the calling thread, and <paramref name="parameters"/>
    /// is copied before this returns. Safe to call from any thread.
    /// </summary>
    void Record(string source, string name, ReadOnlySpan<EventParam> parameters);
}
