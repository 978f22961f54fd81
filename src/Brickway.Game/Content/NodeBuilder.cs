/*
 * Builds the nodes that scenes and screens are made of, along two paths. World meshes go through
 * Place, which sets the transform before attaching a renderer and material. Interface elements are
 * delegated to UIElements, and Button and Icon then layer their components and settings on top of
 * the Image and Text helpers here.
 */
using System.Numerics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.UI;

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

    /// <summary>
    /// Starts the node from the scene instead of under a parent; the rest is the same as the other
    /// overload.
    /// </summary>
    public static SceneNode Mesh(Scene scene, string name, MeshKind kind, Vector3 position, Vector3 scale, Color color)
    {
        SceneNode node = scene.CreateNode(name);
        Place(node, kind, position, scale, color);
        return node;
    }

    /// <summary>An interface element with a layout rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform Element(SceneNode parent, string name) => UIElements.Element(parent, name);

    public static UIImage Image(SceneNode parent, string name, Color color, ImageShape shape = ImageShape.Rectangle) =>
        UIElements.Image(parent, name, color, shape);

    public static UIText Text(SceneNode parent, string name, string text, float size, Color color) =>
        UIElements.Text(parent, name, text, size, color);

    /// <summary>A rounded, shadowed button with a white caption.</summary>
    public static Button Button(SceneNode parent, string name, string caption, Color color, float fontSize = 54f)
    {
        UIImage body = Image(parent, name, color, ImageShape.RoundedRectangle);
        body.CornerRadius = 36f;
        body.Gradient = GradientDirection.Vertical;
        // The second gradient colour is derived from the first, so any colour passed in gets
        // matching shading: a channel of 0.5 becomes 0.41.
        body.GradientColor = color * 0.82f;
        body.ShadowColor = Palette.Shadow;
        body.ShadowOffset = new Vector2(0f, 10f);
        // The component sits on the body's node and the caption is a child of it, so moving or
        // hiding that node takes the whole button along.
        Button button = body.Node.AddComponent<Button>();
        UIText label = Text(body.Node, "Caption", caption, fontSize, Palette.ButtonText);
        label.Node.GetComponent<RectTransform>()!.Stretch(18f);
        label.BestFit = true;
        // A long caption may shrink to half the requested size, so the default 54 goes no lower
        // than 27.
        label.MinFontSize = fontSize * 0.5f;
        // The caption covers most of the body, so it must not catch the pointer in the body's
        // place.
        label.RaycastTarget = false;
        label.Outline = Palette.ButtonTextShadow;
        return button;
    }

    /// <summary>An atlas icon at its own proportions, sized <paramref name="size"/>; it lets the pointer through.</summary>
    public static UISprite Icon(SceneNode parent, string name, string sprite, float size)
    {
        UIImage image = Image(parent, name, Color.White);
        image.RaycastTarget = false;
        image.Node.GetComponent<RectTransform>()!.SizeDelta = new Vector2(size, size);
        UISprite ui = image.Node.AddComponent<UISprite>();
        ui.Atlas = GameAssets.Icons;
        ui.image = image;
        // SetSprite receives only a name, so the atlas to look it up in and the image to show it
        // on are assigned first.
        ui.SetSprite(sprite);
        return ui;
    }

    private static void Place(SceneNode node, MeshKind kind, Vector3 position, Vector3 scale, Color color)
    {
        node.LocalPosition = position;
        node.LocalScale = scale;
        MeshRenderer renderer = node.AddComponent<MeshRenderer>();
        renderer.Kind = kind;
        // Each call makes a new material named after the node, so recolouring one mesh leaves the
        // others alone, at the price of no sharing between equal colours.
        renderer.Material = new Material(node.Name, color);
    }
}
