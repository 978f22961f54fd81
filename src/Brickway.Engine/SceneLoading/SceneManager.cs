using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.SceneLoading;

/// <summary>
/// The build list and the open scenes. Loads and unloads run one at a time in the order asked, a step per frame at the
/// end of the frame; a held load holds back the ones queued after it.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a load spends preparing before it reports 0.9; a load never completes in the frame it was asked.</summary>
    public const int PrepareFrames = 3;

    private readonly Runtime runtime;
    private readonly List<SceneDefinition> buildList = new();
    private readonly List<Scene> loaded = new();
    private readonly List<SceneOperation> queue = new();

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        Persistent = new Scene(runtime, "KeptAcrossLoads", -1, true) { IsLoaded = true };
    }

    /// <summary>Raised after a scene and its nodes are gone (the object pool forgets the instances that went with it).</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The scene that holds the nodes kept across loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Open scenes in the order they were loaded; the scene of kept nodes is not among them.</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>The scene new nodes go to: the last scene loaded in single mode (or the first open one).</summary>
    public Scene? ActiveScene { get; private set; }

    public int BuildCount => buildList.Count;

    /// <summary>Appends a scene to the build list and returns its build index.</summary>
    public int Register(SceneDefinition definition)
    {
        buildList.Add(definition);
        return buildList.Count - 1;
    }

    public SceneOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene with build index {buildIndex} in the build list of {buildList.Count}.");
        }

        var op = new SceneOperation(buildList[buildIndex], buildIndex, mode, null);
        queue.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once (hosts use it for the first scene).</summary>
    public Scene LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation(buildList[buildIndex], buildIndex, mode, null);
        Build(op);
        if (op.Error is not null)
        {
            throw new InvalidOperationException(op.Error);
        }

        Activate(op);
        return op.Scene!;
    }

    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        var op = new SceneOperation(null, scene.BuildIndex, LoadSceneMode.Additive, scene);
        queue.Add(op);
        return op;
    }

    public Scene? GetSceneByName(string name)
    {
        foreach (Scene s in loaded)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    public Scene? GetSceneByBuildIndex(int buildIndex)
    {
        foreach (Scene s in loaded)
        {
            if (s.BuildIndex == buildIndex)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Moves a root node (and its subtree) to the scene of nodes kept across loads.</summary>
    public void KeepAcrossLoads(SceneNode node)
    {
        while (node.Parent is not null)
        {
            node = node.Parent;
        }

        if (node.Scene.IsPersistent)
        {
            return;
        }

        node.Scene.RootList.Remove(node);
        node.MoveToScene(Persistent);
        Persistent.RootList.Add(node);
    }

    /// <summary>Every open scene: the loaded ones, then the scene of kept nodes.</summary>
    public IEnumerable<Scene> OpenScenes()
    {
        foreach (Scene s in loaded)
        {
            yield return s;
        }

        yield return Persistent;
    }

    internal Scene ActiveOrPersistent => ActiveScene ?? Persistent;

    internal void Update()
    {
        if (queue.Count == 0)
        {
            return;
        }

        SceneOperation op = queue[0];
        if (op.IsUnload)
        {
            queue.RemoveAt(0);
            Unload(op.Scene!);
            op.Progress = 1f;
            op.IsDone = true;
            return;
        }

        if (op.FramesPrepared < PrepareFrames)
        {
            op.FramesPrepared++;
            if (op.FramesPrepared == PrepareFrames)
            {
                Build(op);
                if (op.Error is not null)
                {
                    queue.RemoveAt(0);
                    op.IsDone = true;
                    return;
                }
            }

            op.Progress = op.FramesPrepared == PrepareFrames ? 0.9f : 0.9f * op.FramesPrepared / PrepareFrames;
            return;
        }

        if (!op.AllowSceneActivation)
        {
            return;
        }

        queue.RemoveAt(0);
        Activate(op);
    }

    internal void UnloadAllForShutdown()
    {
        for (int i = loaded.Count - 1; i >= 0; i--)
        {
            Unload(loaded[i]);
        }

        foreach (SceneNode root in Persistent.RootList.ToArray())
        {
            runtime.Lifecycle.DestroyNodeNow(root);
        }
    }

    private void Build(SceneOperation op)
    {
        var scene = new Scene(runtime, op.Definition!.Name, op.BuildIndex, false);
        op.Scene = scene;
        try
        {
            op.Definition.Build(scene);
        }
        catch (Exception ex) when (!runtime.RethrowHandlerExceptions)
        {
            // Never leave half a scene behind.
            foreach (SceneNode root in scene.RootList.ToArray())
            {
                runtime.Lifecycle.DestroyNodeNow(root);
            }

            scene.IsUnloaded = true;
            op.Error = $"Scene '{scene.Name}' could not be built: {ex.Message}";
            runtime.Log.Error(op.Error);
        }
    }

    private void Activate(SceneOperation op)
    {
        Scene scene = op.Scene!;
        if (op.Mode == LoadSceneMode.Single)
        {
            for (int i = loaded.Count - 1; i >= 0; i--)
            {
                Unload(loaded[i]);
            }
        }

        loaded.Add(scene);
        if (op.Mode == LoadSceneMode.Single || ActiveScene is null)
        {
            ActiveScene = scene;
        }

        scene.IsLoaded = true;
        foreach (SceneNode root in scene.RootList.ToArray())
        {
            runtime.Lifecycle.RefreshActivation(root);
        }

        op.Progress = 1f;
        op.IsDone = true;
    }

    private void Unload(Scene scene)
    {
        if (!loaded.Remove(scene))
        {
            return;
        }

        foreach (SceneNode root in scene.RootList.ToArray())
        {
            runtime.Lifecycle.DestroyNodeNow(root);
        }

        scene.IsLoaded = false;
        scene.IsUnloaded = true;
        if (ActiveScene == scene)
        {
            ActiveScene = loaded.Count > 0 ? loaded[0] : null;
        }

        SceneUnloaded?.Invoke(scene);

    }
}
