using BenchmarkDotNet.Attributes;
using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.SceneLoading;

namespace Brickway.Bench;

/// <summary>One frame of the loop with 1,000 nodes, each with a component that has frame and after-frame handlers.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private Runtime runtime = null!;

    [Params(1000)]
    public int Nodes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(seed: 1);
        runtime.Scenes.Register(new SceneDefinition("Bench", _ => { }));
        Scene scene = runtime.Scenes.LoadScene(0);
        for (int i = 0; i < Nodes; i++)
        {
            scene.CreateNode("n" + i).AddComponent<Spinner>();
        }

        for (int i = 0; i < 10; i++)
        {
            runtime.Step(HeadlessHost.DefaultFrameDuration);
        }
    }

    [Benchmark]
    public void Frame() => runtime.Step(HeadlessHost.DefaultFrameDuration);

    /// <summary>Does a little real work in both handlers, as game components do.</summary>
    public sealed class Spinner : Component
    {
        private float angle;

        protected override void Update()
        {
            angle += 90f * Time.DeltaTime;
            Node.LocalEulerAngles = new System.Numerics.Vector3(0f, angle, 0f);
        }

        protected override void LateUpdate()
        {
            if (angle > 360f)
            {
                angle -= 360f;
            }
        }
    }
}
