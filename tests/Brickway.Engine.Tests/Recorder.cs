/*
 * Turns the order in which handlers run into "label:handler" entries that a test can compare;
 * recorders given the same Journal interleave in one sequence.
 */
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Tests;

/// <summary>Writes every handler it receives, with its name, into a shared journal.</summary>
public class Recorder : Component
{
    /// <summary>
    /// Set this and Label before adding the component: on an active node, create and enable are
    /// written during AddComponent.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "r";

    public Action<Recorder>? OnUpdate { get; set; }

    public Action<Recorder>? OnStart { get; set; }

    protected override void OnCreate() => Write("create");

    protected override void OnEnable() => Write("enable");

    protected override void Start()
    {
        // Written before the callback, so the entry stands even if the callback throws.
        Write("start");
        OnStart?.Invoke(this);
    }

    protected override void Update()
    {
        Write("update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Write("late");

    protected override void FixedUpdate() => Write("fixed");

    protected override void OnDisable() => Write("disable");

    protected override void OnDestroy() => Write("destroy");

    protected override void OnApplicationQuit() => Write("quit");

    private void Write(string what) => Journal.Add($"{Label}:{what}");
}
