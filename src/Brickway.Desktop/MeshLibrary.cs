using System.Numerics;
using Brickway.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineMesh = Brickway.Engine.Rendering.Mesh;
using RayColor = Raylib_cs.Color;
using RayMesh = Raylib_cs.Mesh;

namespace Brickway.Desktop;

/// <summary>
/// The GPU side of meshes: one shared mesh per generated kind, built once, and an uploaded copy of every custom mesh,
/// refreshed only when its version changes and released once no renderer has drawn it for a while.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    /// <summary>Frames a custom mesh may go undrawn before its GPU copy is released.</summary>
    private const int EvictAfterFrames = 300;

    private readonly RayMesh[] generated = new RayMesh[(int)MeshKind.Custom];
    private readonly Dictionary<EngineMesh, Uploaded> custom = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> evicting = new();
    private int frame;

    public MeshLibrary()
    {
        generated[(int)MeshKind.Cube] = GenMeshCube(1f, 1f, 1f);
        generated[(int)MeshKind.Sphere] = GenMeshSphere(0.5f, 16, 24);
        generated[(int)MeshKind.Cylinder] = GenMeshCylinder(0.5f, 1f, 24);
        generated[(int)MeshKind.Capsule] = MeshBuilder.Capsule();
        generated[(int)MeshKind.Plane] = GenMeshPlane(1f, 1f, 1, 1);
    }

    public RayMesh Generated(MeshKind kind) => generated[(int)kind];

    /// <summary>Custom meshes held on the GPU now.</summary>
    public int CustomCount => custom.Count;

    /// <summary>The uploaded copy of a custom mesh, up to date with its version; false for an empty mesh.</summary>
    public bool TryGetCustom(EngineMesh source, out RayMesh mesh)
    {
        if (source.VertexCount == 0 || source.IndexCount == 0)
        {
            mesh = default;
            return false;
        }

        if (!custom.TryGetValue(source, out Uploaded? entry))
        {
            entry = new Uploaded();
            custom[source] = entry;
            entry.Upload(source);
        }
        else if (entry.Version != source.Version)
        {
            entry.Refresh(source);
        }

        entry.LastDrawnFrame = frame;
        mesh = entry.Mesh;
        return true;
    }

    /// <summary>Called once per frame: releases custom meshes nobody has drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0)
        {
            return;
        }

        foreach (KeyValuePair<EngineMesh, Uploaded> pair in custom)
        {
            if (frame - pair.Value.LastDrawnFrame > EvictAfterFrames)
            {
                evicting.Add(pair.Key);
            }
        }

        foreach (EngineMesh gone in evicting)
        {
            custom[gone].Release();
            custom.Remove(gone);
        }

        evicting.Clear();
    }

    public void Dispose()
    {
        foreach (RayMesh m in generated)
        {
            UnloadMesh(m);
        }

        foreach (Uploaded entry in custom.Values)
        {
            entry.Release();
        }

        custom.Clear();
    }

    private sealed class Uploaded
    {
        public RayMesh Mesh;
        public int Version;
        public int LastDrawnFrame;
        private bool loaded;
        private bool hasColors;
        private ushort[] indices = Array.Empty<ushort>();
        private int indexCount;

        public void Upload(EngineMesh source)
        {
            Release();
            Version = source.Version;
            hasColors = source.Colors.Length >= source.VertexCount;
            indexCount = source.IndexCount;
            var mesh = new RayMesh(source.VertexCount, source.IndexCount / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocIndices();
            if (hasColors)
            {
                mesh.AllocColors();
            }

            Mesh = mesh;
            CopyVertexData(source);
            source.Indices.AsSpan(0, indexCount).CopyTo(Mesh.IndicesAs<ushort>());
            if (indices.Length < indexCount)
            {
                indices = new ushort[indexCount];
            }

            source.Indices.AsSpan(0, indexCount).CopyTo(indices);
            UploadMesh(ref Mesh, true);
            loaded = true;
        }

        /// <summary>
        /// Same vertex count, same triangles and same colour layout: only the vertex buffers are rewritten (the
        /// cheap path for meshes reshaped every frame); anything else is uploaded anew.
        /// </summary>
        public void Refresh(EngineMesh source)
        {
            bool sameShape = loaded && source.VertexCount == Mesh.VertexCount && source.IndexCount == indexCount &&
                (source.Colors.Length >= source.VertexCount) == hasColors &&
                source.Indices.AsSpan(0, indexCount).SequenceEqual(indices.AsSpan(0, indexCount));
            if (!sameShape)
            {
                Upload(source);
                return;
            }

            Version = source.Version;
            CopyVertexData(source);
            UpdateMeshBuffer(Mesh, 0, Mesh.VerticesAs<float>(), 0);
            UpdateMeshBuffer(Mesh, 2, Mesh.NormalsAs<float>(), 0);
            if (hasColors)
            {
                UpdateMeshBuffer(Mesh, 3, Mesh.ColorsAs<byte>(), 0);
            }
        }

        public void Release()
        {
            if (loaded)
            {
                UnloadMesh(Mesh);
                loaded = false;
            }
        }

        private void CopyVertexData(EngineMesh source)
        {
            int n = source.VertexCount;
            source.Vertices.AsSpan(0, n).CopyTo(Mesh.VerticesAs<Vector3>());
            source.Normals.AsSpan(0, n).CopyTo(Mesh.NormalsAs<Vector3>());
            if (hasColors)
            {
                Span<RayColor> colors = Mesh.ColorsAs<RayColor>();
                for (int i = 0; i < n; i++)
                {
                    colors[i] = source.Colors[i].ToRay();
                }
            }
        }
    }
}
