namespace Brickway.Services;

/// <summary>Vibration feedback: impacts of three strengths and three kinds of notification.</summary>
public interface IHaptics
{
    bool IsSupported { get; }

    void Impact(HapticImpact strength);

    void Notify(HapticNotification kind);
}
