using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Rendering;

/// <summary>A directional light shining along its node's forward axis, with the scene's ambient light and fog.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.55f);

    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);

    /// <summary>Distance at which fog starts; fog is full at <see cref="FogEnd"/>.</summary>
    public float FogStart { get; set; } = 40f;

    public float FogEnd { get; set; } = 120f;

    protected override void OnEnable() => Runtime.Registry<Light>().Add(this);

    protected override void OnDisable() => Runtime.Registry<Light>().Remove(this);
}
