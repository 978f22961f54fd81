namespace Brickway.Engine.SceneGraph;

/// <summary>
/// The components whose frame (or after-frame, or fixed-step) handler runs, in the order they were enabled.
/// Removal leaves a hole that is closed after the pass, so handlers may enable and disable freely while it runs;
/// a component added during a pass first runs in the next one.
/// </summary>
internal sealed class HandlerList
{
    private readonly HandlerMask kind;
    private Component?[] items = new Component?[64];
    private int holes;

    public HandlerList(HandlerMask kind) => this.kind = kind;

    public int Count { get; private set; }

    public bool Iterating { get; set; }

    public Component? this[int index] => items[index];

    public void Add(Component component)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        SetSlot(component, Count);
        items[Count++] = component;
    }

    public void Remove(Component component)
    {
        int slot = GetSlot(component);
        if (slot < 0)
        {
            return;
        }

        items[slot] = null;
        SetSlot(component, -1);
        holes++;
        if (!Iterating)
        {
            Compact();
        }
    }

    public void Compact()
    {
        if (holes == 0)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            Component? c = items[read];
            if (c is null)
            {
                continue;
            }

            items[write] = c;
            SetSlot(c, write);
            write++;
        }

        Array.Clear(items, write, Count - write);
        Count = write;
        holes = 0;
    }

    private int GetSlot(Component c) => kind switch
    {
        HandlerMask.Update => c.UpdateSlot,
        HandlerMask.LateUpdate => c.LateUpdateSlot,
        _ => c.FixedUpdateSlot,
    };

    private void SetSlot(Component c, int slot)
    {
        switch (kind)
        {
            case HandlerMask.Update:
                c.UpdateSlot = slot;
                break;
            case HandlerMask.LateUpdate:
                c.LateUpdateSlot = slot;
                break;
            default:
                c.FixedUpdateSlot = slot;
                break;
        }
    }
}
