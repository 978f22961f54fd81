using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.SceneLoading;

namespace Brickway.Game.Tests;

/// <summary>A bare runtime with one open scene, stepped headless; for game components that need no booted game.</summary>
public sealed class MotionWorld
{
    public MotionWorld(float frameDuration = HeadlessHost.DefaultFrameDuration)
    {
        Runtime = new Runtime(seed: 3) { RethrowHandlerExceptions = true };
        Host = new HeadlessHost(Runtime, frameDuration);
        Runtime.Scenes.Register(new SceneDefinition("Motion", _ => { }));
        Scene = Runtime.Scenes.LoadScene(0);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }
}
