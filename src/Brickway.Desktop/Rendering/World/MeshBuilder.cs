/*
 * Generates unit-sized shapes on the CPU and hands them to the GPU as indexed meshes. Each shape
 * method fills parallel lists of positions and normals, where one index names the same vertex in
 * both, then passes corner indices to AddOutward, which drops empty triangles and settles the
 * winding, and ends in Upload, which copies the lists into the mesh's own buffers. Nothing is kept
 * between calls, so the caller owns the returned mesh and has to unload it. Upload talks to the
 * graphics driver, so the window must already be open.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Rendering.World;

/// <summary>The round shapes, the plane and the blob shadow's soft disc, built with shared vertices (raylib's own sphere and cylinder repeat every vertex of every triangle).</summary>
internal static unsafe class MeshBuilder
{
    /// <summary>
    /// Capsule of diameter 1 and height 2, centred: two half spheres 1 apart joined by a cylinder. Triangles wind
    /// the way raylib's generated meshes do, so the same face culling suits both.
    /// </summary>
    public static Mesh Capsule(int segments = 24, int ringsPerCap = 8)
    {
        const float radius = 0.5f;
        // Each cap has ringsPerCap + 1 rings, both ends included, so the equator exists twice:
        // with 8 per cap, rings 8 and 9 both have latitude 0 but sit at y = 0.5 and -0.5. The
        // strip between them is the cylinder wall. The defaults give 18 rings of 25 columns, 450
        // vertices.
        int ringCount = (ringsPerCap + 1) * 2;
        int columns = segments + 1;
        var positions = new List<Vector3>(ringCount * columns);
        var normals = new List<Vector3>(ringCount * columns);
        for (int ring = 0; ring < ringCount; ring++)
        {
            bool top = ring <= ringsPerCap;
            int capRing = top ? ring : ring - (ringsPerCap + 1);
            // The top cap runs from the pole (90°) down to 0, the bottom one from 0 down to -90°,
            // so rings descend without a break and neighbouring rings can be joined by one loop.
            float latitude = top
                ? MathF.PI / 2f * (1f - ((float)capRing / ringsPerCap))
                : -MathF.PI / 2f * ((float)capRing / ringsPerCap);
            float centreY = top ? 0.5f : -0.5f;
            for (int column = 0; column < columns; column++)
            {
                float longitude = 2f * MathF.PI * column / segments;
                var normal = new Vector3(MathF.Cos(latitude) * MathF.Cos(longitude), MathF.Sin(latitude), MathF.Cos(latitude) * MathF.Sin(longitude));
                // The normal is taken before the cap's offset is added; it is horizontal on both
                // equator rings, so shading runs smoothly from cap to wall.
                normals.Add(normal);
                positions.Add((normal * radius) + new Vector3(0f, centreY, 0f));
            }
        }

        var indices = new List<ushort>();
        // Joins each ring to the one below. At the poles a whole ring falls on one point, so one
        // triangle of each quad there has no area, and AddOutward leaves it out.
        for (int ring = 0; ring < ringCount - 1; ring++)
        {
            for (int column = 0; column < segments; column++)
            {
                int a = (ring * columns) + column;
                int b = a + 1;
                int c = a + columns;
                int d = c + 1;
                AddOutward(positions, normals, indices, a, c, b);
                AddOutward(positions, normals, indices, b, c, d);
            }
        }

        return Upload(positions, normals, null, indices);
    }

    /// <summary>
    /// A sphere of diameter 1, centred, with shared vertices (a vertex is shaded once however many triangles meet
    /// there), <paramref name="rings"/> bands from pole to pole and <paramref name="slices"/> around.
    /// </summary>
    public static Mesh Sphere(int rings, int slices)
    {
        // The extra column repeats the first one's place at a full turn, so a quad's right-hand
        // side is always index + 1, with no wrapping at the seam.
        int columns = slices + 1;
        var positions = new List<Vector3>((rings + 1) * columns);
        var normals = new List<Vector3>((rings + 1) * columns);
        for (int ring = 0; ring <= rings; ring++)
        {
            // Ring 0 is the north pole and the last ring the south: with 6 rings, ring 3 gives
            // latitude 0, the equator. Both counts must be above zero, as they are divided by.
            float latitude = (MathF.PI / 2f) - (MathF.PI * ring / rings);
            for (int column = 0; column < columns; column++)
            {
                float longitude = 2f * MathF.PI * column / slices;
                var normal = new Vector3(MathF.Cos(latitude) * MathF.Cos(longitude), MathF.Sin(latitude), MathF.Cos(latitude) * MathF.Sin(longitude));
                normals.Add(normal);
                positions.Add(normal * 0.5f);
            }
        }

        var indices = new List<ushort>();
        for (int ring = 0; ring < rings; ring++)
        {
            for (int column = 0; column < slices; column++)
            {
                int a = (ring * columns) + column;
                int b = a + 1;
                int c = a + columns;
                int d = c + 1;
                AddOutward(positions, normals, indices, a, c, b);
                AddOutward(positions, normals, indices, b, c, d);
            }
        }

        return Upload(positions, normals, null, indices);
    }

    /// <summary>A cylinder of diameter 1 standing on y = 0 up to y = 1, with flat caps, <paramref name="slices"/> around.</summary>
    public static Mesh Cylinder(int slices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        for (int column = 0; column <= slices; column++)
        {
            float angle = 2f * MathF.PI * column / slices;
            var side = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            // Vertices go in pairs, the bottom one at 2 × column and the top one right after it;
            // the index arithmetic below relies on that order.
            positions.Add(side * 0.5f);
            normals.Add(side);
            positions.Add((side * 0.5f) + Vector3.UnitY);
            normals.Add(side);
        }

        for (int column = 0; column < slices; column++)
        {
            int a = column * 2;
            AddOutward(positions, normals, indices, a, a + 1, a + 2);
            AddOutward(positions, normals, indices, a + 2, a + 1, a + 3);
        }

        for (int cap = 0; cap < 2; cap++)
        {
            // The caps get rim vertices of their own, since the wall's normals point sideways and
            // sharing them would round off the edge's shading. The cap number doubles as its
            // height, 0 or 1.
            Vector3 normal = cap == 0 ? -Vector3.UnitY : Vector3.UnitY;
            float y = cap;
            int centre = positions.Count;
            positions.Add(new Vector3(0f, y, 0f));
            normals.Add(normal);
            for (int column = 0; column < slices; column++)
            {
                float angle = 2f * MathF.PI * column / slices;
                positions.Add(new Vector3(MathF.Cos(angle) * 0.5f, y, MathF.Sin(angle) * 0.5f));
                normals.Add(normal);
            }

            for (int column = 0; column < slices; column++)
            {
                // The rim has no repeated column, so the last slice wraps to the first. Both caps
                // list corners in the same order, which faces down; AddOutward turns the upper one
                // over.
                AddOutward(positions, normals, indices, centre, centre + 1 + column, centre + 1 + ((column + 1) % slices));
            }
        }

        return Upload(positions, normals, null, indices);
    }

    /// <summary>A flat square of side 1 on the xz plane, centred, facing up.</summary>
    /// <param name="cells">Squares along each side.</param>
    public static Mesh Plane(int cells = 1)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                positions.Add(new Vector3(((float)x / cells) - 0.5f, 0f, ((float)z / cells) - 0.5f));
                normals.Add(Vector3.UnitY);
            }
        }

        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // Rows hold cells + 1 vertices, so d lies one row on from a, and c is diagonal to
                // a. With one cell, a, b, c, d are 0, 1, 3, 2.
                int a = (z * (cells + 1)) + x;
                int b = a + 1;
                int c = a + cells + 2;
                int d = a + cells + 1;
                AddOutward(positions, normals, indices, a, b, c);
                AddOutward(positions, normals, indices, a, c, d);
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
            // Smoothstep turned over: half way out t = 0.5 gives 0.5, and the rim gives 0. Its
            // slope is zero at both ends, so neither the middle nor the rim shows a crease.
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
            // The innermost ring is a fan round vertex 0; the bands outside it are quads.
            AddOutward(positions, normals, indices, 0, 1 + column, 1 + ((column + 1) % segments));
        }

        for (int ring = 1; ring < rings; ring++)
        {
            // Ring r starts at 1 + (r - 1) × segments, the 1 being the centre vertex: with 32
            // segments, ring 2 starts at 33.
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
        Vector3 face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        // Compared with a tolerance, not zero, because the cosine of a rounded quarter turn is not
        // exactly 0 and pole vertices lie a hair apart.
        if (face.LengthSquared() < 1e-12f)
        {
            return;
        }

        // Only the sign matters, so the normals are summed without averaging; swapping b and c
        // reverses the face. Callers may therefore list corners in either order.
        bool outward = Vector3.Dot(face, n[a] + n[b] + n[c]) >= 0f;
        // Indices are 16 bits wide, so a shape may have at most 65,536 vertices; a plane reaches
        // that at 255 cells a side.
        indices.Add((ushort)a);
        indices.Add((ushort)(outward ? b : c));
        indices.Add((ushort)(outward ? c : b));
    }

    private static Mesh Upload(List<Vector3> positions, List<Vector3> normals, List<float>? alphas, List<ushort> indices)
    {
        // The triangle count comes from the finished index list, as skipped triangles make it
        // smaller than the grid suggests. The counts must be set before the Alloc calls, which
        // size their buffers by them.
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
                // White leaves the tint to the material colour the shader multiplies in; only the
                // alpha varies.
                colors[i] = new Color((byte)255, (byte)255, (byte)255, ColorConversion.ToByte(alphas[i]));
            }
        }

        // Passed by reference because the upload writes the GPU buffer ids into the struct; false
        // asks for static buffers, as these shapes are not rewritten.
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
