/*
 * Moves components through creation, enabling, starting, disabling and destruction, keeping the
 * flags on components and nodes in step with three handler lists. Activation changes arrive
 * through ComponentAdded, RefreshActivation or the Enabled setter and end in TryEnable or
 * TryDisable, which join or leave those lists. Starts and queued destructions wait until
 * RunPendingStarts and ProcessDestroyQueue are called, and RunList passes over a component that
 * has not started. The flags for creating, enabling, starting and disabling are set before their
 * handler runs, so a handler may call back into this class.
 */
using Brickway.Engine.Hosting;

namespace Brickway.Engine.SceneGraph;

/// <summary>Which component handler a guarded call runs.</summary>
internal enum Handler
{
    Create,
    Enable,
    Start,
    Update,
    LateUpdate,
    FixedUpdate,
    Disable,
    Destroy,
    ApplicationQuit,
}

/// <summary>
/// Creation, enabling, starting, disabling and destruction of components and nodes, and the handler lists the frame
/// loop walks. Every handler call goes through <see cref="Call"/>, which logs a failing handler with its
/// component type and disables that component (or rethrows, for tests).
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime runtime;
    private readonly List<Component> pendingStart = new();
    /// <summary>
    /// Holds the starts being run, so that handlers can add to pendingStart meanwhile.
    /// </summary>
    private readonly List<Component> startBatch = new();
    private readonly List<SceneNode> destroyNodes = new();
    private readonly List<Component> destroyComponents = new();

    public Lifecycle(Runtime runtime) => this.runtime = runtime;

    public HandlerList Updates { get; } = new(HandlerMask.Update);

    public HandlerList LateUpdates { get; } = new(HandlerMask.LateUpdate);

    public HandlerList FixedUpdates { get; } = new(HandlerMask.FixedUpdate);

    public void ComponentAdded(Component component)
    {
        if (component.Node.ActiveInHierarchy)
        {
            // TryEnable creates only enabled components, so creation is called separately to cover
            // a disabled one on an active node.
            Create(component);
            TryEnable(component);
        }
    }

    public void TryEnable(Component c)
    {
        if (!c.Enabled || c.IsActiveAndEnabled || c.IsDestroyed || !c.Node.ActiveInHierarchy)
        {
            return;
        }

        if (!c.IsCreated)
        {
            Create(c);
            // The creation handler may have disabled, enabled or destroyed the component or
            // deactivated its node, so the conditions are tested again. A creation handler that
            // throws under Call also ends here, because Call sets Enabled to false.
            if (!c.Enabled || c.IsActiveAndEnabled || c.IsDestroyed || !c.Node.ActiveInHierarchy)
            {
                return;
            }
        }

        // Set before the enable handler, as are list membership and the queued start. If that
        // handler disables its own component, TryDisable then finds the flag set and undoes
        // everything.
        c.IsActiveAndEnabled = true;
        HandlerMask mask = HandlerMasks.Of(c.GetType());
        if ((mask & HandlerMask.Update) != 0)
        {
            Updates.Add(c);
        }

        if ((mask & HandlerMask.LateUpdate) != 0)
        {
            LateUpdates.Add(c);
        }

        if ((mask & HandlerMask.FixedUpdate) != 0)
        {
            FixedUpdates.Add(c);
        }

        if (!c.IsStarted && !c.PendingStart)
        {
            c.PendingStart = true;
            pendingStart.Add(c);
        }

        Call(c, Handler.Enable);
    }

    public void TryDisable(Component c)
    {
        if (!c.IsActiveAndEnabled)
        {
            return;
        }

        // Cleared first, so a nested call returns at the check above and the disable handler runs
        // once per enabling.
        c.IsActiveAndEnabled = false;
        Updates.Remove(c);
        LateUpdates.Remove(c);
        FixedUpdates.Remove(c);
        runtime.Scheduler.StopRoutines(c);
        Call(c, Handler.Disable);
    }

    /// <summary>Recomputes whether <paramref name="node"/> is active in the hierarchy and runs the handlers of what changed.</summary>
    public void RefreshActivation(SceneNode node)
    {
        // A child follows its parent's effective state and a root follows whether its scene is
        // loaded. With the parent inactive, a node whose ActiveSelf is true still comes out
        // inactive.
        bool active = !node.IsDestroyed && node.ActiveSelf && (node.Parent?.ActiveInHierarchy ?? node.Scene.IsLoaded);
        if (active == node.ActiveInHierarchy)
        {
            return;
        }

        // Must precede the loop, because TryEnable refuses components whose node is not active in
        // the hierarchy. The node's own components are handled before its children, which read
        // this value through Parent.
        node.ActiveInHierarchy = active;
        List<Component> components = node.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (active)
            {
                TryEnable(components[i]);
            }
            else
            {
                TryDisable(components[i]);
            }
        }

        List<SceneNode> children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            RefreshActivation(children[i]);
        }
    }

    /// <summary>Runs start handlers of the components enabled since the last call.</summary>
    public void RunPendingStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        // Start handlers may enable further components, which would change pendingStart during the
        // walk. They are queued there for the next call instead.
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (Component c in startBatch)
        {
            // Cleared even when the start is skipped, so a component disabled before its turn can
            // be queued again by a later TryEnable.
            c.PendingStart = false;
            if (c.IsActiveAndEnabled && !c.IsStarted)
            {
                c.IsStarted = true;
                Call(c, Handler.Start);
            }
        }

        startBatch.Clear();
    }

    public void RunList(HandlerList list, Handler handler)
    {
        list.Iterating = true;
        try
        {
            // The count is fixed up front, so components added by handlers wait for the next pass:
            // with 5 entries, one added at index 5 is not reached.
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                // Nothing runs before its start handler has.
                Component? c = list[i];
                if (c is not null && c.IsActiveAndEnabled && c.IsStarted)
                {
                    Call(c, handler);
                }
            }
        }
        finally
        {
            // Runs even when a handler's exception is rethrown; otherwise later removals would go
            // on leaving holes that are not closed. Removals during the pass only null their
            // entry, which keeps the indexes steady.
            list.Iterating = false;
            list.Compact();
        }
    }

    public void QueueDestroy(SceneNode node)
    {
        if (node.IsDestroyed || node.PendingDestroy)
        {
            return;
        }

        node.PendingDestroy = true;
        destroyNodes.Add(node);
    }

    public void QueueDestroy(Component component)
    {
        if (component.IsDestroyed || component.PendingDestroy)
        {
            return;
        }

        component.PendingDestroy = true;
        destroyComponents.Add(component);
    }

    /// <summary>Destroys everything queued this frame, and whatever those destroy handlers queue in turn.</summary>
    public void ProcessDestroyQueue()
    {
        // Destroy handlers can fill either list again, so the outer loop repeats until both are
        // empty. Each list is taken from its end, so the last one queued goes first.
        while (destroyNodes.Count > 0 || destroyComponents.Count > 0)
        {
            while (destroyComponents.Count > 0)
            {
                Component c = destroyComponents[^1];
                destroyComponents.RemoveAt(destroyComponents.Count - 1);
                DestroyComponentNow(c);
            }

            while (destroyNodes.Count > 0)
            {
                SceneNode n = destroyNodes[^1];
                destroyNodes.RemoveAt(destroyNodes.Count - 1);
                DestroyNodeNow(n);
            }
        }
    }

    public void DestroyNodeNow(SceneNode node)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        // The whole subtree is disabled before any destroy handler in it runs, so those handlers
        // see no component of the subtree still enabled.
        DisableSubtree(node);
        DestroySubtree(node);
        if (node.Parent is not null)
        {
            node.Parent.ChildList.Remove(node);
        }
        else
        {
            node.Scene.RootList.Remove(node);
        }
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        TryDisable(c);
        // A component that never existed on an active node was never created, so it gets no
        // destroy handler.
        if (c.IsCreated)
        {
            Call(c, Handler.Destroy);
        }

        c.IsDestroyed = true;
        runtime.Scheduler.ForgetOwner(c);
        c.Node.ComponentList.Remove(c);
        if (c is Physics.IContactHandler)
        {
            c.Node.ContactHandlerCount--;
            runtime.Physics.ContactHandlersChanged(c.Node);
        }
    }

    public void Call(Component c, Handler handler)
    {
        if (runtime.RethrowHandlerExceptions)
        {
            c.RunHandler(handler);
            return;
        }

        try
        {
            c.RunHandler(handler);
        }
        catch (Exception ex)
        {
            runtime.Log.Error($"{c.GetType().FullName}.{handler} on '{c.Node.Name}' failed and the component was disabled: {ex}");
            // Setting Enabled to false runs the disable handler if the component was active.
            // Failures in the disable, destroy and quit handlers are only logged and leave Enabled
            // as it was.
            if (handler != Handler.Disable && handler != Handler.Destroy && handler != Handler.ApplicationQuit)
            {
                c.Enabled = false;
            }
        }
    }

    private void Create(Component c)
    {
        if (c.IsCreated)
        {
            return;
        }

        c.IsCreated = true;
        Call(c, Handler.Create);
    }

    private void DisableSubtree(SceneNode node)
    {
        // Cleared before the handlers run, so one that tries to enable a component on this node is
        // turned away by TryEnable.
        node.ActiveInHierarchy = false;
        List<Component> components = node.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            TryDisable(components[i]);
        }

        List<SceneNode> children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            DisableSubtree(children[i]);
        }
    }

    private void DestroySubtree(SceneNode node)
    {
        List<Component> components = node.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsDestroyed && c.IsCreated)
            {
                Call(c, Handler.Destroy);
            }

            // Set only after the destroy handler, which therefore still sees the component as not
            // destroyed. The component stays in its node's list, so the index loop skips nothing.
            c.IsDestroyed = true;
            runtime.Scheduler.ForgetOwner(c);
        }

        node.IsDestroyed = true;
        List<SceneNode> children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            DestroySubtree(children[i]);
        }
    }
}
