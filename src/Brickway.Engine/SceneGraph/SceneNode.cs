/*
 * Keeps the node tree of a scene and the components hung on each node, and answers searches over
 * both. Every link between nodes is made in SetParent, which keeps three things in step: the
 * parent reference, the child or root list holding the node, and the scene of the whole subtree. A
 * new node is in no list until SetParent has run, so both creation paths call it straight after
 * construction. Changes to activation, destruction and component start-up are handed to
 * Runtime.Lifecycle once the node's own state is updated, while collider and contact changes go to
 * Runtime.Physics.
 */
using Brickway.Engine.Hosting;

namespace Brickway.Engine.SceneGraph;

/// <summary>
/// An object in a scene: name, tag, layer, active flag, a place in the hierarchy, a transform and components.
/// Nodes are made by <see cref="Scene.CreateNode"/> or <see cref="CreateChild"/>, never constructed directly.
/// </summary>
public sealed partial class SceneNode
{
    /// <summary>
    /// Shared by all runtimes in the process and raised atomically; since the increment returns the
    /// new value, the first node gets id 2.
    /// </summary>
    private static int nextInstanceId = 1;

    private readonly List<SceneNode> children = new();
    private readonly List<Component> components = new();
    /// <summary>
    /// The node's own switch only; a node with this set is still inactive in the hierarchy under an
    /// inactive ancestor.
    /// </summary>
    private bool activeSelf = true;
    private int layer;

