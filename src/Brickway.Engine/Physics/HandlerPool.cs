namespace Brickway.Engine.Physics;

/// <summary>Reusable lists for collecting handlers or hits, so that a handler sending messages of its own is safe.</summary>
internal sealed class HandlerPool<T>
{
    private readonly Stack<List<T>> free = new();

    public List<T> Rent() => free.Count > 0 ? free.Pop() : new List<T>(4);

    public void Return(List<T> list)
    {
        list.Clear();
        free.Push(list);
    }
}
