using System.Numerics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Content;

namespace Brickway.Game.UI;

/// <summary>
/// What every screen and popup is made of before its own parts: a root that fills its layer, named as its panel id
/// (the panel's class name), the panel's component on it with its root and the group that fades it, and the way it
/// comes in and goes out. A panel's own <c>Build</c> starts here and adds only what is its own.
/// </summary>
public static class PanelFrame
{
    /// <summary>
    /// The panel <typeparamref name="T"/> on <paramref name="layer"/>, coming in by <paramref name="animIn"/> over
    /// <paramref name="inTime"/> seconds and going out by <paramref name="animOut"/> over <paramref name="outTime"/>
    /// (by default it just goes).
    /// </summary>
    public static T Open<T>(SceneNode layer, ANIM_IN animIn, float inTime, ANIM_OUT animOut = ANIM_OUT.NONE, float outTime = 0f)
        where T : UIPanel, new()
    {
        RectTransform root = NodeBuilder.Element(layer, typeof(T).Name).Stretch();
        T panel = root.Node.AddComponent<T>();
        panel.Root = root;
        panel.RootGraphic = root.Node.AddComponent<CanvasGroup>();
        panel.animIn = animIn;
        panel.animInTime = inTime;
        if (animOut != ANIM_OUT.NONE)
        {
            panel.animOut = animOut;
            panel.animOutTime = outTime;
        }

        return panel;
    }

    /// <summary>A picture of one colour over the whole panel, under its parts (a shade over the race, a dimmed background).</summary>
    public static UIImage Shade(RectTransform root, Color color, string name = "Shade")
    {
        UIImage shade = NodeBuilder.Image(root.Node, name, color);
        shade.Node.GetComponent<RectTransform>()!.Stretch();
        return shade;
    }

    /// <summary>
    /// A column of the reference width down the middle of the panel, its whole height: where a screen's parts go, so
    /// that they keep their layout and stay centred in a window of any width. Under a large interface scale, where the
    /// window is narrower than the reference in canvas units, the column and its parts shrink back to fit it.
    /// </summary>
    public static SceneNode Column(RectTransform root)
    {
        RectTransform content = NodeBuilder.Element(root.Node, "Content");
        content.AnchorMin = new Vector2(0.5f, 0f);
        content.AnchorMax = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(Canvas.ReferenceWidth, 0f);
        content.FitInParent = true;
        return content.Node;
    }

    /// <summary>A popup's card: a rounded, shadowed panel of <paramref name="size"/>, shrunk to fit a window it would not fit.</summary>
    public static UIImage Card(RectTransform root, Vector2 anchor, Vector2 size)
    {
        UIImage card = NodeBuilder.Image(root.Node, "Card", Palette.Card, ImageShape.RoundedRectangle);
        card.CornerRadius = 48f;
        card.ShadowColor = Palette.Shadow;
        RectTransform rect = card.Node.GetComponent<RectTransform>()!;
        rect.Place(anchor, Vector2.Zero, size);
        rect.FitInParent = true;
        return card;
    }
}
