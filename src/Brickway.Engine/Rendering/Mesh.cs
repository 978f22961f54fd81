using System.Numerics;

namespace Brickway.Engine.Rendering;

/// <summary>The shapes the host can generate, plus custom meshes built in code.</summary>
public enum MeshKind
{
    /// <summary>Unit cube centred on the node.</summary>
    Cube,

    /// <summary>Sphere of diameter 1 centred on the node.</summary>
    Sphere,

    /// <summary>Cylinder of diameter 1 and height 1 centred on the node.</summary>
    Cylinder,

    /// <summary>Capsule of diameter 1 and height 2 centred on the node.</summary>
    Capsule,

    /// <summary>Flat 1×1 square on the node's xz plane, facing up.</summary>
    Plane,

    Custom,
}

/// <summary>A triangle mesh built in code. <see cref="Version"/> goes up on every change so the host re-uploads only then.</summary>
public sealed class Mesh
{
    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();

    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();

    /// <summary>Per-vertex colours, or empty for the material colour only.</summary>
    public Color[] Colors { get; private set; } = Array.Empty<Color>();

    public ushort[] Indices { get; private set; } = Array.Empty<ushort>();

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public int Version { get; private set; }

    /// <summary>
    /// Only the side each triangle faces is drawn: its corners run counter-clockwise about its normal by the right
    /// hand, as the generated shapes' do, and its back is never seen (the inside of a closed shape, the underside of
    /// the water). Off, both sides are drawn and the winding does not matter.
    /// </summary>
    public bool OneSided { get; set; }

    /// <summary>Replaces the mesh. Arrays are kept (not copied); the counts say how much of them is used.</summary>
    public void Set(Vector3[] vertices, Vector3[] normals, ushort[] indices, int vertexCount, int indexCount, Color[]? colors = null)
    {
        if (vertexCount > vertices.Length || vertexCount > normals.Length || indexCount > indices.Length || indexCount % 3 != 0)
        {
            throw new ArgumentException("Mesh counts exceed the arrays given or do not make whole triangles.");
        }

        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors ?? Array.Empty<Color>();
        VertexCount = vertexCount;
        IndexCount = indexCount;
        Version++;
    }

    /// <summary>Marks the arrays changed in place.</summary>
    public void MarkChanged() => Version++;
}
