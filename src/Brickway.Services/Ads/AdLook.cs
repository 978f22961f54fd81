/*
 * Builds the shared pieces of the ad overlays from one small palette. Canvas makes the full-window
 * root, CaptionButton a bordered image with its caption as a child, and Pin places an element that
 * already exists. No state is kept between calls.
 */
using System.Numerics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;

namespace Brickway.Services.Ads;

/// <summary>The colours and the two recipes (a full-window canvas, a captioned button) the network's overlays share.</summary>
internal static class AdLook
{
    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.09f);
    public static readonly Color Chrome = new(1f, 1f, 1f, 0.92f);
    public static readonly Color ChromeDim = new(1f, 1f, 1f, 0.55f);
    public static readonly Color Button = new(0.12f, 0.13f, 0.18f, 0.92f);

    public static Canvas Canvas(SceneNode parent, string name, int sortOrder)
    {
        RectTransform rect = UIElements.Element(parent, name).Stretch();
        Canvas canvas = rect.Node.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.FullWindow = true;
        return canvas;
    }

    /// <summary>A button with a caption that stretches over it.</summary>
    public static Button CaptionButton(SceneNode parent, string name, string caption, ImageShape shape, float fontSize)
    {
        // As an argument, Button is the colour field above; as a type name below, it is the UI
        // component.
        UIImage body = UIElements.Image(parent, name, Button, shape);
        body.CornerRadius = 40f;
        body.BorderWidth = 4f;
        body.BorderColor = ChromeDim;
        Button button = body.Node.AddComponent<Button>();
        button.TargetGraphic = body;
        UIText label = UIElements.Text(body.Node, "Caption", caption, fontSize, Chrome);
        label.Node.GetComponent<RectTransform>()!.Stretch();
        label.Align = TextAlign.Center;
        label.VerticalAlign = VerticalAlign.Middle;
        return button;
    }

    /// <summary>
    /// The null-forgiving operator checks nothing at run time, so the component's node must already
    /// have a RectTransform.
    /// </summary>
    public static void Pin(Component c, Vector2 anchor, Vector2 position, Vector2 size) =>
        c.Node.GetComponent<RectTransform>()!.Pin(anchor, position, size);
}
