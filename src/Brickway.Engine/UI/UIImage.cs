using Brickway.Engine.Mathematics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.UI;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial,
}

/// <summary>A coloured shape on the interface, optionally filled only in part (progress bars, timers).</summary>
public sealed class UIImage : Component
{
    public Rendering.Color Color { get; set; } = Rendering.Color.White;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>A picture drawn over the whole rectangle, tinted by <see cref="Color"/> (white shows it as it is).</summary>
    public Rendering.RenderTexture? Texture { get; set; }

    /// <summary>Corner radius in canvas units for rounded rectangles.</summary>
    public float CornerRadius { get; set; } = 24f;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Part shown, 0–1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = MathUtil.Clamp01(value);
    }

    /// <summary>Whether the pointer stops at this element (it then does not reach the play area).</summary>
    public bool RaycastTarget { get; set; } = true;

    private float fillAmount = 1f;
}
