using System.Numerics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.UI;

/// <summary>
/// Places an interface element inside its parent's rectangle. Coordinates are canvas units with the origin at the
/// top-left and y growing downwards. Anchors are fractions of the parent rectangle; with equal anchors the element
/// has the size <see cref="SizeDelta"/>, with spread anchors it stretches and <see cref="SizeDelta"/> is added.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Fills the parent completely.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>A fixed-size element anchored at <paramref name="anchor"/> (fractions of the parent).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>This element's rectangle in canvas units, given its parent's.</summary>
    public Rect ComputeRect(Rect parent)
    {
        float minX = parent.X + (parent.Width * AnchorMin.X);
        float maxX = parent.X + (parent.Width * AnchorMax.X);
        float minY = parent.Y + (parent.Height * AnchorMin.Y);
        float maxY = parent.Y + (parent.Height * AnchorMax.Y);
        float width = (maxX - minX) + SizeDelta.X;
        float height = (maxY - minY) + SizeDelta.Y;
        Vector3 scale = Node.LocalScale;
        float anchorX = minX + ((maxX - minX) * Pivot.X) + AnchoredPosition.X;
        float anchorY = minY + ((maxY - minY) * Pivot.Y) + AnchoredPosition.Y;
        float w = width * scale.X;
        float h = height * scale.Y;
        return new Rect(anchorX - (w * Pivot.X), anchorY - (h * Pivot.Y), w, h);
    }
}

/// <summary>A rectangle: left, top, width, height.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
}
