using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.UI;

/// <summary>The three element recipes every interface builder starts from: a rectangle, an image, a line of text.</summary>
public static class UIElements
{
    /// <summary>An interface element with a layout rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform Element(SceneNode parent, string name) => parent.CreateChild(name).AddComponent<RectTransform>();

    public static UIImage Image(SceneNode parent, string name, Color color, ImageShape shape = ImageShape.Rectangle)
    {
        UIImage image = Element(parent, name).Node.AddComponent<UIImage>();
        image.Color = color;
        image.Shape = shape;
        return image;
    }

    public static UIText Text(SceneNode parent, string name, string text, float size, Color color)
    {
        UIText label = Element(parent, name).Node.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }
}
