namespace Brickway.Services;

/// <summary>Wall-clock date and time; the one way game code reads it, so tests can set it.</summary>
public interface IClock
{
    DateTime Now { get; }
}
