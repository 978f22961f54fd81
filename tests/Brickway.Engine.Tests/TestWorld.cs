/*
 * Gives tests a seeded runtime, a host that steps it by a fixed frame duration, and shortcuts for
 * adding nodes to its open scene. No frame has run when the constructor returns.
 */
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.SceneLoading;

namespace Brickway.Engine.Tests;

/// <summary>A runtime with one open scene, stepped headless at 60 frames per second; handler faults fail the test.</summary>
public sealed class TestWorld
{
    public TestWorld(float frameDuration = 1f / 60f)
    {
        Runtime = new Runtime(seed: 1) { RethrowHandlerExceptions = true };
        Runtime.Log.AddSink(LogLines);
        Host = new HeadlessHost(Runtime, frameDuration);
        // Registered first, so it is scene 0; scenes a test adds later count from 1.
        Runtime.Scenes.Register(new SceneDefinition("Main", _ => { }));
        Scene = Runtime.Scenes.LoadScene(0);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public RecordingLogSink LogLines { get; } = new();

    public SceneNode Node(string name = "node", SceneNode? parent = null) => Scene.CreateNode(name, parent);

    public T Add<T>(string name = "node")
        where T : Component, new() => Node(name).AddComponent<T>();
}
