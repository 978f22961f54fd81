namespace Brickway.Engine.SceneGraph;

/// <summary>
/// Components of one kind that add themselves when enabled and leave when disabled; walked in the order they joined,
/// without allocating. Joining and leaving take constant time however many there are (a race enables and disables
/// hundreds of renderers among a thousand): a leaver leaves a hole, and the holes are closed up before the set is next
/// walked or indexed. A component is in one set at most.
/// </summary>
public sealed class ComponentSet<T>
    where T : Component
{
    private readonly List<T?> items = new();
    private int holes;

    /// <summary>Bumped on every add and remove, so readers can cache what they derive from the set.</summary>
    public int Version { get; private set; }

    public int Count => items.Count - holes;

    public T this[int index]
    {
        get
        {
            Close();
            return items[index]!;
        }
    }

    /// <summary>Walks the set; like a list's, the walk fails if the set changes under it.</summary>
    public Enumerator GetEnumerator()
    {
        Close();
        return new Enumerator(this);
    }

    public void Add(T item)
    {
        if (ReferenceEquals(item.MemberOf, this))
        {
            return;
        }

        if (item.MemberOf is not null)
        {
            throw new InvalidOperationException($"{item.GetType().Name} on '{item.Node.Name}' is in another set already.");
        }

        item.MemberOf = this;
        item.SetSlot = items.Count;
        items.Add(item);
        Version++;
    }

    public void Remove(T item)
    {
        if (!ReferenceEquals(item.MemberOf, this))
        {
            return;
        }

        items[item.SetSlot] = null;
        item.MemberOf = null;
        holes++;
        Version++;
        if (holes > 32 && holes > items.Count / 2)
        {
            Close();
        }
    }

    /// <summary>Closes up the holes, keeping the order.</summary>
    private void Close()
    {
        if (holes == 0)
        {
            return;
        }

        int to = 0;
        for (int from = 0; from < items.Count; from++)
        {
            T? item = items[from];
            if (item is not null)
            {
                item.SetSlot = to;
                items[to++] = item;
            }
        }

        items.RemoveRange(to, items.Count - to);
        holes = 0;
    }

    public struct Enumerator
    {
        private readonly ComponentSet<T> set;
        private readonly int version;
        private int index;

        internal Enumerator(ComponentSet<T> set)
        {
            this.set = set;
            version = set.Version;
            index = -1;
        }

        public readonly T Current => set.items[index]!;

        public bool MoveNext()
        {
            if (version != set.Version)
            {
                throw new InvalidOperationException("The set changed while it was being walked.");
            }

            return ++index < set.items.Count;
        }
    }
}
