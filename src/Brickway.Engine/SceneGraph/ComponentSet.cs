namespace Brickway.Engine.SceneGraph;

/// <summary>Components of one kind that add themselves when enabled and leave when disabled; walked without allocating.</summary>
public sealed class ComponentSet<T>
    where T : Component
{
    private readonly List<T> items = new();

    /// <summary>Bumped on every add and remove, so readers can cache what they derive from the set.</summary>
    public int Version { get; private set; }

    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    public void Add(T item)
    {
        if (!items.Contains(item))
        {
            items.Add(item);
            Version++;
        }
    }

    public void Remove(T item)
    {
        if (items.Remove(item))
        {
            Version++;
        }
    }
}
