using System.Numerics;
using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Pooling;

/// <summary>
/// Reuses objects made from templates: spawning takes a despawned instance of the template when there is one and
/// builds a new one only otherwise. A despawned object is inactive, so its components have left every registry;
/// despawning it again changes nothing. Instances destroyed with their scene are forgotten.
/// </summary>
public sealed class ObjectPool
{
    private readonly Runtime runtime;
    private readonly Dictionary<NodeTemplate, Stack<SceneNode>> free = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneNode, Entry> entries = new(ReferenceEqualityComparer.Instance);

    internal ObjectPool(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Scenes.SceneUnloaded += _ => ForgetDestroyed();
    }

    /// <summary>Instances built so far (reused ones are not counted again).</summary>
    public int CreatedCount { get; private set; }

    /// <summary>
    /// An instance of <paramref name="template"/> at the world <paramref name="position"/> and <paramref name="rotation"/>,
    /// under <paramref name="parent"/> or at a root of the active scene. It is placed before it is activated, so its
    /// enable handlers see where it is.
    /// </summary>
    public SceneNode Spawn(NodeTemplate template, Vector3 position, Quaternion rotation, SceneNode? parent = null)
    {
        SceneNode? node = TakeFree(template);
        if (node is null)
        {
            Scene scene = parent?.Scene ?? runtime.Scenes.ActiveOrPersistent;
            node = template.Instantiate(scene, parent, active: false);
            entries[node] = new Entry(template);
            CreatedCount++;
        }
        else
        {
            entries[node].Despawned = false;
            if (node.Parent != parent)
            {
                node.SetParent(parent, false);
            }
        }

        node.SetPositionAndRotation(position, rotation);
        node.SetActive(true);
        return node;
    }

    /// <summary>Spawns and returns the instance's component of type T (the template must give its root one).</summary>
    public T Spawn<T>(NodeTemplate template, Vector3 position, Quaternion rotation, SceneNode? parent = null)
        where T : class
    {
        SceneNode node = Spawn(template, position, rotation, parent);
        return node.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{template.Name}' has no {typeof(T).Name} on its root.");
    }

    /// <summary>Returns an object to the pool. Objects that did not come from the pool are only hidden.</summary>
    public void Despawn(SceneNode? node)
    {
        if (!SceneNode.Alive(node))
        {
            return;
        }

        if (!entries.TryGetValue(node!, out Entry? entry))
        {
            runtime.Log.Warning($"'{node!.Name}' did not come from the pool; it was hidden instead.");
            node!.SetActive(false);
            return;
        }

        if (entry.Despawned)
        {
            return;
        }

        entry.Despawned = true;
        node!.SetActive(false);
        if (!free.TryGetValue(entry.Template, out Stack<SceneNode>? stack))
        {
            stack = new Stack<SceneNode>();
            free[entry.Template] = stack;
        }

        stack.Push(node);
    }

    public void Despawn(Component? component) => Despawn(component?.Node);

    /// <summary>True for a pooled object that is currently out of play.</summary>
    public bool IsDespawned(SceneNode node) => entries.TryGetValue(node, out Entry? entry) && entry.Despawned;

    /// <summary>Despawned instances of the template ready for reuse.</summary>
    public int CountFree(NodeTemplate template)
    {
        if (!free.TryGetValue(template, out Stack<SceneNode>? stack))
        {
            return 0;
        }

        int n = 0;
        foreach (SceneNode node in stack)
        {
            n += SceneNode.Alive(node) ? 1 : 0;
        }

        return n;
    }

    /// <summary>Builds instances ahead of need so the first spawns of a race do not build.</summary>
    public void Prewarm(NodeTemplate template, int count, SceneNode? parent = null)
    {
        var made = new List<SceneNode>(count);
        for (int i = 0; i < count; i++)
        {
            Scene scene = parent?.Scene ?? runtime.Scenes.ActiveOrPersistent;
            SceneNode node = template.Instantiate(scene, parent, active: false);
            entries[node] = new Entry(template) { Despawned = true };
            CreatedCount++;
            made.Add(node);
        }

        if (!free.TryGetValue(template, out Stack<SceneNode>? stack))
        {
            stack = new Stack<SceneNode>();
            free[template] = stack;
        }

        foreach (SceneNode node in made)
        {
            stack.Push(node);
        }
    }

    /// <summary>
    /// Builds instances until at least <paramref name="freeCount"/> of the template wait in the pool; what is already
    /// there counts, so calling it at every level build grows the pool once and then builds nothing.
    /// </summary>
    public void Reserve(NodeTemplate template, int freeCount, SceneNode? parent = null)
    {
        int lacking = freeCount - CountFree(template);
        if (lacking > 0)
        {
            Prewarm(template, lacking, parent);
        }
    }

    private SceneNode? TakeFree(NodeTemplate template)
    {
        if (!free.TryGetValue(template, out Stack<SceneNode>? stack))
        {
            return null;
        }

        while (stack.Count > 0)
        {
            SceneNode node = stack.Pop();
            if (SceneNode.Alive(node))
            {
                return node;
            }

            entries.Remove(node);
        }

        return null;
    }

    private void ForgetDestroyed()
    {
        List<SceneNode>? dead = null;
        foreach (SceneNode node in entries.Keys)
        {
            if (!SceneNode.Alive(node))
            {
                (dead ??= new List<SceneNode>()).Add(node);
            }
        }

        if (dead is null)
        {
            return;
        }

        foreach (SceneNode node in dead)
        {
            entries.Remove(node);
        }

        foreach (Stack<SceneNode> stack in free.Values)
        {
            SceneNode[] alive = stack.Where(SceneNode.Alive).Reverse().ToArray();
            stack.Clear();
            foreach (SceneNode node in alive)
            {
                stack.Push(node);
            }
        }
    }

    private sealed class Entry
    {
        public Entry(NodeTemplate template) => Template = template;

        public NodeTemplate Template { get; }

        public bool Despawned { get; set; }
    }
}
