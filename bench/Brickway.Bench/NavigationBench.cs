/*
 * Measures path finding, point sampling and surface building on one generated course. Setup lays
 * the floor and pillars, builds the surface and warms the path query, so the two query benchmarks
 * rely on its build. BuildSurface repeats that build with the same settings on the same navigation
 * system.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brickway.Engine.Hosting;
using Brickway.Engine.Navigation;
using Brickway.Engine.Physics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.SceneLoading;

namespace Brickway.Bench;

/// <summary>Paths across a 50 × 50 floor with scattered obstacles (cells of 0.25, so 40,000 of them), and the build itself.</summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private readonly List<Vector3> corners = new();
    private Runtime runtime = null!;
    private NavigationSystem navigation = null!;
    private NavBuildSettings settings = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(seed: 1);
        runtime.Scenes.Register(new SceneDefinition("Bench", _ => { }));
        Scene scene = runtime.Scenes.LoadScene(0);
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, the height of the
        // path's end points.
        AddBox(scene, "Floor", "Ground1", new Vector3(0f, -0.5f, 0f), new Vector3(50f, 1f, 50f));
        // The fixed seed gives the same course on every run.
        var random = new Random(3);
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector3(random.Next(-22, 23), 1f, random.Next(-22, 23));
            // The length includes y = 1, so a pillar at (2, 2) gives 9 and is skipped, while (3,
            // 0) gives 10 and stays.
            if (at.LengthSquared() > 9f)
            {
                AddBox(scene, "Pillar" + i, "Untagged", at, new Vector3(1f + random.Next(0, 4), 2f, 1f + random.Next(0, 4)));
            }
        }

        settings = new NavBuildSettings { WalkableTags = { "Ground1" } };
        navigation = runtime.Navigation;
        navigation.Build(settings);
        for (int i = 0; i < 5; i++)
        {
            PathAcross();
        }
    }

    [Benchmark]
    public int PathAcross()
    {
        navigation.CalculatePath(new Vector3(-24f, 0f, -24f), new Vector3(24f, 0f, 24f), corners);
        return corners.Count;
    }

    /// <summary>
    /// The floor ends at z = 25, so the nearest edge is 25 units away, inside the 30-unit limit.
    /// </summary>
    [Benchmark]
    public bool SampleFarOff() => navigation.SamplePosition(new Vector3(0f, 0f, 50f), out _, 30f);

    [Benchmark]
    public int BuildSurface() => navigation.Build(settings).SpanCount;

    private static void AddBox(Scene scene, string name, string tag, Vector3 center, Vector3 size)
    {
        SceneNode node = scene.CreateNode(name);
        node.Position = center;
        node.Tag = tag;
        node.AddComponent<BoxCollider>().Size = size;
    }
}
