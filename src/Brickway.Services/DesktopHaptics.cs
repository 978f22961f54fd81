namespace Brickway.Services;

/// <summary>A desktop has no vibration motor: support is reported absent, and calls are counted so tests can see them.</summary>
public sealed class DesktopHaptics : IHaptics
{
    public bool IsSupported => false;

    public int Calls { get; private set; }

    public void Impact(HapticImpact strength) => Calls++;

    public void Notify(HapticNotification kind) => Calls++;
}
