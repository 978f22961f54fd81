using System.Numerics;
using Brickway.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineMesh = Brickway.Engine.Rendering.Mesh;
using RayColor = Raylib_cs.Color;
using RayMesh = Raylib_cs.Mesh;

namespace Brickway.Desktop.Rendering.World;

/// <summary>
/// The GPU side of meshes: one shared mesh per generated kind, built once, and an uploaded copy of every custom mesh,
/// refreshed only when its version changes and released once no renderer has drawn it for a while.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    /// <summary>Frames a custom mesh may go undrawn before its GPU copy is released.</summary>
    private const int EvictAfterFrames = 300;

    private readonly RayMesh[][] levels = new RayMesh[RoundDetail.Levels][];
    private readonly Dictionary<EngineMesh, Uploaded> custom = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> evicting = new();
    private int frame;

    public MeshLibrary()
    {
        // Round shapes come in a mesh per level of detail; cubes and planes have one, shared by every level.
        RayMesh cube = GenMeshCube(1f, 1f, 1f);
        // The plane is a grid: fog is measured at the vertices, and a wide plane of two triangles (the water is 400 m
        // across) would fog its near water by its far corners' distance.
        RayMesh plane = MeshBuilder.Plane(cells: 32);
        int[] sphereRings = { 16, 12, 8, 6 };
        int[] capRings = { 8, 5, 4, 3 };
        for (int d = 0; d < RoundDetail.Levels; d++)
        {
            int slices = RoundDetail.Slices(d);
            levels[d] = new RayMesh[(int)MeshKind.Custom];
            levels[d][(int)MeshKind.Cube] = cube;
            levels[d][(int)MeshKind.Plane] = plane;
            levels[d][(int)MeshKind.Sphere] = MeshBuilder.Sphere(sphereRings[d], slices);
            levels[d][(int)MeshKind.Cylinder] = MeshBuilder.Cylinder(slices);
            levels[d][(int)MeshKind.Capsule] = MeshBuilder.Capsule(slices, capRings[d]);
        }
    }

    /// <summary>The shared mesh of a generated shape at a level of detail (<see cref="RoundDetail"/>).</summary>
    public RayMesh Generated(MeshKind kind, int detail) => levels[detail][(int)kind];

    /// <summary>Custom meshes held on the GPU now.</summary>
    public int CustomCount => custom.Count;

    /// <summary>
    /// The uploaded copy of a custom mesh, up to date with its version, with a sphere round its vertices in the
    /// mesh's own space; false for an empty mesh.
    /// </summary>
    public bool TryGetCustom(EngineMesh source, out RayMesh mesh, out Vector3 centre, out float radius)
    {
        if (source.VertexCount == 0 || source.IndexCount == 0)
        {
            mesh = default;
            centre = default;
            radius = 0f;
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
        centre = entry.Centre;
        radius = entry.Radius;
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
        for (int k = 0; k < levels[0].Length; k++)
        {
            // A level that shares the full mesh (cubes, planes) leaves it to level 0 to release.
            for (int d = 1; d < RoundDetail.Levels; d++)
            {
                if (levels[d][k].VaoId != levels[0][k].VaoId)
                {
                    UnloadMesh(levels[d][k]);
                }
            }

            UnloadMesh(levels[0][k]);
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
        public Vector3 Centre;
        public float Radius;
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

        /// <summary>The sphere round the box of the vertices: loose, but cheap enough for meshes reshaped every frame.</summary>
        private void Bound(ReadOnlySpan<Vector3> vertices)
        {
            Vector3 min = vertices[0];
            Vector3 max = vertices[0];
            foreach (Vector3 v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            Centre = (min + max) * 0.5f;
            Radius = (max - min).Length() * 0.5f;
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
            Bound(source.Vertices.AsSpan(0, n));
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
