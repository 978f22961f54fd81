namespace Brickway.Engine.Animation;

/// <summary>
/// The shared description of how a figure animates: parameters, states with their clips, and transitions. Many
/// animators use one controller; each keeps its own state and parameter values. The first state added is the one an
/// animator starts in.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    private readonly List<(string Name, AnimatorParameterKind Kind, bool Initial)> parameters = new();
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> anyState = new();
    private ControllerLayout? layout;

    public IReadOnlyList<AnimatorState> States => states;

    public int DefaultState { get; private set; }

    public int ParameterCount => parameters.Count;

    internal List<AnimatorTransition> AnyStateTransitions => anyState;

    public AnimatorController Bool(string name, bool initial = false) => AddParameter(name, AnimatorParameterKind.Bool, initial);

    public AnimatorController Trigger(string name) => AddParameter(name, AnimatorParameterKind.Trigger, false);

    public AnimatorState State(string name, AnimationClip clip)
    {
        if (stateIndex.ContainsKey(name))
        {
            throw new ArgumentException($"State '{name}' already exists.", nameof(name));
        }

        var state = new AnimatorState(name, clip, states.Count);
        stateIndex[name] = states.Count;
        states.Add(state);
        layout = null;
        return state;
    }

    public void SetDefaultState(string name) => DefaultState = StateIndex(name);

    public AnimatorTransition Transition(string from, string to)
    {
        var transition = new AnimatorTransition(this, StateIndex(from), StateIndex(to));
        states[transition.From].Transitions.Add(transition);
        return transition;
    }

    /// <summary>A transition taken from whatever state plays (checked before the current state's own).</summary>
    public AnimatorTransition AnyStateTransition(string to)
    {
        var transition = new AnimatorTransition(this, -1, StateIndex(to));
        anyState.Add(transition);
        return transition;
    }

    /// <summary>The index of a state, or −1.</summary>
    public int FindState(string name) => stateIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>The index of a parameter, or −1.</summary>
    public int FindParameter(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    public AnimatorParameterKind ParameterKind(int index) => parameters[index].Kind;

    internal bool ParameterInitial(int index) => parameters[index].Initial;

    internal int ParameterIndex(string name, AnimatorParameterKind kind)
    {
        if (!parameterIndex.TryGetValue(name, out int i))
        {
            throw new ArgumentException($"No parameter '{name}': declare it before the transitions that test it.", nameof(name));
        }

        if (parameters[i].Kind != kind)
        {
            throw new ArgumentException($"Parameter '{name}' is a {parameters[i].Kind}, not a {kind}.", nameof(name));
        }

        return i;
    }

    /// <summary>The animated properties of all clips and, per state, which track of its clip drives each (built once, shared).</summary>
    internal ControllerLayout Layout => layout ??= new ControllerLayout(states);

    private int StateIndex(string name) =>
        stateIndex.TryGetValue(name, out int i) ? i : throw new ArgumentException($"No state '{name}'.", nameof(name));

    private AnimatorController AddParameter(string name, AnimatorParameterKind kind, bool initial)
    {
        if (parameterIndex.ContainsKey(name))
        {
            throw new ArgumentException($"Parameter '{name}' already exists.", nameof(name));
        }

        parameterIndex[name] = parameters.Count;
        parameters.Add((name, kind, initial));
        return this;
    }
}
