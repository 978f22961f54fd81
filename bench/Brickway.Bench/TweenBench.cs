/*
 * Measures what a single runtime step costs, in time and allocations, while a scene full of tweens
 * is in motion. Setup builds the scene once and leaves the runtime mid-run; Frame then advances
 * that same runtime again and again, so state carries over between measured steps.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.SceneLoading;
using Brickway.Engine.Tweening;
using Brickway.Engine.UI;

namespace Brickway.Bench;

/// <summary>One frame with 1,000 running tweens of every kind the game uses: moves, turns, scales, paths, fades and fills.</summary>
[MemoryDiagnoser]
public class TweenBench
{
    private Runtime runtime = null!;

    [Params(1000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(seed: 1);
        runtime.Scenes.Register(new SceneDefinition("Bench", _ => { }));
        Scene scene = runtime.Scenes.LoadScene(0);
        var path = new[] { new Vector3(6f, 0f, 0f), Vector3.Zero };
        for (int i = 0; i < Tweens; i++)
        {
            // One node per tween, so no two tweens drive the same target.
            SceneNode node = scene.CreateNode("n" + i);
            // Runs from 0.5 s to 1.1 s. Six kinds against seven durations means 42 nodes cover
            // each pairing.
            float duration = 0.5f + (i % 7 * 0.1f);
            Tween tween = (i % 6) switch
            {
                0 => node.TweenPosition(new Vector3(i % 10, 2f, 3f), duration),
                1 => node.TweenLocalRotation(new Vector3(0f, 0f, -90f), duration),
                2 => node.TweenScale(1.5f, duration),
                3 => node.TweenPath(path, duration),
                4 => node.AddComponent<CanvasGroup>().TweenAlpha(0f, duration),
                _ => node.AddComponent<UIImage>().TweenFill(0f, duration),
            };
            // Endless loops keep the load constant: a tween that finished would make later frames
            // cheaper.
            tween.SetLoops(-1, LoopType.Yoyo);
        }

        for (int i = 0; i < 10; i++)
        {
            runtime.Step(HeadlessHost.DefaultFrameDuration);
        }
    }

    [Benchmark]
    public void Frame() => runtime.Step(HeadlessHost.DefaultFrameDuration);
}
