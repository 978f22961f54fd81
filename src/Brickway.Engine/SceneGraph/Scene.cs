using Brickway.Engine.Hosting;

namespace Brickway.Engine.SceneGraph;

/// <summary>
/// One open scene: its root nodes and whether it is loaded. Nodes of a scene that is still being built (activation
/// held back) exist but are inactive in the hierarchy, so none of their handlers has run yet.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneNode> roots = new();

    internal Scene(Runtime runtime, string name, int buildIndex, bool persistent)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
        IsPersistent = persistent;
    }

    public Runtime Runtime { get; }

    public string Name { get; }

    /// <summary>Position in the build list, or −1 for the scene of objects kept across loads.</summary>
    public int BuildIndex { get; }

    /// <summary>True for the scene that holds the nodes kept across loads.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; }

    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<SceneNode> RootNodes => roots;

    internal List<SceneNode> RootList => roots;

    /// <summary>Creates a node at the root of this scene, or under <paramref name="parent"/>.</summary>
    public SceneNode CreateNode(string name, SceneNode? parent = null)
    {
        SceneNode node = CreateNodeUnattached(name);
        node.SetParent(parent, false);
        return node;
    }

    public SceneNode? FindRoot(string name)
    {
        foreach (SceneNode root in roots)
        {
            if (root.Name == name && SceneNode.Alive(root))
            {
                return root;
            }
        }

        return null;
    }

    public override string ToString() => Name;

    internal SceneNode CreateNodeUnattached(string name)
    {
        if (IsUnloaded)
        {
            throw new InvalidOperationException($"Scene '{Name}' is unloaded; no node can be created in it.");
        }

        return new SceneNode(Runtime, this, name);
    }

    internal int RootIndexOf(SceneNode node) => roots.IndexOf(node);
}
