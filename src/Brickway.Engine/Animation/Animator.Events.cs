namespace Brickway.Engine.Animation;

/// <summary>Named handlers for clip events, registered by the component that owns the figure.</summary>
public sealed partial class Animator
{
    // Passes of a looping clip handled in one frame at most; a stalled frame does not replay a clip a hundred times.
    private const int MaxPassesPerFrame = 4;

    private readonly Dictionary<string, Action> handlers = new(StringComparer.Ordinal);
    private int stateChanges;

    /// <summary>Calls <paramref name="handler"/> whenever play passes an event named <paramref name="eventName"/>.</summary>
    public void RegisterEvent(string eventName, Action handler) =>
        handlers[eventName] = handlers.TryGetValue(eventName, out Action? existing) ? existing + handler : handler;

    public void UnregisterEvent(string eventName, Action handler)
    {
        if (!handlers.TryGetValue(eventName, out Action? existing))
        {
            return;
        }

        Action? rest = existing - handler;
        if (rest is null)
        {
            handlers.Remove(eventName);
        }
        else
        {
            handlers[eventName] = rest;
        }
    }

    /// <summary>Fires each event whose time play passed in (from, to] — [from, to] on a state's first frame — once per pass.</summary>
    private void FireEvents(AnimatorState current, double from, double to)
    {
        IReadOnlyList<AnimationEvent> events = current.Clip.Events;
        bool includeStart = freshState;
        freshState = false;
        if (events.Count == 0 || to < from)
        {
            return;
        }

        double length = current.Clip.Length;
        int changes = stateChanges;
        if (!current.Clip.Loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double t = events[i].Time;
                if ((t > from || (includeStart && t >= from)) && t <= to && !Fire(events[i].Name, changes))
                {
                    return;
                }
            }

            return;
        }

        long firstPass = (long)Math.Floor(from / length);
        long lastPass = Math.Min((long)Math.Floor(to / length), firstPass + MaxPassesPerFrame);
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double t = (pass * length) + events[i].Time;
                if ((t > from || (includeStart && t >= from)) && t <= to && !Fire(events[i].Name, changes))
                {
                    return;
                }
            }
        }
    }

    /// <summary>Runs the handler; false when it changed the state, so the old state's later events are dropped.</summary>
    private bool Fire(string name, int changesBefore)
    {
        if (!handlers.TryGetValue(name, out Action? handler))
        {
            if (FirstWarning(11, name))
            {
                Runtime.Log.Warning($"Animation event '{name}' on '{Node.Name}' has no handler.");
            }

            return true;
        }

        if (Runtime.RethrowHandlerExceptions)
        {
            handler();
        }
        else
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                Runtime.Log.Error($"Animation event '{name}' on '{Node.Name}' failed: {ex}");
            }
        }

        return stateChanges == changesBefore && IsActiveAndEnabled;
    }
}
