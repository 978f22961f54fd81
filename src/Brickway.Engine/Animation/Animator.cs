using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the node's child parts. Advanced once a frame in the animation step
/// (after routines, before tweens): the current state's time moves on, its events fire, at most one transition is
/// taken, and the parts are posed, cross-fading for a moment after a change. Parts no clip of the current state keys
/// return to the pose they had when the animator bound them.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? controller;
    private bool[] values = Array.Empty<bool>();
    private HashSet<(int Kind, string Name)>? warned;
    private int state = -1;
    private double stateTime;
    private bool freshState;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Unbind();
            state = -1;
            values = value is null ? Array.Empty<bool>() : new bool[value.ParameterCount];
            for (int i = 0; i < values.Length; i++)
            {
                values[i] = value!.ParameterInitial(i);
            }
        }
    }

    /// <summary>Multiplies the play speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState => controller is not null && state >= 0 ? controller.States[state] : null;

    public string CurrentStateName => CurrentState?.Name ?? string.Empty;

    /// <summary>Seconds of clip time played in the current state (growing across loops).</summary>
    public float StateTime => (float)stateTime;

    /// <summary>Play time of the current state in clip lengths: 0.5 half-way through the first pass, 2 after two loops.</summary>
    public float NormalizedTime => CurrentState is { } s ? (float)(stateTime / s.Clip.Length) : 0f;

    public bool IsInTransition => fading;

    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, AnimatorParameterKind.Bool);
        if (i >= 0)
        {
            values[i] = value;
        }
    }

    public bool GetBool(string name)
    {
        int i = Parameter(name, AnimatorParameterKind.Bool);
        return i >= 0 && values[i];
    }

    public void SetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterKind.Trigger);
        if (i >= 0)
        {
            values[i] = true;
        }
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterKind.Trigger);
        if (i >= 0)
        {
            values[i] = false;
        }
    }

    /// <summary>True while the trigger waits for a transition to take it.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Parameter(name, AnimatorParameterKind.Trigger);
        return i >= 0 && values[i];
    }

    /// <summary>Switches to the state at once, from its start, without a cross-fade.</summary>
    public void Play(string stateName) => Enter(StateNamed(stateName), 0f);

    /// <summary>Switches to the state from its start, blending from the current pose over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds) => Enter(StateNamed(stateName), seconds);

    /// <summary>Seconds a <see cref="Restart"/> blends from the pose the parts have into the default state's.</summary>
    public const float RestartFade = 0.15f;

    /// <summary>
    /// As a new animator: its parameters at their initial values and the default state from its start. The parts
    /// blend into it from where they are, so nothing jumps (and nothing moves while game time stands still).
    /// </summary>
    public void Restart()
    {
        if (controller is null || controller.States.Count == 0)
        {
            return;
        }

        for (int i = 0; i < values.Length; i++)
        {
            values[i] = controller.ParameterInitial(i);
        }

        Enter(controller.DefaultState, RestartFade);
    }

    protected override void OnEnable() => Runtime.Animators.Add(this);

    protected override void OnDisable() => Runtime.Animators.Remove(this);

    /// <summary>One frame of play: time, events, at most one transition, pose.</summary>
    internal void Advance(float deltaTime)
    {
        if (controller is null || controller.States.Count == 0)
        {
            return;
        }

        // Parts are found only to be posed.
        if (!Runtime.Unseen)
        {
            EnsureBound();
        }

        if (state < 0)
        {
            Enter(controller.DefaultState, 0f);
        }

        float step = deltaTime * Speed;
        AnimatorState current = controller.States[state];
        double previous = stateTime;
        stateTime += step * current.Speed;
        FireEvents(current, previous, stateTime);
        TakeTransition();
        AdvanceFade(step);
        if (!Runtime.Unseen)
        {
            ApplyPose();
        }
    }

    private void TakeTransition()
    {
        if (controller is null || state < 0)
        {
            return;
        }

        List<AnimatorTransition> any = controller.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            if (TryTake(any[i]))
            {
                return;
            }
        }

        List<AnimatorTransition> own = controller.States[state].Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (TryTake(own[i]))
            {
                return;
            }
        }
    }

    private bool TryTake(AnimatorTransition t)
    {
        if (t.To == state && !t.AllowsSelf)
        {
            return false;
        }

        List<TransitionCondition> conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            if (values[conditions[i].Parameter] != conditions[i].Value)
            {
                return false;
            }
        }

        bool waitsForEnd = t.HasExitTime || conditions.Count == 0;
        if (waitsForEnd && NormalizedTime + 1e-5f < (t.HasExitTime ? t.ExitTime : 1f))
        {
            return false;
        }

        for (int i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].Kind == AnimatorParameterKind.Trigger)
            {
                values[conditions[i].Parameter] = false;
            }
        }

        Enter(t.To, t.Fade);
        return true;
    }

    private void Enter(int index, float fade)
    {
        if (controller is null || index < 0)
        {
            return;
        }

        if (fade > 0f && state >= 0)
        {
            BeginFade(fade);
        }
        else
        {
            fading = false;
        }

        state = index;
        stateTime = 0;
        freshState = true;
        stateChanges++;
    }

    private int StateNamed(string name)
    {
        int i = controller?.FindState(name) ?? -1;
        if (i < 0 && FirstWarning(0, name))
        {
            Runtime.Log.Warning($"Animator on '{Node.Name}' has no state '{name}'.");
        }

        return i;
    }

    private int Parameter(string name, AnimatorParameterKind kind)
    {
        int i = controller?.FindParameter(name) ?? -1;
        if (i < 0 || controller!.ParameterKind(i) != kind)
        {
            if (FirstWarning(1 + (int)kind, name))
            {
                Runtime.Log.Warning($"Animator on '{Node.Name}' has no {kind} parameter '{name}'.");
            }

            return -1;
        }

        return i;
    }

    /// <summary>True the first time a missing name of a kind is met, so a call made every frame warns once and allocates nothing after.</summary>
    private bool FirstWarning(int kind, string name)
    {
        warned ??= new HashSet<(int Kind, string Name)>();
        return warned.Add((kind, name));
    }
}
