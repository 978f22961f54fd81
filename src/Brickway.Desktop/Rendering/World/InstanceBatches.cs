using System.Numerics;
using Brickway.Engine.Rendering;
using RayMesh = Raylib_cs.Mesh;

namespace Brickway.Desktop.Rendering.World;

/// <summary>
/// The opaque generated shapes of a frame gathered by mesh and lighting, so that each group goes to the GPU in one
/// instanced draw: a level of a few hundred cubes, spheres and capsules becomes a dozen draws. The arrays are kept
/// from frame to frame, so gathering allocates nothing once they have grown to the scene.
/// </summary>
internal sealed class InstanceBatches
{
    private static readonly int Kinds = (int)MeshKind.Custom;

    private readonly Batch[] batches = new Batch[Kinds * RoundDetail.Levels * 2];

    public InstanceBatches()
    {
        for (int i = 0; i < batches.Length; i++)
        {
            batches[i] = new Batch();
        }
    }

    public void Clear()
    {
        foreach (Batch b in batches)
        {
            b.Count = 0;
        }
    }

    /// <summary>Adds one copy of a shape at level of detail <paramref name="detail"/> (<see cref="RoundDetail"/>).</summary>
    public void Add(MeshKind kind, int detail, RayMesh mesh, bool unlit, Matrix4x4 rowVectorModel, Raylib_cs.Color color)
    {
        Batch b = batches[(((int)kind * RoundDetail.Levels) + detail) * 2 + (unlit ? 1 : 0)];
        b.Mesh = mesh;
        b.Unlit = unlit;
        if (b.Count == b.Models.Length)
        {
            Array.Resize(ref b.Models, Math.Max(16, b.Models.Length * 2));
        }

        b.Models[b.Count++] = LitShader.PackColour(rowVectorModel, color);
    }

    /// <summary>Draws every group gathered of the kinds <paramref name="first"/> to <paramref name="last"/>; returns the draws and triangles it took.</summary>
    public (int Draws, int Triangles) Draw(LitShader shader, MeshKind first, MeshKind last)
    {
        int draws = 0;
        int triangles = 0;
        for (int i = (int)first * RoundDetail.Levels * 2; i < ((int)last + 1) * RoundDetail.Levels * 2; i++)
        {
            Batch b = batches[i];
            if (b.Count == 0)
            {
                continue;
            }

            shader.DrawInstanced(b.Mesh, b.Models, b.Count, b.Unlit);
            draws++;
            triangles += b.Mesh.TriangleCount * b.Count;
        }

        return (draws, triangles);
    }

    private sealed class Batch
    {
        public Matrix4x4[] Models = Array.Empty<Matrix4x4>();
        public int Count;
        public RayMesh Mesh;
        public bool Unlit;
    }
}
