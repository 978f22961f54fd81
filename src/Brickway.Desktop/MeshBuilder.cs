/*
 * Builds vertex and index lists on the CPU for a capsule and a flat disc, then turns them into
 * raylib meshes. Both builders lay out rings of vertices, join neighbouring rings with triangles
 * through AddOutward, which settles the winding from the normals, and finish in Upload. Indices
 * are 16-bit, so segment and ring counts must keep a mesh within 65,536 vertices; the defaults
 * give 450 and 193.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop;

/// <summary>Meshes raylib has no generator for: the capsule and the blob shadow's soft disc.</summary>
internal static unsafe class MeshBuilder
{
    /// <summary>
    /// Capsule of diameter 1 and height 2, centred: two half spheres 1 apart joined by a cylinder. Triangles wind
    /// the way raylib's generated meshes do, so the same face culling suits both.
    /// </summary>
    public static Mesh Capsule(int segments = 24, int ringsPerCap = 8)
    {
        const float radius = 0.5f;
        // The equator ring exists twice, once per half sphere, so 8 rings per cap give 9 + 9 = 18.
        int ringCount = (ringsPerCap + 1) * 2;
        // The extra column repeats the first one's position at a full turn, so the quads close
        // around without wrapping the index.
        int columns = segments + 1;
        var positions = new List<Vector3>(ringCount * columns);
        var normals = new List<Vector3>(ringCount * columns);
        for (int ring = 0; ring < ringCount; ring++)
        {
            bool top = ring <= ringsPerCap;
            int capRing = top ? ring : ring - (ringsPerCap + 1);
            // Latitude runs from a quarter turn up to 0 in the top half, then from 0 to a quarter
            // turn down: with 8 rings per cap, rings 8 and 9 both sit at latitude 0.
            float latitude = top
                ? MathF.PI / 2f * (1f - ((float)capRing / ringsPerCap))
                : -MathF.PI / 2f * ((float)capRing / ringsPerCap);
            float centreY = top ? 0.5f : -0.5f;
            for (int column = 0; column < columns; column++)
            {
                float longitude = 2f * MathF.PI * column / segments;
                var normal = new Vector3(MathF.Cos(latitude) * MathF.Cos(longitude), MathF.Sin(latitude), MathF.Cos(latitude) * MathF.Sin(longitude));
                normals.Add(normal);
                positions.Add((normal * radius) + new Vector3(0f, centreY, 0f));
            }
        }

        var indices = new List<ushort>();
        // Each pair of neighbouring rings makes a band of quads. The band between the two equator
        // rings, at y 0.5 and -0.5, becomes the cylinder wall.
        for (int ring = 0; ring < ringCount - 1; ring++)
        {
            for (int column = 0; column < segments; column++)
            {
                int a = (ring * columns) + column;
                int b = a + 1;
                int c = a + columns;
                int d = c + 1;
                // At a pole one of the two triangles has two corners in the same place, and
                // AddOutward drops it.
                AddOutward(positions, normals, indices, a, c, b);
                AddOutward(positions, normals, indices, b, c, d);
            }
        }

        return Upload(positions, normals, null, indices);
    }

    /// <summary>
    /// A flat disc of diameter 1 on the xz plane whose vertex alpha falls from <paramref name="centreAlpha"/> at the
    /// middle to 0 at the rim, smoothly, for a soft round shadow.
    /// </summary>
    public static Mesh SoftDisc(float centreAlpha, int segments = 32, int rings = 6)
    {
        var positions = new List<Vector3> { Vector3.Zero };
        var normals = new List<Vector3> { Vector3.UnitY };
        var alphas = new List<float> { centreAlpha };
        for (int ring = 1; ring <= rings; ring++)
        {
            float t = (float)ring / rings;
            // Smoothstep turned upside down, flat at both ends: halfway out, 0.25 × (3 - 1) = 0.5,
            // so half the centre's alpha remains.
            float fall = 1f - (t * t * (3f - (2f * t)));
            for (int column = 0; column < segments; column++)
            {
                float angle = 2f * MathF.PI * column / segments;
                positions.Add(new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (0.5f * t));
                normals.Add(Vector3.UnitY);
                alphas.Add(centreAlpha * fall);
            }
        }

        var indices = new List<ushort>();
        for (int column = 0; column < segments; column++)
        {
            // The rings have no repeated seam column, so the modulo joins the last vertex to the
            // first: column 31 of 32 connects vertices 32 and 1.
            AddOutward(positions, normals, indices, 0, 1 + column, 1 + ((column + 1) % segments));
        }

        for (int ring = 1; ring < rings; ring++)
        {
            // Vertex 0 is the centre, so ring 1 starts at 1 and, with 32 segments, ring 2 at 33.
            int inner = 1 + ((ring - 1) * segments);
            int outer = inner + segments;
            for (int column = 0; column < segments; column++)
            {
                int next = (column + 1) % segments;
                AddOutward(positions, normals, indices, inner + column, outer + column, outer + next);
                AddOutward(positions, normals, indices, inner + column, outer + next, inner + next);
            }
        }

        return Upload(positions, normals, alphas, indices);
    }

    /// <summary>Adds a triangle wound so that (b − a) × (c − a) points along the vertices' normal, as raylib's meshes are.</summary>
    private static void AddOutward(List<Vector3> p, List<Vector3> n, List<ushort> indices, int a, int b, int c)
    {
        // The cross product's length is twice the triangle's area, so near zero means corners that
        // coincide or line up.
        Vector3 face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        if (face.LengthSquared() < 1e-12f)
        {
            return;
        }

        // Swapping the last two corners reverses the winding, so callers may pass corners in
        // either order.
        bool outward = Vector3.Dot(face, n[a] + n[b] + n[c]) >= 0f;
        indices.Add((ushort)a);
        indices.Add((ushort)(outward ? b : c));
        indices.Add((ushort)(outward ? c : b));
    }

    private static Mesh Upload(List<Vector3> positions, List<Vector3> normals, List<float>? alphas, List<ushort> indices)
    {
        // The Alloc calls must come before the copies, which write into the memory they reserve.
        var mesh = new Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions).CopyTo(mesh.VerticesAs<Vector3>());
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals).CopyTo(mesh.NormalsAs<Vector3>());
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices).CopyTo(mesh.IndicesAs<ushort>());
        if (alphas is not null)
        {
            mesh.AllocColors();
            Span<Color> colors = mesh.ColorsAs<Color>();
            for (int i = 0; i < alphas.Count; i++)
            {
                colors[i] = new Color((byte)255, (byte)255, (byte)255, ColorConversion.ToByte(alphas[i]));
            }
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }
}
