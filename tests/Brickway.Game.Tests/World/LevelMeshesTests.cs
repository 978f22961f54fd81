using System.Numerics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.SceneLoading;
using Brickway.Game.Content.Levels;
using Brickway.Game.Core;
using Brickway.Game.Core.Startup;
using Brickway.Game.World;
using Hole = Brickway.Game.Content.Levels.LevelMeshes.Hole;

namespace Brickway.Game.Tests.World;

public class LevelMeshesTests
{
    public static TheoryData<Hole[]> HoleSets => new()
    {
        Array.Empty<Hole>(),
        new[] { new Hole(-0.1f, -0.2f, 0.05f, 0.1f) },
        // Overlapping, touching and reaching past the square's edge.
        new[] { new Hole(-0.1f, -0.2f, 0.05f, 0.1f), new Hole(0f, 0f, 0.2f, 0.3f), new Hole(0.2f, -0.3f, 0.7f, -0.1f) },
    };

    [Theory]
    [MemberData(nameof(HoleSets))]
    public void The_water_covers_its_square_but_for_the_holes_once_and_faces_up(Hole[] holes)
    {
        Mesh water = LevelMeshes.WaterWithHoles(32, holes);

        Assert.True(water.OneSided);
        for (int t = 0; t < water.IndexCount; t += 3)
        {
            (Vector3 a, Vector3 b, Vector3 c) = Corners(water, t);
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, $"triangle {t / 3} faces down");
        }

