namespace Brickway.Engine.Hosting;

/// <summary>
/// Which runtime is running on this thread, and the state its game keeps for it. Game code that is reached through a
/// static name (a manager's instance, a screen's, a flag of the match) keeps what it holds here, in the runtime, so
/// two runtimes can live side by side in one process — each test, each simulated race — and a new runtime starts
/// clean without anything being reset.
/// </summary>
public sealed partial class Runtime
{
    // One runtime runs on a thread at a time: it becomes this thread's when it is made, and again whenever a frame
    // starts or it shuts down, so a host or test stepping two runtimes in turn always works against the one it steps.
    [ThreadStatic]
    private static Runtime? current;

    private object?[] states = new object?[16];

    /// <summary>The runtime that was made, stepped or shut down last on this thread; none on a thread that has run none.</summary>
    public static Runtime? Current => current;

    /// <summary>
    /// This runtime's one <typeparamref name="T"/>, made the first time it is asked for. The type is the key: keep it
    /// private to whoever owns the state.
    /// </summary>
    public T State<T>()
        where T : class, new()
    {
        int slot = StateSlot<T>.Index;
        object?[] all = states;
        if ((uint)slot < (uint)all.Length && all[slot] is T found)
        {
            return found;
        }

        return NewState<T>(slot);
    }

    private T NewState<T>(int slot)
        where T : class, new()
    {
        if (slot >= states.Length)
        {
            Array.Resize(ref states, Math.Max(slot + 1, states.Length * 2));
        }

        var made = new T();
        states[slot] = made;
        return made;
    }

    private static class StateSlot<T>
    {
        internal static readonly int Index = StateSlots.Next();
    }
}

/// <summary>Hands out the slot of each kind of per-runtime state, once per kind and process.</summary>
internal static class StateSlots
{
    private static int count;

    internal static int Next() => Interlocked.Increment(ref count) - 1;
}