    internal SceneNode(Runtime runtime, Scene scene, string name)
    {
        Runtime = runtime;
        Scene = scene;
        Name = name;
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    public Runtime Runtime { get; }

    public Scene Scene { get; internal set; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and rendering layer, 0–31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer != value)
            {
                layer = value;
                if (ColliderCount > 0)
                {
                    Runtime.Physics.Touched(this);
                }
            }
        }
    }

    /// <summary>Enabled colliders on this node: physics hears when the node moves.</summary>
    internal int ColliderCount { get; set; }

    /// <summary>Components here that hear contacts, enabled or not: physics tracks a touching pair only for them.</summary>
    internal int ContactHandlerCount { get; set; }

    public int InstanceId { get; }

    public SceneNode? Parent { get; private set; }

    public IReadOnlyList<SceneNode> Children => children;

    public int ChildCount => children.Count;

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this node, every ancestor and its scene are active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool PendingDestroy { get; set; }

    /// <summary>True when the node survives single-mode scene loads.</summary>
    public bool KeptAcrossLoads => Scene.IsPersistent;

    /// <summary>The alive test: false for none and for destroyed nodes.</summary>
    public static bool Alive(SceneNode? node) => node is not null && !node.IsDestroyed && !node.PendingDestroy;

    public SceneNode CreateChild(string name)
    {
        SceneNode child = Scene.CreateNodeUnattached(name);
        child.SetParent(this, false);
        return child;
    }

    public SceneNode GetChild(int index) => children[index];

    /// <summary>Finds a direct child by name, or a descendant when the name is a path such as "Arm/Hand".</summary>
    public SceneNode? Find(string path)
    {
        // Walks the path a segment at a time without cutting it into strings.
        SceneNode current = this;
        // For "Arm/Hand" the first pass has slash = 3, matches "Arm" and leaves "Hand"; the second
        // has slash = -1 and returns the match. Only the first sibling of a given name is
        // followed, so a second "Arm" that holds the "Hand" is not tried. An empty segment, as
        // after a trailing slash, matches only a child whose name is empty.
        ReadOnlySpan<char> rest = path;
        while (true)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> part = slash < 0 ? rest : rest[..slash];
            SceneNode? next = null;
            foreach (SceneNode child in current.children)
            {
                if (part.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
            if (slash < 0)
            {
                return current;
            }

            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Finds a descendant (depth first) by name.</summary>
    public SceneNode? FindDeep(string name)
    {
        // Each child is tested before its own subtree, and a subtree is finished before the next
        // sibling. The node the search starts from is not tested itself.
        foreach (SceneNode child in children)
        {
            if (child.Name == name)
            {
                return child;
            }

            SceneNode? found = child.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public int GetSiblingIndex() => Parent is null ? Scene.RootIndexOf(this) : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        List<SceneNode> list = Parent is null ? Scene.RootList : Parent.children;
        // The index counts positions after the node is taken out: in A, B, C, moving A to 2 leaves
        // B, C and inserts at the end, giving B, C, A. Clamping after the removal is what lets
        // int.MaxValue mean last.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves the node under <paramref name="parent"/> (none = a root of its scene).</summary>
    public void SetParent(SceneNode? parent, bool worldPositionStays = true)
    {
        // A new node already has a null Parent, so equality alone would skip its first attachment;
        // the root list check lets it through to be added.
        if (parent == Parent && (parent is not null || Scene.RootList.Contains(this)))
        {
            return;
        }

        // The walk starts at the new parent itself, so making a node its own parent is refused
        // too. It runs before anything is changed, so a throw leaves the tree intact.
        for (SceneNode? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
            }
        }

        // Read before relinking, because these values are worked out through the current Parent
        // chain.
        System.Numerics.Vector3 worldPos = Position;
        System.Numerics.Quaternion worldRot = Rotation;
        System.Numerics.Vector3 worldScale = LossyScale;

        if (Parent is not null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            // Must happen while Scene is still the old one, as MoveToScene below changes which
            // root list this reaches. For a node not yet attached it removes nothing.
            Scene.RootList.Remove(this);
        }

        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            if (parent.Scene != Scene)
            {
                MoveToScene(parent.Scene);
            }
        }
        else
        {
            Scene.RootList.Add(this);
        }

        if (worldPositionStays)
        {
            // Each setter converts the saved world value into local terms of the new parent. Scale
            // is divided axis by axis, so under rotated, unevenly scaled parents the shape may not
            // be matched exactly.
            Position = worldPos;
            Rotation = worldRot;
            SetLossyScale(worldScale);
        }
        else
        {
            // The local values stay as they are, but they now mean another place in the world, so
            // cached matrices here and below are stale.
            MarkTransformDirty();
        }

        Runtime.Lifecycle.RefreshActivation(this);
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        activeSelf = value;
        Runtime.Lifecycle.RefreshActivation(this);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    /// <summary>Adds a component built elsewhere (for components that need constructor arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        AttachComponent(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in components)
        {
            // T may be an interface as well as a component type. The first match in order of
            // adding wins, and a component with only PendingDestroy set still counts.
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        // Matches are appended; the list is not cleared, which GetComponentsInChildren relies on
        // to gather a whole subtree into one list.
        foreach (Component c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>This node's component of type T, or the first found in its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            T? own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }

        foreach (SceneNode child in children)
        {
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            GetComponents(results);
        }

        foreach (SceneNode child in children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts at this node and takes no account of whether nodes are active.
        for (SceneNode? n = this; n is not null; n = n.Parent)
        {
            T? found = n.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys this node and its subtree at the end of the frame.</summary>
    public void Destroy() => Runtime.Lifecycle.QueueDestroy(this);

    public override string ToString() => Name;

    internal List<SceneNode> ChildList => children;

    internal List<Component> ComponentList => components;

    /// <summary>
    /// Leaves ActiveInHierarchy untouched, unlike SetActive, so the caller has to see to
    /// activation.
    /// </summary>
    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    internal void MoveToScene(Scene scene)
    {
        // Changes only the Scene references of the subtree; the root lists are the caller's to
        // update.
        Scene = scene;
        foreach (SceneNode child in children)
        {
            child.MoveToScene(scene);
        }
    }

    private void AttachComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed node '{Name}'.");
        }

        if (component.Node is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Node.Name}'.");
        }

        // Set before the calls below, because a component reaches its Runtime through Node.
        component.Node = this;
        components.Add(component);
        if (component is Physics.IContactHandler)
        {
            ContactHandlerCount++;
            Runtime.Physics.ContactHandlersChanged(this);
        }

        Runtime.Lifecycle.ComponentAdded(component);
    }
}
