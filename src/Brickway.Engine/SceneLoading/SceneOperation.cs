using Brickway.Engine.SceneGraph;
using Brickway.Engine.Timing;

namespace Brickway.Engine.SceneLoading;

/// <summary>
/// An asynchronous scene load or unload. A load reports progress up to 0.9 while it prepares and holds there until
/// <see cref="AllowSceneActivation"/> is true; activation then runs the scene's creation and enable handlers.
/// </summary>
public sealed class SceneOperation : IWaitable
{
    internal SceneOperation(SceneDefinition? definition, int buildIndex, LoadSceneMode mode, Scene? target)
    {
        Definition = definition;
        BuildIndex = buildIndex;
        Mode = mode;
        Scene = target;
    }

    public int BuildIndex { get; }

    public LoadSceneMode Mode { get; }

    public bool IsUnload => Definition is null;

    /// <summary>0 to 0.9 while preparing, 0.9 while activation is held back, 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Why the load failed, or none. A failed load leaves no part of its scene open.</summary>
    public string? Error { get; internal set; }

    /// <summary>The scene being loaded or unloaded.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Background priority; kept for callers that set it, loads run one after another whatever its value.</summary>
    public int Priority { get; set; }

    internal SceneDefinition? Definition { get; }

    internal int FramesPrepared { get; set; }
}
