using System.Numerics;
using Brickway.Engine.Rendering;

namespace Brickway.Game.Content.Levels;

/// <summary>
/// The meshes of a level's cliffs and water, without the faces nothing can ever see. A floor's cliff reaches from
/// under its slab to below the water, so the cliff's top is always under the slab and the water inside its footprint
/// always inside the cliff; drawn anyway, the two were nearly half of what a software renderer painted in a race.
/// </summary>
public static class LevelMeshes
{
    /// <summary>The four sides of a box of side 1 centred on its node, without its top and bottom.</summary>
    public static Mesh CliffSides()
    {
        var vertices = new Vector3[16];
        var normals = new Vector3[16];
        var indices = new ushort[24];
        int v = 0;
        int i = 0;
        Vector3[] outward = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in outward)
        {
            // The face's two directions along it: across (horizontal) and up.
            Vector3 across = new(n.Z, 0f, -n.X);
            Vector3 centre = n * 0.5f;
            var start = (ushort)v;
            vertices[v++] = centre - (across * 0.5f) - (Vector3.UnitY * 0.5f);
            vertices[v++] = centre + (across * 0.5f) - (Vector3.UnitY * 0.5f);
            vertices[v++] = centre + (across * 0.5f) + (Vector3.UnitY * 0.5f);
            vertices[v++] = centre - (across * 0.5f) + (Vector3.UnitY * 0.5f);
            for (int k = 0; k < 4; k++)
            {
                normals[start + k] = n;
            }

            Quad(indices, ref i, start, (ushort)(start + 1), (ushort)(start + 2), (ushort)(start + 3));
        }

        var mesh = new Mesh { OneSided = true };
        mesh.Set(vertices, normals, indices, v, i);
        return mesh;
    }

    /// <summary>
    /// A square of side 1 on its node's xz plane, centred, facing up, as a grid of <paramref name="cells"/> squares a
    /// side (fog is measured at a mesh's vertices, and the water is wide), with the rectangles of
    /// <paramref name="holes"/> (in the square's own units, each clipped to it) left open. The holes' edges are lines
    /// of the grid, so every square of it is wholly in a hole or wholly out.
    /// </summary>
    public static Mesh WaterWithHoles(int cells, IReadOnlyList<Hole> holes)
    {
        List<float> xs = Lines(cells, holes, h => h.MinX, h => h.MaxX);
        List<float> zs = Lines(cells, holes, h => h.MinZ, h => h.MaxZ);
        int columns = xs.Count;
        if (columns * zs.Count > ushort.MaxValue + 1)
        {
            throw new ArgumentException("Too many holes for one water mesh.", nameof(holes));
        }

        var vertices = new Vector3[columns * zs.Count];
        var normals = new Vector3[vertices.Length];
        for (int z = 0; z < zs.Count; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                vertices[(z * columns) + x] = new Vector3(xs[x], 0f, zs[z]);
                normals[(z * columns) + x] = Vector3.UnitY;
            }
        }

        var indices = new List<ushort>();
        for (int z = 0; z + 1 < zs.Count; z++)
        {
            for (int x = 0; x + 1 < columns; x++)
            {
                float cx = (xs[x] + xs[x + 1]) * 0.5f;
                float cz = (zs[z] + zs[z + 1]) * 0.5f;
                if (InAnyHole(holes, cx, cz))
                {
                    continue;
                }

                int a = (z * columns) + x;
                int d = a + columns;
                indices.AddRange([(ushort)a, (ushort)d, (ushort)(d + 1), (ushort)a, (ushort)(d + 1), (ushort)(a + 1)]);
            }
        }

        var mesh = new Mesh { OneSided = true };
        mesh.Set(vertices, normals, indices.ToArray(), vertices.Length, indices.Count);
        return mesh;
    }

    /// <summary>A rectangle on the water's square: x from <see cref="MinX"/> to <see cref="MaxX"/>, z likewise.</summary>
    public readonly record struct Hole(float MinX, float MinZ, float MaxX, float MaxZ);

    private static bool InAnyHole(IReadOnlyList<Hole> holes, float x, float z)
    {
        // Indexed: a walk through the interface would make an enumerator for every square of the grid.
        for (int i = 0; i < holes.Count; i++)
        {
            Hole h = holes[i];
            if (x > h.MinX && x < h.MaxX && z > h.MinZ && z < h.MaxZ)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The grid's lines along one axis: the even ones and the holes' edges, in order, each once.</summary>
    private static List<float> Lines(int cells, IReadOnlyList<Hole> holes, Func<Hole, float> min, Func<Hole, float> max)
    {
        var lines = new List<float>();
        for (int c = 0; c <= cells; c++)
        {
            lines.Add(((float)c / cells) - 0.5f);
        }

        foreach (Hole h in holes)
        {
            lines.Add(Math.Clamp(min(h), -0.5f, 0.5f));
            lines.Add(Math.Clamp(max(h), -0.5f, 0.5f));
        }

        lines.Sort();
        var distinct = new List<float>(lines.Count);
        foreach (float line in lines)
        {
            if (distinct.Count == 0 || line - distinct[^1] > 1e-6f)
            {
                distinct.Add(line);
            }
        }

        return distinct;
    }

    private static void Quad(ushort[] indices, ref int i, ushort a, ushort b, ushort c, ushort d)
    {
        indices[i++] = a;
        indices[i++] = b;
        indices[i++] = c;
        indices[i++] = a;
        indices[i++] = c;
        indices[i++] = d;
    }
}
