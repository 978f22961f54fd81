using System.Numerics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;

namespace Brickway.Game.Content;

/// <summary>Small helpers the content recipes share to put meshes and interface elements together.</summary>
public static class NodeBuilder
{
    public static SceneNode Mesh(SceneNode parent, string name, MeshKind kind, Vector3 position, Vector3 scale, Color color)
    {
        SceneNode node = parent.CreateChild(name);
        Place(node, kind, position, scale, color);
        return node;
    }

    public static SceneNode Mesh(Scene scene, string name, MeshKind kind, Vector3 position, Vector3 scale, Color color)
    {
        SceneNode node = scene.CreateNode(name);
        Place(node, kind, position, scale, color);
        return node;
    }

    /// <summary>An interface element with a layout rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform Element(SceneNode parent, string name)
    {
        SceneNode node = parent.CreateChild(name);
        return node.AddComponent<RectTransform>();
    }

    public static UIImage Image(SceneNode parent, string name, Color color, ImageShape shape = ImageShape.Rectangle)
    {
        RectTransform rect = Element(parent, name);
        UIImage image = rect.Node.AddComponent<UIImage>();
        image.Color = color;
        image.Shape = shape;
        return image;
    }

    public static UIText Text(SceneNode parent, string name, string text, float size, Color color)
    {
        RectTransform rect = Element(parent, name);
        UIText label = rect.Node.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    private static void Place(SceneNode node, MeshKind kind, Vector3 position, Vector3 scale, Color color)
    {
        node.LocalPosition = position;
        node.LocalScale = scale;
        MeshRenderer renderer = node.AddComponent<MeshRenderer>();
        renderer.Kind = kind;
        renderer.Material = new Material(node.Name, color);
    }
}
