using System.Numerics;
using Brickway.Engine.Mathematics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.UI;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,

    /// <summary>A circle's outline <see cref="UIImage.RingThickness"/> thick.</summary>
    Ring,

    /// <summary>A slice of a circle from <see cref="UIImage.PieStart"/> over <see cref="UIImage.PieSweep"/> degrees.</summary>
    Pie,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial,
}

/// <summary>Where a fill starts: for horizontal fills Left/Right, vertical Bottom/Top, radial the clock position.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}

public enum GradientDirection
{
    None,

    /// <summary><see cref="UIImage.Color"/> at the top, <see cref="UIImage.GradientColor"/> at the bottom.</summary>
    Vertical,

    /// <summary><see cref="UIImage.Color"/> on the left, <see cref="UIImage.GradientColor"/> on the right.</summary>
    Horizontal,
}

/// <summary>
/// A shape or picture on the interface: a flat, rounded, round, ring or pie shape with an optional gradient, border
/// and drop shadow, or a sprite of an atlas, optionally filled only in part (progress bars, timers).
/// </summary>
public sealed class UIImage : Component
{
    private float fillAmount = 1f;

    public Rendering.Color Color { get; set; } = Rendering.Color.White;

    /// <summary>A colour the image is multiplied by on top of <see cref="Color"/>; buttons use it for their states.</summary>
    public Rendering.Color Tint { get; set; } = Rendering.Color.White;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>A picture drawn over the whole rectangle, tinted by <see cref="Color"/> (white shows it as it is).</summary>
    public Rendering.RenderTexture? Texture { get; set; }

    /// <summary>An atlas sprite drawn over the rectangle, tinted by <see cref="Color"/>; shapes are not drawn then.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Keeps the sprite's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; } = true;

    /// <summary>Corner radius in canvas units for rounded rectangles.</summary>
    public float CornerRadius { get; set; } = 24f;

    /// <summary>Thickness of a ring, in canvas units.</summary>
    public float RingThickness { get; set; } = 16f;

    /// <summary>Start of a pie slice, degrees clockwise from the top.</summary>
    public float PieStart { get; set; }

    /// <summary>Size of a pie slice in degrees.</summary>
    public float PieSweep { get; set; } = 90f;

    public GradientDirection Gradient { get; set; }

    /// <summary>The far colour of the gradient.</summary>
    public Rendering.Color GradientColor { get; set; } = Rendering.Color.Black;

    /// <summary>Border drawn inside the edge, in canvas units; 0 for none.</summary>
    public float BorderWidth { get; set; }

    public Rendering.Color BorderColor { get; set; } = Rendering.Color.Black;

    /// <summary>A soft shadow under the shape; transparent for none.</summary>
    public Rendering.Color ShadowColor { get; set; } = Rendering.Color.Clear;

    /// <summary>Where the shadow falls, canvas units (y down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, 10f);

    /// <summary>How far the shadow's edge blurs, canvas units.</summary>
    public float ShadowSoftness { get; set; } = 18f;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the shown part starts; for radial fills Top is twelve o'clock, Right three, and so on.</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>For radial fills: the shown part grows clockwise (else counter-clockwise) from the origin.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Part shown, 0–1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = MathUtil.Clamp01(value);
    }

    /// <summary>Whether the pointer stops at this element (it then does not reach the play area).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Rendering.Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);

    /// <summary>Sizes the element to its sprite's own size in canvas units (nothing without a sprite).</summary>
    public void SetNativeSize()
    {
        RectTransform? rect = GetComponent<RectTransform>();
        if (Sprite is not null && rect is not null)
        {
            rect.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
        }
    }

    /// <summary>
    /// The radial fill as a sweep: the start angle (degrees clockwise from twelve o'clock) and the signed sweep,
    /// positive clockwise. Shared by the drawing and the tests so both agree on where a timer ring starts.
    /// </summary>
    public (float Start, float Sweep) RadialSweep()
    {
        float start = FillOrigin switch
        {
            FillOrigin.Right => 90f,
            FillOrigin.Bottom => 180f,
            FillOrigin.Left => 270f,
            _ => 0f,
        };
        float sweep = 360f * fillAmount;
        return (start, FillClockwise ? sweep : -sweep);
    }

    /// <summary>The part of <paramref name="rect"/> a horizontal or vertical fill shows.</summary>
    public Rect LinearFillRect(Rect rect)
    {
        float f = fillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal when FillOrigin == FillOrigin.Right => new Rect(rect.Right - (rect.Width * f), rect.Y, rect.Width * f, rect.Height),
            FillMethod.Horizontal => new Rect(rect.X, rect.Y, rect.Width * f, rect.Height),
            FillMethod.Vertical when FillOrigin == FillOrigin.Top => new Rect(rect.X, rect.Y, rect.Width, rect.Height * f),
            FillMethod.Vertical => new Rect(rect.X, rect.Bottom - (rect.Height * f), rect.Width, rect.Height * f),
            _ => rect,
        };
    }
}
