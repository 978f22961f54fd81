using System.Numerics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.UI;

/// <summary>
/// Places an interface element inside its parent's rectangle. Coordinates are canvas units with the origin at the
/// top-left and y growing downwards. Anchors are fractions of the parent rectangle; with equal anchors the element
/// has the size <see cref="SizeDelta"/>, with spread anchors it stretches and <see cref="SizeDelta"/> is added.
/// The node's local position moves the element on top of that (x right, y up, as slides and shakes expect, so a
/// panel at rest has local position zero), its local scale grows it about the pivot, and its local rotation about z
/// turns it (and its children) about the pivot when drawn.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>A multiplier on the node's scale that buttons use for their press, so it never fights a scale tween.</summary>
    public float FeedbackScale { get; set; } = 1f;

    /// <summary>Turn about the pivot in degrees, clockwise on screen (the node's local rotation about z).</summary>
    public float Rotation
    {
        get => -Node.LocalEulerAngles.Z;
        set => Node.LocalEulerAngles = new Vector3(0f, 0f, -value);
    }

    /// <summary>Where the interface last laid this element out, in canvas units (before any rotation).</summary>
    public Rect LastRect { get; internal set; }

    /// <summary>Fills the parent completely.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Fills the parent less <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset)
    {
        Stretch();
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>A fixed-size element anchored at <paramref name="anchor"/> (fractions of the parent), its pivot at the anchor.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Like <see cref="Place"/> with the pivot on the anchor too, so a corner element sits in its corner.</summary>
    public RectTransform Pin(Vector2 anchor, Vector2 position, Vector2 size)
    {
        Pivot = anchor;
        return Place(anchor, position, size);
    }

    /// <summary>A band between two fractions of the parent's height, the whole width less <paramref name="sideInset"/> a side.</summary>
    public RectTransform Band(float top, float bottom, float sideInset = 0f)
    {
        AnchorMin = new Vector2(0f, top);
        AnchorMax = new Vector2(1f, bottom);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * sideInset, 0f);
        return this;
    }

    /// <summary>The rectangle size before scale: the anchored span plus <see cref="SizeDelta"/>.</summary>
    public Vector2 SizeIn(Rect parent) => new(
        (parent.Width * (AnchorMax.X - AnchorMin.X)) + SizeDelta.X,
        (parent.Height * (AnchorMax.Y - AnchorMin.Y)) + SizeDelta.Y);

    /// <summary>
    /// Shrinks this element and everything in it evenly when, at its sizes, it would come out larger than the
    /// rectangle it is laid out in (a column or a card under a large interface scale), so that it still fits whole.
    /// </summary>
    public bool FitInParent { get; set; }

    /// <summary>The content scale this element was last laid out at (below 1 where it or an ancestor was fitted).</summary>
    public float LastContentScale { get; internal set; } = 1f;

    /// <summary>This element's rectangle in canvas units, given its parent's.</summary>
    public Rect ComputeRect(Rect parent) => ComputeRect(parent, 1f, out _);

    /// <summary>
    /// This element's rectangle in canvas units, given its parent's and the content scale its ancestors were laid
    /// out at (its fixed sizes and offsets are multiplied by it); <paramref name="contentScale"/> is what its children
    /// are laid out at: the same, or less where it had to be fitted into its parent.
    /// </summary>
    public Rect ComputeRect(Rect parent, float inherited, out float contentScale)
    {
        contentScale = inherited;
        Rect rect = Compute(parent, inherited);
        if (FitInParent && rect.Width > 0f && rect.Height > 0f)
        {
            float fit = MathF.Min(1f, MathF.Min(parent.Width / rect.Width, parent.Height / rect.Height));
            if (fit < 0.999f)
            {
                contentScale = inherited * fit;
                rect = Compute(parent, contentScale);
            }
        }

        return rect;
    }

    private Rect Compute(Rect parent, float k)
    {
        float minX = parent.X + (parent.Width * AnchorMin.X);
        float maxX = parent.X + (parent.Width * AnchorMax.X);
        float minY = parent.Y + (parent.Height * AnchorMin.Y);
        float maxY = parent.Y + (parent.Height * AnchorMax.Y);
        float width = (maxX - minX) + (SizeDelta.X * k);
        float height = (maxY - minY) + (SizeDelta.Y * k);
        Vector3 scale = Node.LocalScale;
        Vector3 offset = Node.LocalPosition;
        float anchorX = minX + ((maxX - minX) * Pivot.X) + (AnchoredPosition.X * k) + offset.X;
        float anchorY = minY + ((maxY - minY) * Pivot.Y) + (AnchoredPosition.Y * k) - offset.Y;
        float w = width * scale.X * FeedbackScale;
        float h = height * scale.Y * FeedbackScale;
        return new Rect(anchorX - (w * Pivot.X), anchorY - (h * Pivot.Y), w, h);
    }

    /// <summary>The pivot point of a rectangle this element was laid out to.</summary>
    public Vector2 PivotPoint(Rect rect) => new(rect.X + (rect.Width * Pivot.X), rect.Y + (rect.Height * Pivot.Y));
}
