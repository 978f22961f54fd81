namespace Brickway.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another. It is taken when all its conditions hold: triggers set, bools
/// equal, and — with an exit time — the state has played that far. A transition with no condition waits for the end of
/// the clip. Taking it clears the triggers it tested and cross-fades into the new state.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The cross-fade used unless a transition says otherwise: short enough to keep a swing snappy.</summary>
    public const float DefaultFade = 0.1f;

    private readonly AnimatorController controller;
    private readonly List<TransitionCondition> conditions = new();

    internal AnimatorTransition(AnimatorController controller, int from, int to)
    {
        this.controller = controller;
        From = from;
        To = to;
    }

    /// <summary>Source state index, or −1 for a transition from any state.</summary>
    internal int From { get; }

    internal int To { get; }

    internal bool HasExitTime { get; private set; }

    internal float ExitTime { get; private set; }

    internal float Fade { get; private set; } = DefaultFade;

    /// <summary>Whether the transition may restart the state it leaves. Only from-any-state transitions on a trigger may.</summary>
    internal bool AllowsSelf => From < 0 && HasTrigger;

    internal bool HasTrigger { get; private set; }

    internal List<TransitionCondition> Conditions => conditions;

    public AnimatorTransition WhenTrigger(string trigger)
    {
        conditions.Add(new TransitionCondition(controller.ParameterIndex(trigger, AnimatorParameterKind.Trigger), AnimatorParameterKind.Trigger, true));
        HasTrigger = true;
        return this;
    }

    public AnimatorTransition WhenBool(string parameter, bool value)
    {
        conditions.Add(new TransitionCondition(controller.ParameterIndex(parameter, AnimatorParameterKind.Bool), AnimatorParameterKind.Bool, value));
        return this;
    }

    /// <summary>Waits until the state has played <paramref name="normalizedTime"/> of its clip (1 = the end; counts across loops).</summary>
    public AnimatorTransition AtEnd(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithFade(float seconds)
    {
        Fade = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }
}
