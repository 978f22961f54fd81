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

    protected override void OnEnable() => Runtime.Registry<MeshRenderer>().Add(this);

    protected override void OnDisable() => Runtime.Registry<MeshRenderer>().Remove(this);
}
