using System.Collections;
using Brickway.Engine.Hosting;
using Brickway.Engine.Timing;

namespace Brickway.Engine.SceneGraph;

/// <summary>
/// Behaviour attached to a <see cref="SceneNode"/>. The runtime calls the handlers below; a subclass overrides the
/// ones it needs. Handlers that are not overridden cost nothing per frame.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneNode Node { get; internal set; } = null!;

    public Runtime Runtime => Node.Runtime;

    public GameTime Time => Node.Runtime.Time;

    /// <summary>True once the creation handler has run.</summary>
    public bool IsCreated { get; internal set; }

    public bool IsStarted { get; internal set; }

    /// <summary>True once destroyed; such a component is treated like none (see <see cref="Alive"/>).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the enable handler has run and the disable handler has not.</summary>
    public bool IsActiveAndEnabled { get; internal set; }

    internal bool PendingStart { get; set; }

    internal bool PendingDestroy { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int LateUpdateSlot { get; set; } = -1;

    internal int FixedUpdateSlot { get; set; } = -1;

    /// <summary>The <see cref="ComponentSet{T}"/> this component is in (one at most), and where in it.</summary>
    internal object? MemberOf { get; set; }

    internal int SetSlot { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (IsDestroyed)
            {
                return;
            }

            if (value)
            {
                Runtime.Lifecycle.TryEnable(this);
            }
            else
            {
                Runtime.Lifecycle.TryDisable(this);
            }
        }
    }

    public string Tag => Node.Tag;

    public string Name => Node.Name;

    /// <summary>The alive test: false for none and for destroyed components.</summary>
    public static bool Alive(Component? component) => component is not null && !component.IsDestroyed && !component.PendingDestroy;

    public T? GetComponent<T>()
        where T : class => Node.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => Node.AddComponent<T>();

    /// <summary>Runs once, when the component first exists on an active node.</summary>
    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs in the first frame after the component was first enabled, before its first frame handler.</summary>
    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a routine on this component. Its first step runs now; it stops when the component is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Scheduler.StartRoutine(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Scheduler.StopRoutines(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time, under the operation name <paramref name="name"/>.</summary>
    public DelayedCall Invoke(string name, Action action, float delay) => Runtime.Scheduler.Schedule(this, name, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public DelayedCall InvokeRepeating(string name, Action action, float delay, float repeatRate) =>
        Runtime.Scheduler.Schedule(this, name, action, delay, repeatRate > 0f ? repeatRate : 0.0001f);

    public void CancelInvoke(string name) => Runtime.Scheduler.Cancel(this, name);

    public void CancelInvoke() => Runtime.Scheduler.Cancel(this, null);

    public bool IsInvoking(string name) => Runtime.Scheduler.IsPending(this, name);

    public bool IsInvoking() => Runtime.Scheduler.IsPending(this, null);

    internal void RunHandler(Handler handler)
    {
        switch (handler)
        {
            case Handler.Create:
                OnCreate();
                break;
            case Handler.Enable:
                OnEnable();
                break;
            case Handler.Start:
                Start();
                break;
            case Handler.Update:
                Update();
                break;
            case Handler.LateUpdate:
                LateUpdate();
                break;
            case Handler.FixedUpdate:
                FixedUpdate();
                break;
            case Handler.Disable:
                OnDisable();
                break;
            case Handler.Destroy:
                OnDestroy();
                break;
            case Handler.ApplicationQuit:
                OnApplicationQuit();
                break;
        }
    }

    public override string ToString() => $"{GetType().Name} on {(Node is null ? "(no node)" : Node.Name)}";
}
