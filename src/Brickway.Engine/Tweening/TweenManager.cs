using System.Numerics;
using Brickway.Engine.Hosting;

namespace Brickway.Engine.Tweening;

/// <summary>
/// The runtime's tweens. They advance once a frame, after animation and before navigation, on two clocks: scaled game
/// time and unscaled time. Project-wide defaults for the ease and the time mode apply to tweens made afterwards.
/// </summary>
public sealed class TweenManager
{
    private readonly Runtime? runtime;
    private readonly List<Tween> tweens = new();
    private double scaledNow;
    private double unscaledNow;

    internal TweenManager(Runtime? runtime) => this.runtime = runtime;

    /// <summary>The ease of tweens that name none. Out-quad: a quick start that settles softly.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>When true, tweens made from now on ignore the time scale (a global switch that stays set).</summary>
    public bool DefaultUnscaled { get; set; }

    /// <summary>Tweens still running or waiting for their delay (paused ones included).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++)
            {
                if (tweens[i].IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Animates any number from its getter's value to <paramref name="end"/>.</summary>
    public Tween Float(Func<float> getter, Action<float> setter, float end, float duration) =>
        new FloatTween(this, getter, setter, end, duration, null);

    /// <summary>Animates a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter)
    {
        var tween = new FloatTween(this, null, setter, to, duration, null);
        tween.ChangeStartValue(from);
        return tween;
    }

    public Tween Vector(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        VectorTween.Custom(this, getter, setter, end, duration);

    /// <summary>Kills every active tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween t = tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    public int Pause(object target)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween t = tweens[i];
            if (t.IsPlaying && ReferenceEquals(t.Target, target))
            {
                t.Pause();
                n++;
            }
        }

        return n;
    }

    public int Play(object target)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween t = tweens[i];
            if (t.IsActive && t.IsPaused && ReferenceEquals(t.Target, target))
            {
                t.Play();
                n++;
            }
        }

        return n;
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween t = tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            tweens[i].Kill(complete);
        }
    }

    /// <summary>
    /// Evaluates every tween at the given clock readings (seconds of scaled and unscaled time). The frame loop calls it
    /// through <see cref="Step"/>; tests may drive it with a clock of their own. Tweens made while this runs are
    /// first evaluated in the next call.
    /// </summary>
    public void Update(double scaledTime, double unscaledTime)
    {
        scaledNow = scaledTime;
        unscaledNow = unscaledTime;
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = tweens[i];
            if (t.IsPlaying)
            {
                Evaluate(t);
            }
        }

        // Drop the finished ones, keeping the order of the rest (it is the order they are evaluated in).
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween t = tweens[i];
            t.EndIfTargetGone();
            if (t.IsActive)
            {
                tweens[kept++] = t;
            }
            else
            {
                t.IsListed = false;
            }
        }

        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    internal void Step(float deltaTime, float unscaledDeltaTime) => Update(scaledNow + deltaTime, unscaledNow + unscaledDeltaTime);

    internal double Now(bool unscaled) => unscaled ? unscaledNow : scaledNow;

    /// <summary>Sets the tweens' clock (between frames, to repeat another run to the bit); running tweens keep their start.</summary>
    internal void SetClock(double scaled, double unscaled)
    {
        scaledNow = scaled;
        unscaledNow = unscaled;
    }

    internal void Add(Tween tween)
    {
        tween.IsListed = true;
        tweens.Add(tween);
    }

    private void Evaluate(Tween t)
    {
        if (runtime is null || runtime.RethrowHandlerExceptions)
        {
            t.Evaluate(t.IsUnscaled ? unscaledNow : scaledNow);
            return;
        }

        try
        {
            t.Evaluate(t.IsUnscaled ? unscaledNow : scaledNow);
        }
        catch (Exception ex)
        {
            t.Kill();
            runtime.Log.Error($"A tween of {t.Target?.ToString() ?? "(no target)"} failed and was killed: {ex}");
        }
    }
}
