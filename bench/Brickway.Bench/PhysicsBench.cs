using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brickway.Engine.Hosting;
using Brickway.Engine.Physics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.SceneLoading;

namespace Brickway.Bench;

/// <summary>
/// One physics step of a race: six runners moving by controller, loose bricks resting and now and then bursting
/// anew, over a course of static boxes. "Race" is a busy level; "Heavy" the stress case of 300 bricks on 800 boxes.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const float Step = 0.02f;
    private readonly List<CharacterController> runners = new();
    private readonly List<Rigidbody> bricks = new();
    private Runtime runtime = null!;
    private PhysicsWorld physics = null!;
    private int tick;

    [Params("Race", "Heavy")]
    public string Scene { get; set; } = "Race";

    [GlobalSetup]
    public void Setup()
    {
        (int boxes, int bodies) = Scene == "Heavy" ? (800, 300) : (200, 100);
        runtime = new Runtime(seed: 1);
        runtime.Scenes.Register(new SceneDefinition("Bench", _ => { }));
        Engine.SceneGraph.Scene scene = runtime.Scenes.LoadScene(0);
        physics = runtime.Physics;
        var random = new Random(7);

        AddBox(scene, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        for (int i = 1; i < boxes; i++)
        {
            var at = new Vector3(random.Next(-28, 29), 0.5f, random.Next(-28, 29));
            if (MathF.Abs(at.X) < 12f && MathF.Abs(at.Z) < 12f)
            {
                // Keep the runners' ring clear.
                at.X += at.X < 0f ? -12f : 12f;
            }

            AddBox(scene, "Box" + i, at, new Vector3(1f, (float)(0.3 + random.NextDouble()), 1f));
        }

        for (int i = 0; i < bodies; i++)
        {
            SceneNode node = scene.CreateNode("Brick" + i);
            node.Layer = 11;
            node.Position = new Vector3((float)((random.NextDouble() * 50) - 25), 3f + (float)(random.NextDouble() * 3), (float)((random.NextDouble() * 50) - 25));
            node.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.2f, 0.8f);
            bricks.Add(node.AddComponent<Rigidbody>());
        }

        for (int i = 0; i < 6; i++)
        {
            float angle = i * MathF.PI / 3f;
            SceneNode node = scene.CreateNode("Runner" + i);
            node.Position = new Vector3(MathF.Cos(angle) * 8f, 0.1f, MathF.Sin(angle) * 8f);
            CharacterController controller = node.AddComponent<CharacterController>();
            controller.Center = new Vector3(0f, 1f, 0f);
            controller.Radius = 0.4f;
            controller.StepOffset = 0f;
            node.AddComponent<Listener>();
            runners.Add(controller);
        }

        runtime.Step(HeadlessHost.DefaultFrameDuration);
        for (int i = 0; i < 600; i++)
        {
            StepOnce();
        }
    }

    [Benchmark]
    public void PhysicsStep() => StepOnce();

    private void StepOnce()
    {
        tick++;
        if (tick % 25 == 0)
        {
            // A box bursts: four bricks leave its spot up and out along the diagonals.
            int burst = tick / 25;
            var spot = new Vector3(((burst * 7) % 40) - 20f, 1.5f, ((burst * 13) % 40) - 20f);
            for (int k = 0; k < 4; k++)
            {
                Rigidbody brick = bricks[((burst * 4) + k) % bricks.Count];
                brick.Node.Position = spot;
                brick.Velocity = new Vector3(k < 2 ? -1.5f : 1.5f, 4f, (k % 2 == 0) ? -1.5f : 1.5f);
            }
        }

        for (int i = 0; i < runners.Count; i++)
        {
            // Each runner chases a point going round a ring, so it runs at full speed and stays on the ground.
            float angle = (tick * 0.01f) + (i * MathF.PI / 3f);
            var goal = new Vector3(MathF.Cos(angle) * 9f, 0f, MathF.Sin(angle) * 9f);
            Vector3 at = runners[i].Node.Position;
            var toward = new Vector3(goal.X - at.X, 0f, goal.Z - at.Z);
            Vector3 run = toward.LengthSquared() > 1e-6f ? Vector3.Normalize(toward) * 10f * Step : Vector3.Zero;
            runners[i].Move(new Vector3(run.X, -0.1f, run.Z));
        }

        physics.Step(Step);
    }

    private static void AddBox(Engine.SceneGraph.Scene scene, string name, Vector3 center, Vector3 size)
    {
        SceneNode node = scene.CreateNode(name);
        node.Position = center;
        node.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Listens to every message kind, as runners and bricks do.</summary>
    public sealed class Listener : Component, IControllerHitHandler, IContactHandler, ITriggerHandler
    {
        public int Heard { get; private set; }

        public void OnControllerColliderHit(ControllerHit hit) => Heard++;

        public void OnContactBegin(Contact contact) => Heard++;

        public void OnTriggerEnter(Collider other) => Heard++;
    }
}