        // Points off the grid's lines: each is under the water exactly once, or in a hole and not at all.
        for (float x = -0.4973f; x < 0.5f; x += 0.0131f)
        {
            for (float z = -0.4989f; z < 0.5f; z += 0.0127f)
            {
                bool inHole = holes.Any(h => x > h.MinX && x < h.MaxX && z > h.MinZ && z < h.MaxZ);
                int inside = 0;
                int touching = 0;
                for (int t = 0; t < water.IndexCount; t += 3)
                {
                    (Vector3 a, Vector3 b, Vector3 c) = Corners(water, t);
                    inside += Inside(new Vector2(x, z), a, b, c) ? 1 : 0;
                    touching += Inside(new Vector2(x, z), a, b, c, 1e-6f) ? 1 : 0;
                }

                // A point on a shared edge touches two triangles and is inside none.
                string where = $"({x:0.0000}, {z:0.0000}) {(inHole ? "in a hole" : "open water")}";
                Assert.True(inside <= 1, $"{where} is under {inside} triangles");
                Assert.True(inHole ? touching == 0 : touching >= 1, $"{where} touches {touching} triangles");
            }
        }
    }

    [Fact]
    public void A_cliffs_sides_face_out_and_leave_its_top_and_foot_open()
    {
        Mesh sides = LevelMeshes.CliffSides();

        Assert.True(sides.OneSided);
        Assert.Equal(8, sides.IndexCount / 3);
        for (int t = 0; t < sides.IndexCount; t += 3)
        {
            (Vector3 a, Vector3 b, Vector3 c) = Corners(sides, t);
            Vector3 face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Vector3 middle = (a + b + c) / 3f;
            Assert.Equal(0f, face.Y, 5);
            Assert.True(Vector3.Dot(face, middle) > 0f, $"triangle {t / 3} faces in");
            Assert.True(Vector3.Dot(face, sides.Normals[sides.Indices[t]]) > 0.99f);
        }
    }

    /// <summary>
    /// The water left out of a level is what its cliffs stand in: every hole is one cliff's footprint, and that cliff
    /// reaches from under its floor's slab to below the water's lowest swell, so no hole can ever be seen.
    /// </summary>
    [Theory]
    [InlineData(SCENE_INDEX.Level1)]
    [InlineData(SCENE_INDEX.Level2)]
    [InlineData(SCENE_INDEX.Level3)]
    [InlineData(SCENE_INDEX.Level4)]
    [InlineData(SCENE_INDEX.Level5)]
    public void Every_hole_in_a_levels_water_is_inside_a_cliff(SCENE_INDEX index)
    {
        using GameHarness game = GameHarness.Boot(steps: 90);
        game.Runtime.Scenes.LoadSceneAsync((int)index, LoadSceneMode.Additive);
        game.Host.RunFrames(10);
        // The harness has a level of its own loaded already: the water and cliffs looked at are the new scene's.
        SceneNode environment = game.Runtime.Scenes.GetSceneByName(index.ToString())!.RootNodes.Single(n => n.Name == "Environment");
        SceneNode water = environment.Children.Single(n => n.Name == GameConst.WATER_PLANE);
        Mesh surface = water.GetComponent<MeshRenderer>()!.CustomMesh!;
        WaterMotion swell = water.GetComponent<WaterMotion>()!;
        List<SceneNode> cliffs = environment.Children.Where(n => n.Name.EndsWith("Cliff", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(cliffs);

        // Every open square of the water's grid whose middle is inside a cliff would be a hole that is never left
        // out; every square left out must be under a cliff.
        for (int t = 0; t < surface.IndexCount; t += 3)
        {
            (Vector3 a, Vector3 b, Vector3 c) = Corners(surface, t);
            Vector3 middle = Vector3.Transform((a + b + c) / 3f, water.LocalToWorld);
            Assert.False(cliffs.Any(cl => Over(cl, middle, -Slack)), $"water drawn inside a cliff at {middle}");
        }

        float lowest = water.Position.Y - swell.amplitude;
        foreach (SceneNode cliff in cliffs)
        {
            Vector3 size = cliff.LossyScale;
            Assert.True(cliff.Position.Y - (size.Y / 2f) < lowest - 0.1f, $"{cliff.Name} does not reach below the water");
        }

        int openPoints = 0;
        for (float x = -60f; x <= 60f; x += 2.37f)
        {
            for (float z = water.Position.Z - 80f; z <= water.Position.Z + 80f; z += 2.41f)
            {
                var p = new Vector3(x, water.Position.Y, z);
                bool covered = false;
                for (int t = 0; t < surface.IndexCount && !covered; t += 3)
                {
                    (Vector3 a, Vector3 b, Vector3 c) = Corners(surface, t);
                    covered = Inside(new Vector2(x, z), Vector3.Transform(a, water.LocalToWorld), Vector3.Transform(b, water.LocalToWorld), Vector3.Transform(c, water.LocalToWorld), 1e-4f);
                }

                openPoints += covered ? 1 : 0;
                Assert.True(covered || cliffs.Any(cl => Over(cl, p, Slack)), $"a hole in the water at {p} with no cliff over it");
            }
        }

        Assert.True(openPoints > 0);
    }

    /// <summary>What the water's grid lines may be off by, in metres: they are placed in the water's own units.</summary>
    private const float Slack = 0.001f;

    /// <summary>Whether <paramref name="p"/> is over the cliff's footprint grown by <paramref name="grow"/> each way.</summary>
    private static bool Over(SceneNode cliff, Vector3 p, float grow)
    {
        Vector3 half = (cliff.LossyScale / 2f) + new Vector3(grow);
        return MathF.Abs(p.X - cliff.Position.X) < half.X && MathF.Abs(p.Z - cliff.Position.Z) < half.Z;
    }

    private static (Vector3 A, Vector3 B, Vector3 C) Corners(Mesh mesh, int t) =>
        (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);

    /// <summary>
    /// Whether <paramref name="p"/> is inside the triangle seen from above (x, z): strictly, or with its edges when
    /// <paramref name="edge"/> is above 0 (how near counts as on them).
    /// </summary>
    private static bool Inside(Vector2 p, Vector3 a, Vector3 b, Vector3 c, float edge = 0f)
    {
        static float Side(Vector2 p, Vector3 a, Vector3 b) => ((b.X - a.X) * (p.Y - a.Z)) - ((b.Z - a.Z) * (p.X - a.X));
        float area = MathF.Abs(Side(new Vector2(c.X, c.Z), a, b));
        float d1 = Side(p, a, b);
        float d2 = Side(p, b, c);
        float d3 = Side(p, c, a);
        if (edge <= 0f)
        {
            return (d1 > 0f && d2 > 0f && d3 > 0f) || (d1 < 0f && d2 < 0f && d3 < 0f);
        }

        float e = -edge * area;
        return (d1 >= e && d2 >= e && d3 >= e) || (d1 <= -e && d2 <= -e && d3 <= -e);
    }
}
