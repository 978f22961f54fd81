namespace Brickway.Engine.Events;

/// <summary>
/// A parameterless event with an ordered listener list: adding a listener twice keeps one, removing an absent one is
/// harmless, and a dispatch calls each listener once in the order added. Listeners changed during a dispatch take
/// effect from the next one.
/// </summary>
public sealed class EventRelay
{
    private Action[] listeners = Array.Empty<Action>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        if (Array.IndexOf(listeners, listener) >= 0)
        {
            return;
        }

        var grown = new Action[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    public void RemoveListener(Action listener)
    {
        int index = Array.IndexOf(listeners, listener);
        if (index < 0)
        {
            return;
        }

        var shrunk = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, index);
        Array.Copy(listeners, index + 1, shrunk, index, listeners.Length - index - 1);
        listeners = shrunk;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    public void Dispatch()
    {
        Action[] current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            current[i]();
        }
    }
}
