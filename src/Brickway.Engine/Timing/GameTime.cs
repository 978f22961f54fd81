namespace Brickway.Engine.Timing;

/// <summary>
/// The runtime's clock. Hosts hand it each frame's wall duration; game code reads everything from here.
/// Inside a fixed step <see cref="DeltaTime"/> is the fixed step, as fixed-step handlers expect.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public const float DefaultFixedStep = 0.02f;

    /// <summary>Fixed steps run per frame at most, so a long stall does not snowball into more work.</summary>
    public const int MaxFixedStepsPerFrame = 16;

    private float timeScale = 1f;
    private float frameDelta;
    private double fixedAccumulator;

    /// <summary>Game time elapsed up to and including this frame (scaled).</summary>
    public float Time { get; private set; }

    /// <summary>Time elapsed up to and including this frame, ignoring the time scale.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Scaled duration of this frame, or the fixed step while fixed-step handlers run.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedStep;

    /// <summary>Game time of the fixed step being run (or of the last one).</summary>
    public float FixedTime { get; private set; }

    public bool InFixedStep { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Multiplies game time; 0 freezes it. Negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    internal void BeginFrame(float unscaledDuration)
    {
        if (!float.IsFinite(unscaledDuration) || unscaledDuration < 0f)
        {
            unscaledDuration = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = unscaledDuration;
        frameDelta = unscaledDuration * timeScale;
        Time += frameDelta;
        UnscaledTime += unscaledDuration;
        fixedAccumulator += frameDelta;
    }

    /// <summary>Takes one fixed step's worth of accumulated game time, if there is one.</summary>
    internal bool TryBeginFixedStep(int stepsThisFrame)
    {
        if (fixedAccumulator + 1e-6 < FixedDeltaTime)
        {
            return false;
        }

        if (stepsThisFrame >= MaxFixedStepsPerFrame)
        {
            fixedAccumulator = 0;
            return false;
        }

        fixedAccumulator -= FixedDeltaTime;
        if (fixedAccumulator < 0)
        {
            fixedAccumulator = 0;
        }

        FixedTime += FixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;

    /// <summary>The clock as it stands between two frames, to the bit (the tweens' own clock is the runtime's to add).</summary>
    internal ClockReading Read() => new(Time, UnscaledTime, FixedTime, fixedAccumulator, FrameCount, 0, 0);

    /// <summary>
    /// Sets the clock to <paramref name="reading"/> (taken between two frames of another run), so that what this run
    /// does from here on meets the same clock to the bit. Only between frames.
    /// </summary>
    internal void Restore(ClockReading reading)
    {
        if (InFixedStep)
        {
            throw new InvalidOperationException("The clock cannot be set inside a fixed step.");
        }

        Time = reading.Time;
        UnscaledTime = reading.UnscaledTime;
        FixedTime = reading.FixedTime;
        fixedAccumulator = reading.FixedAccumulator;
        FrameCount = reading.FrameCount;
    }
}

/// <summary>What the clocks hold between two frames (the frame clock's and the tweens'): enough to set another runtime's to the same bits.</summary>
public readonly record struct ClockReading(float Time, float UnscaledTime, float FixedTime, double FixedAccumulator, int FrameCount, double TweenTime, double TweenUnscaledTime);
