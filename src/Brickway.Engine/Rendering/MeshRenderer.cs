using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Rendering;

/// <summary>Draws its node with a generated or custom mesh and a material. The host walks every enabled one each frame.</summary>
public sealed class MeshRenderer : Component
{
    public MeshKind Kind { get; set; } = MeshKind.Cube;

    public Mesh? CustomMesh { get; set; }

    public Material Material { get; set; } = new("Default", Color.White);

    /// <summary>False hides the renderer without disabling it.</summary>
    public bool Shown { get; set; } = true;

    /// <summary>Drawn after opaque objects with alpha blending.</summary>
    public bool Transparent { get; set; }

    /// <summary>Draws a soft round shadow on the ground under the node (runners).</summary>
    public bool CastsBlobShadow { get; set; }

    /// <summary>
    /// Zero (the default): every move of the node shows in the next frame. Above zero, in metres: while the camera
    /// stands still, a host that keeps the picture between frames may go on showing the node where it drew it last
    /// until it has slid this far (rotation and size unchanged), so that a slow drift of something large (the water's
    /// swell) does not have the whole picture redrawn for a fraction of a pixel.
    /// </summary>
    public float RedrawDistance { get; set; }

    protected override void OnEnable() => Runtime.Registry<MeshRenderer>().Add(this);

    protected override void OnDisable() => Runtime.Registry<MeshRenderer>().Remove(this);
}
