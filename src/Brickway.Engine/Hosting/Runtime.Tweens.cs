using Brickway.Engine.Tweening;

namespace Brickway.Engine.Hosting;

/// <summary>The runtime's tweens, advanced after animation and before navigation.</summary>
public sealed partial class Runtime
{
    private TweenManager? tweens;

    public TweenManager Tweens => tweens ??= new TweenManager(this);

    private void StepTweens(float deltaTime, float unscaledDeltaTime) => tweens?.Step(deltaTime, unscaledDeltaTime);

    /// <summary>Every clock of the runtime between two frames: the frame clock's and the tweens'.</summary>
    public Timing.ClockReading ReadClocks() => Time.Read() with { TweenTime = Tweens.Now(false), TweenUnscaledTime = Tweens.Now(true) };

    /// <summary>Sets every clock to <paramref name="reading"/> (between frames), so what follows meets the clocks another run met, to the bit.</summary>
    public void RestoreClocks(Timing.ClockReading reading)
    {
        Time.Restore(reading);
        Tweens.SetClock(reading.TweenTime, reading.TweenUnscaledTime);
    }
}
