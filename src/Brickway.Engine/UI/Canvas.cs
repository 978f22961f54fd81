using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.UI;

/// <summary>
/// A layer of the interface. Canvases are drawn over the 3-D scene in ascending <see cref="SortOrder"/>; their
/// elements are laid out on a 1080×1920 portrait reference that is scaled to the window.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public int SortOrder { get; set; }

    /// <summary>
    /// Laid out over the whole window even while a strip of it is reserved (<see cref="InterfaceSystem.BottomInset"/>):
    /// the strip's own canvas and full-window overlays set it; everything else stays above the strip.
    /// </summary>
    public bool FullWindow { get; set; }

    /// <summary>The camera the canvas renders with; kept for the interface code that re-targets it after a scene load.</summary>
    public Rendering.Camera? RenderCamera { get; set; }

    protected override void OnEnable() => Runtime.Registry<Canvas>().Add(this);

    protected override void OnDisable() => Runtime.Registry<Canvas>().Remove(this);
}
