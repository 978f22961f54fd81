using Brickway.Engine.Diagnostics;
using Brickway.Engine.Randomness;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.SceneLoading;
using Brickway.Engine.Timing;

namespace Brickway.Engine.Hosting;

/// <summary>
/// One running game: scenes, clock, input, scheduler and the frame loop. Hosts own the wall clock and call
/// <see cref="Step"/> once per frame; the order of a frame is written here and nowhere else.
/// </summary>
public sealed partial class Runtime
{
    private readonly Dictionary<Type, object> registries = new();
    private readonly Dictionary<Type, object> services = new();
    private readonly List<IDisposable> ownedServices = new();
    private int fixedStepsThisFrame;
    private List<Action> atBoundary = new();
    private List<Action> runningBoundary = new();

    public Runtime(int seed = 0)
    {
        current = this;
        Seed = seed;
        Random = new GameRandom(seed);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Interface = new UI.InterfaceSystem(this);
    }

    /// <summary>Layout, pointer ray casts, clicks and keyboard focus of the interface.</summary>
    public UI.InterfaceSystem Interface { get; }

    public GameTime Time { get; } = new();

    public SceneManager Scenes { get; }

    public Scheduler Scheduler { get; }

    public Input.InputState Input { get; } = new();

    public Rendering.Display Display { get; } = new();

    public Log Log { get; } = new();

    /// <summary>The runtime's one random source; seeded, so a headless run replays exactly.</summary>
    public GameRandom Random { get; }

    public int Seed { get; }

    /// <summary>Fed once per frame, before anything else runs. Hosts set it; none means no input.</summary>
    public Input.IInputSource? InputSource { get; set; }

    /// <summary>Draws the frame between the after-frame handlers and the end-of-frame routines. None when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>When set, every frame's phases are timed and their allocations counted into it (bench and diagnostics).</summary>
    public FrameProfiler? Profiler { get; set; }

    /// <summary>When true a failing handler throws out of <see cref="Step"/> instead of being logged and disabled.</summary>
    public bool RethrowHandlerExceptions { get; set; }

