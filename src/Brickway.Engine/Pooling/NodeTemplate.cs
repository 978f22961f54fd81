using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Pooling;

/// <summary>
/// A recipe for a node tree: making an instance creates a node with the template's name and runs the recipe on it.
/// The recipe runs while the node is inactive, so no handler sees a half-built object.
/// </summary>
public sealed class NodeTemplate
{
    private readonly Action<SceneNode> build;

    public NodeTemplate(string name, Action<SceneNode> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Builds an instance under <paramref name="parent"/> (or at a root of <paramref name="scene"/>), active unless asked otherwise.</summary>
    public SceneNode Instantiate(Scene scene, SceneNode? parent = null, bool active = true)
    {
        SceneNode node = scene.CreateNode(Name, parent);
        node.SetActive(false);
        build(node);
        if (active)
        {
            node.SetActive(true);
        }

        return node;
    }
}
