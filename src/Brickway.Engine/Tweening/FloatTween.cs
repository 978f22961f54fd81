/*
 * Tweens a float by blending from a start to an end value and passing each result to a setter.
 */
namespace Brickway.Engine.Tweening;

/// <summary>A number written through a setter: alpha, fill, a counter, anything with a getter and a setter.</summary>
internal sealed class FloatTween : Tween
{
    private readonly Func<float>? getter;
    private readonly Action<float> setter;
    private float start;
    private float end;

    public FloatTween(TweenManager manager, Func<float>? getter, Action<float> setter, float end, float duration, object? target)
        : base(manager, duration, target)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
    }

    public override void ChangeStartValue(float start)
    {
        this.start = start;
        StartValueGiven();
    }

    public override void ChangeEndValue(float end) => this.end = end;

    /// <summary>
    /// Without a getter the start stays as ChangeStartValue left it, or 0.
    /// </summary>
    private protected override void CaptureStart() => start = getter is null ? start : getter();

    /// <summary>
    /// Progress is not clamped here: from 10 to 20, 0.25 gives 12.5 and 1.1 gives 21, so
    /// overshooting eases work.
    /// </summary>
    private protected override void Apply(float t) => setter(start + ((end - start) * t));
}