    /// <summary>
    /// Nothing draws this runtime and nothing gives it input (a batch of simulated races): animators keep their time,
    /// events and transitions but write no pose, and the interface is neither laid out nor animated; the game's own
    /// components leave out what only serves the eye too. What the rules read (nodes' places, colliders, timers) runs
    /// as ever.
    /// </summary>
    public bool Unseen { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>True while <see cref="Step"/> runs a frame.</summary>
    public bool InFrame { get; private set; }

    /// <summary>
    /// Raised once a frame, when its clock and input are in and before anything of the game runs: the frame's
    /// duration (<see cref="Timing.GameTime.DeltaTime"/>) can be read then.
    /// </summary>
    public event Action? FrameStarted;

    /// <summary>
    /// Raised when the game says a pause would not show (a new map built behind the loading screen): a host may
    /// tidy its memory then, at no cost to the play.
    /// </summary>
    public event Action? QuietMoment;

    /// <summary>Tells the host that a pause now would not show (<see cref="QuietMoment"/>).</summary>
    public void MarkQuietMoment() => QuietMoment?.Invoke();

    /// <summary>
    /// Runs <paramref name="action"/> between two frames: at once when no frame is running, else before the next frame
    /// begins (before its clock moves). What changes the race from outside it (its start, a revive) comes in here, so
    /// a run that repeats it between the same two frames repeats the race to the bit.
    /// </summary>
    public void AtFrameBoundary(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (InFrame)
        {
            atBoundary.Add(action);
            return;
        }

        action();
    }

    public bool HasShutDown { get; private set; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Creates a node at the root of the active scene (or of the kept scene when none is open).</summary>
    public SceneNode CreateNode(string name, SceneNode? parent = null) =>
        parent is not null ? parent.CreateChild(name) : Scenes.ActiveOrPersistent.CreateNode(name);

    public void Destroy(SceneNode? node)
    {
        if (node is not null)
        {
            Lifecycle.QueueDestroy(node);
        }
    }

    public void Destroy(Component? component)
    {
        if (component is not null)
        {
            Lifecycle.QueueDestroy(component);
        }
    }

    /// <summary>Destroys a node right away, outside the frame's destroy phase (tools and tests).</summary>
    public void DestroyImmediate(SceneNode node) => Lifecycle.DestroyNodeNow(node);

    public void KeepAcrossLoads(SceneNode node) => Scenes.KeepAcrossLoads(node);

    /// <summary>A per-runtime set of components of one kind that register themselves (cameras, renderers, colliders).</summary>
    public ComponentSet<T> Registry<T>()
        where T : Component
    {
        if (!registries.TryGetValue(typeof(T), out object? set))
        {
            set = new ComponentSet<T>();
            registries[typeof(T)] = set;
        }

        return (ComponentSet<T>)set;
    }

    /// <summary>
    /// Makes an outside service (clock, haptics, network…) reachable by type from game code. With
    /// <paramref name="disposeAtShutdown"/> the runtime owns it: it is disposed when the runtime shuts down, the last
    /// handed over first. A host's own services (its fonts, its clipboard) stay the host's to dispose.
    /// </summary>
    public void AddService<T>(T service, bool disposeAtShutdown = false)
        where T : class
    {
        services[typeof(T)] = service;
        if (disposeAtShutdown && service is IDisposable disposable && !ownedServices.Contains(disposable))
        {
            ownedServices.Add(disposable);
        }
    }

    public T? GetService<T>()
        where T : class => services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    /// <summary>Every component of type T on active nodes of the open scenes (all nodes with <paramref name="includeInactive"/>), in hierarchy order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        foreach (Scene scene in Scenes.OpenScenes())
        {
            foreach (SceneNode root in scene.RootList)
            {
                if (!root.IsDestroyed)
                {
                    root.GetComponentsInChildren(results, includeInactive);
                }
            }
        }

        return results;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (Scene scene in Scenes.OpenScenes())
        {
            foreach (SceneNode root in scene.RootList)
            {
                T? found = root.IsDestroyed ? null : root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Finds an active node by name in the open scenes (depth first).</summary>
    public SceneNode? FindNode(string name)
    {
        foreach (Scene scene in Scenes.OpenScenes())
        {
            foreach (SceneNode root in scene.RootList)
            {
                if (!root.ActiveInHierarchy)
                {
                    continue;
                }

                if (root.Name == name)
                {
                    return root;
                }

                SceneNode? found = root.FindDeep(name);
                if (found is not null && found.ActiveInHierarchy)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Runs one frame of <paramref name="frameDuration"/> wall seconds:
    /// the actions asked for between frames → input → <see cref="FrameStarted"/> → interface (layout, pointer, focus) → fixed steps (handlers, physics, contact messages, fixed-step routines) → pending starts → frame handlers
    /// → due routines and delayed calls → animation → tweens → navigation → after-frame handlers → sounds ready to start → draw →
    /// end-of-frame routines → destroy → scene loads.
    /// </summary>
    public void Step(float frameDuration)
    {
        if (HasShutDown)
        {
            throw new InvalidOperationException("The runtime has shut down.");
        }

        current = this;
        RunBoundaryActions();
        InFrame = true;
        try
        {
            RunFrame(frameDuration);
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunBoundaryActions()
    {
        while (atBoundary.Count > 0)
        {
            (runningBoundary, atBoundary) = (atBoundary, runningBoundary);
            foreach (Action action in runningBoundary)
            {
                try
                {
                    action();
                }
                catch (Exception ex) when (!RethrowHandlerExceptions)
                {
                    Log.Error($"An action between two frames failed: {ex}");
                }
            }

            runningBoundary.Clear();
        }
    }

    private void RunFrame(float frameDuration)
    {
        FrameProfiler? p = Profiler;
        p?.BeginFrame();
        Time.BeginFrame(frameDuration);
        Input.BeginFrame();
        InputSource?.Sample(Input);
        FrameStarted?.Invoke();
        p?.Mark(FrameProfiler.Phase.Input);
        if (!Unseen)
        {
            Interface.Update();
        }

        p?.Mark(FrameProfiler.Phase.Interface);

        fixedStepsThisFrame = 0;
        while (Time.TryBeginFixedStep(fixedStepsThisFrame))
        {
            fixedStepsThisFrame++;
            try
            {
                Lifecycle.RunList(Lifecycle.FixedUpdates, Handler.FixedUpdate);
                p?.Mark(FrameProfiler.Phase.FixedHandlers);
                StepPhysics(Time.FixedDeltaTime);
                p?.Mark(FrameProfiler.Phase.Physics);
                Scheduler.RunFixedPhase();
                p?.Mark(FrameProfiler.Phase.FixedRoutines);
            }
            finally
            {
                Time.EndFixedStep();
            }
        }

        Lifecycle.RunPendingStarts();
        p?.Mark(FrameProfiler.Phase.Starts);
        Lifecycle.RunList(Lifecycle.Updates, Handler.Update);
        p?.Mark(FrameProfiler.Phase.Updates);
        Scheduler.RunFramePhase();
        p?.Mark(FrameProfiler.Phase.Routines);
        StepAnimation(Time.DeltaTime);
        p?.Mark(FrameProfiler.Phase.Animation);
        StepTweens(Time.DeltaTime, Time.UnscaledDeltaTime);
        p?.Mark(FrameProfiler.Phase.Tweens);
        StepNavigation(Time.DeltaTime);
        p?.Mark(FrameProfiler.Phase.Navigation);
        Lifecycle.RunList(Lifecycle.LateUpdates, Handler.LateUpdate);
        p?.Mark(FrameProfiler.Phase.LateUpdates);
        Audio.Update();
        p?.Mark(FrameProfiler.Phase.Audio);
        Renderer?.Draw(this);
        p?.Mark(FrameProfiler.Phase.Draw);
        Scheduler.RunEndOfFramePhase();
        p?.Mark(FrameProfiler.Phase.EndOfFrame);
        Lifecycle.ProcessDestroyQueue();
        Scenes.Update();
        Lifecycle.ProcessDestroyQueue();
        p?.Mark(FrameProfiler.Phase.Cleanup);
        p?.EndFrame();
    }

    /// <summary>Ends the run: application-quit handlers of every component, then every scene torn down.</summary>
    public void Shutdown()
    {
        if (HasShutDown)
        {
            return;
        }

        current = this;
        var all = new List<Component>();
        foreach (Scene scene in Scenes.OpenScenes())
        {
            foreach (SceneNode root in scene.RootList)
            {
                root.GetComponentsInChildren(all, includeInactive: true);
            }
        }

        foreach (Component c in all)
        {
            if (c.IsCreated && !c.IsDestroyed)
            {
                Lifecycle.Call(c, Handler.ApplicationQuit);
            }
        }

        Scenes.UnloadAllForShutdown();
        HasShutDown = true;
        for (int i = ownedServices.Count - 1; i >= 0; i--)
        {
            try
            {
                ownedServices[i].Dispose();
            }
            catch (Exception ex)
            {
                Log.Error($"Closing the service {ownedServices[i].GetType().Name} failed: {ex.Message}");
            }
        }

        ownedServices.Clear();
    }
}
