using System.Numerics;

namespace Brickway.Engine.Tweening;

/// <summary>Setting and re-aiming a tween's start and end values. Each kind of tween accepts the values of its kind.</summary>
public abstract partial class Tween
{
    /// <summary>Starts from <paramref name="start"/> instead of the target's value when the tween starts.</summary>
    public Tween From(float start)
    {
        ChangeStartValue(start);
        return this;
    }

    public Tween From(Vector3 start)
    {
        ChangeStartValue(start);
        return this;
    }

    public Tween From(Vector2 start) => From(new Vector3(start, 0f));

    /// <summary>
    /// Re-aims a running tween: it goes on from the same point in its timeline between the new values. Giving the start
    /// before the tween starts means the target is not read.
    /// </summary>
    public void ChangeValues(float start, float end)
    {
        ChangeStartValue(start);
        ChangeEndValue(end);
    }

    public void ChangeValues(Vector3 start, Vector3 end)
    {
        ChangeStartValue(start);
        ChangeEndValue(end);
    }

    public void ChangeValues(Vector2 start, Vector2 end) => ChangeValues(new Vector3(start, 0f), new Vector3(end, 0f));

    public virtual void ChangeStartValue(float start) => throw WrongKind("a number");

    public virtual void ChangeEndValue(float end) => throw WrongKind("a number");

    public virtual void ChangeStartValue(Vector3 start) => throw WrongKind("a vector");

    public virtual void ChangeEndValue(Vector3 end) => throw WrongKind("a vector");

    private InvalidOperationException WrongKind(string kind) => new($"A {GetType().Name} does not tween {kind}.");
}
