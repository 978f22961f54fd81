/*
 * Reads the machine's local time afresh on each access to Now.
 */
namespace Brickway.Services;

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}
