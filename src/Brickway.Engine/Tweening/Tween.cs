namespace Brickway.Engine.Tweening;

/// <summary>
/// One value animated over time. The value is a pure function of the start time, delay, duration, loops, ease and the
/// clock's now, evaluated each frame rather than accumulated, so a long or uneven frame never drifts it. Configure a
/// tween right after creating it; it is first evaluated in the tween step of the frame it was made in.
/// </summary>
public abstract partial class Tween
{
    // Float sums of frame durations land a hair short of round numbers; this keeps a 1 s tween finishing on frame 60.
    private const double Epsilon = 1e-6;

    private readonly TweenManager manager;
    private double startTime;
    private double pausedAt;
    private bool startKnown;
    private bool startGiven;
    private Action? onStep;
    private Action? onComplete;

    private protected Tween(TweenManager manager, float duration, object? target)
    {
        this.manager = manager;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Target = target;
        Ease = manager.DefaultEase;
        IsUnscaled = manager.DefaultUnscaled;
        startTime = manager.Now(IsUnscaled);
        manager.Add(this);
    }

    /// <summary>What kill-, pause- and play-by-target calls match: the node for transform tweens, the component for alpha and fill.</summary>
    public object? Target { get; private set; }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>Passes to play: 1 plays once, −1 loops without end.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>True when the tween runs on unscaled time and ignores the time scale.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>False once killed or complete; an inactive tween never changes its target again.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool IsPlaying => IsActive && !IsPaused;

    public bool IsComplete { get; private set; }

    /// <summary>True while the manager holds the tween in its list; a finished tween leaves it after the tween step.</summary>
    internal bool IsListed { get; set; }

    /// <summary>True once the delay has passed and the start value has been taken.</summary>
    public bool HasStarted { get; private set; }

    public int CompletedLoops { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> (in the tween's time mode) before starting; the start value is taken then.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> passes (−1 for endless; 0 and other negatives count as 1).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == -1 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    /// <summary>Switches between unscaled and scaled time, keeping the time already played.</summary>
    public Tween SetUnscaled(bool unscaled)
    {
        if (unscaled == IsUnscaled)
        {
            return this;
        }

        double oldNow = manager.Now(IsUnscaled);
        double newNow = manager.Now(unscaled);
        startTime = newNow - (oldNow - startTime);
        pausedAt = newNow - (oldNow - pausedAt);
        IsUnscaled = unscaled;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Runs after every evaluation that changed the value, the last one included.</summary>
    public Tween OnStep(Action? action)
    {
        onStep = action;
        return this;
    }

    /// <summary>Runs once, when the last pass ends or <see cref="Complete"/> is called; never after <see cref="Kill"/>.</summary>
    public Tween OnComplete(Action? action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>Holds the value where it is; <see cref="Play"/> carries on from there.</summary>
    public void Pause()
    {
        if (!IsActive || IsPaused)
        {
            return;
        }

        IsPaused = true;
        pausedAt = manager.Now(IsUnscaled);
    }

    public void Play()
    {
        if (!IsActive || !IsPaused)
        {
            return;
        }

        startTime += manager.Now(IsUnscaled) - pausedAt;
        IsPaused = false;
    }

    /// <summary>Stops the tween where it is. Its completion runs only when <paramref name="complete"/> is true (then the value jumps to the end first).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Complete();
            return;
        }

        IsActive = false;
    }

    /// <summary>Jumps to the end value (the start value after an even number of yoyo passes) and runs the completion.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }

        EnsureStarted();
        bool backward = LoopType == LoopType.Yoyo && Loops > 0 && ((Loops - 1) & 1) == 1;
        CompletedLoops = Loops > 0 ? Loops : CompletedLoops;
        Apply(backward ? 0f : 1f);
        Finish();
    }

    /// <summary>
    /// Plays the tween again from the top, with its settings and callbacks as they are: the delay runs again and the
    /// start value is read anew from the target (unless one was given). It works on a running, paused, killed or
    /// finished tween alike, so an owner can keep one tween for an effect it plays over and over instead of making a
    /// new one each time.
    /// </summary>
    public Tween Restart()
    {
        startTime = manager.Now(IsUnscaled);
        startKnown = startGiven;
        HasStarted = false;
        IsPaused = false;
        IsComplete = false;
        CompletedLoops = 0;
        IsActive = true;
        if (!IsListed)
        {
            manager.Add(this);
        }

        return this;
    }

    /// <summary>Evaluates the tween at <paramref name="now"/> on its own clock.</summary>
    internal void Evaluate(double now)
    {
        if (!IsActive || IsPaused)
        {
            return;
        }

        if (!IsTargetAlive)
        {
            IsActive = false;
            return;
        }

        double elapsed = now - startTime - Delay;
        if (elapsed + Epsilon < 0)
        {
            return;
        }

        EnsureStarted();
        bool finished;
        float progress;
        long pass;
        if (Duration <= 0f)
        {
            finished = true;
            pass = Math.Max(0, Loops - 1);
            progress = 1f;
        }
        else
        {
            double passes = Math.Max(0, elapsed) / Duration;
            pass = (long)Math.Floor(passes + Epsilon);
            if (Loops > 0 && pass >= Loops)
            {
                finished = true;
                pass = Loops - 1;
                progress = 1f;
            }
            else
            {
                finished = false;
                progress = (float)Math.Clamp(passes - pass, 0d, 1d);
            }
        }

        if (LoopType == LoopType.Yoyo && (pass & 1) == 1)
        {
            progress = 1f - progress;
        }

        CompletedLoops = (int)Math.Min(finished ? pass + 1 : pass, int.MaxValue);
        Apply(Easing.Evaluate(Ease, progress));
        if (finished)
        {
            Finish();
        }
        else
        {
            onStep?.Invoke();
        }
    }

    /// <summary>Reads the start value from the target (skipped when it was given explicitly).</summary>
    private protected abstract void CaptureStart();

    /// <summary>Writes the value at eased progress <paramref name="t"/> (0 = start, 1 = end; may overshoot).</summary>
    private protected abstract void Apply(float t);

    /// <summary>False once the object written to is destroyed; the tween then dies quietly.</summary>
    private protected virtual bool IsTargetAlive => true;

    /// <summary>
    /// Ends a tween whose node or element is gone, playing or not: a paused or waiting tween is never evaluated, and
    /// would otherwise keep a destroyed scene alive through its target.
    /// </summary>
    internal void EndIfTargetGone()
    {
        if (IsActive && !IsTargetAlive)
        {
            IsActive = false;
        }
    }

    /// <summary>Marks the start value as given, so the target is not read when the tween starts.</summary>
    private protected void StartValueGiven()
    {
        startKnown = true;
        startGiven = true;
    }

    private void EnsureStarted()
    {
        if (HasStarted)
        {
            return;
        }

        HasStarted = true;
        if (!startKnown)
        {
            CaptureStart();
            startKnown = true;
        }
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        onStep?.Invoke();
        onComplete?.Invoke();
    }
}
