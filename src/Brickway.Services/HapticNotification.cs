/*
 * Names the kinds of notification a caller can pass to IHaptics.Notify.
 */
namespace Brickway.Services;

public enum HapticNotification
{
    Success,
    Warning,
    Error,
}
