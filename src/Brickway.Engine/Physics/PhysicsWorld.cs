using System.Numerics;
using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Physics;

/// <summary>
/// The physics of one runtime: its colliders, bodies and controllers, the layer matrix, the fixed step and the
/// queries. Reached as <c>runtime.Physics</c>.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Solid colliders closer than this count as touching, so a body resting on a floor stays in contact.</summary>
    public const float ContactOffset = 0.01f;

    private readonly Runtime runtime;
    private readonly List<Collider> colliders = new();

    // The colliders that move (on a body, or a controller), in the order of colliders: the pairs are looked for from these.
    private readonly List<Collider> movers = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<CharacterController> controllers = new();
    private readonly uint[] layerMasks = new uint[32];
    private static readonly Comparison<Collider> ByEnableOrder = static (a, b) => a.EnableOrder.CompareTo(b.EnableOrder);

    private readonly List<Collider> stale = new();
    private long rulesChangedAt;
    private int nextColliderId;
    private long nextEnableOrder;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        Array.Fill(layerMasks, uint.MaxValue);
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);


    /// <summary>Enabled colliders of active nodes, in the order they were enabled.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    public IReadOnlyList<Rigidbody> Bodies => bodies;

    public IReadOnlyList<CharacterController> Controllers => controllers;

    internal BroadPhase BroadPhase { get; } = new();

    internal Runtime Runtime => runtime;

    /// <summary>Makes two layers pass through each other (or collide again). Queries are not affected.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        RulesChanged();
        int a = layerA & 31;
        int b = layerB & 31;
        if (ignore)
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
        else
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !LayersCollide(layerA, layerB);

    public bool LayersCollide(int layerA, int layerB) => ((layerMasks[layerA & 31] >> (layerB & 31)) & 1u) != 0;

    /// <summary>
    /// Brings every collider up to date with its node after code moved nodes directly. Only the colliders whose node
    /// moved or whose shape changed since the last time can be behind; they are brought up to date in the order they
    /// were enabled, as a walk over every collider would meet them (a collider that changes cells moves to the end of
    /// theirs, so the order is what later queries see).
    /// </summary>
    public void SyncTransforms()
    {
        if (stale.Count == 0)
        {
            return;
        }

        stale.Sort(ByEnableOrder);
        for (int i = 0; i < stale.Count; i++)
        {
            Collider c = stale[i];
            c.MaybeStale = false;
            if (c.Registered)
            {
                _ = c.Shape;
            }
        }

        stale.Clear();
    }

    /// <summary>A node with colliders moved: their shapes follow when next read, or at the next sync.</summary>
    internal void NodeMoved(SceneNode node)
    {
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Registered: true } c)
            {
                MaybeStale(c);
            }
        }
    }

    /// <summary>
    /// The layer matrix changed: what blocks what may differ anywhere, so no body at rest may count on its
    /// surroundings being as they were. (A change of one collider or body is stamped on its own cells instead.)
    /// </summary>
    internal void RulesChanged() => rulesChangedAt = BroadPhase.Bump();

    /// <summary>Something of the node's colliders that others read changed (its layer, whether its body is loose): their cells say so.</summary>
    internal void Touched(SceneNode node)
    {
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Registered: true } c)
            {
                BroadPhase.Touched(c);
            }
        }
    }

    /// <summary>A collider's shape setting changed, or its node moved.</summary>
    internal void MaybeStale(Collider c)
    {
        // Its cells say so at once, though the shape follows only when next read.
        BroadPhase.Touched(c);
        if (!c.MaybeStale)
        {
            c.MaybeStale = true;
            stale.Add(c);
        }
    }

    internal void Register(Collider c)
    {
        if (c.Registered)
        {
            return;
        }

        if (c.Id == 0)
        {
            c.Id = ++nextColliderId;
        }

        c.Registered = true;
        c.EnableOrder = ++nextEnableOrder;
        c.Node.ColliderCount++;
        colliders.Add(c);
        c.Refresh();
        BroadPhase.Insert(c);
        if (c is CharacterController controller)
        {
            controllers.Add(controller);
            movers.Add(c);
            return;
        }

        Rigidbody? body = c.Node.GetComponent<Rigidbody>();
        if (body is not null && body.Registered)
        {
            Attach(c, body);
        }
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }

        c.Registered = false;
        c.Node.ColliderCount--;
        colliders.Remove(c);
        BroadPhase.Remove(c);
        if (c is CharacterController controller)
        {
            controllers.Remove(controller);
            RemoveMover(c);
        }

        if (c.AttachedBody is not null)
        {
            c.AttachedBody.Colliders.Remove(c);
            c.AttachedBody = null;
            RemoveMover(c);
        }
    }

    internal void Register(Rigidbody body)
    {
        if (body.Registered)
        {
            return;
        }

        body.Registered = true;
        bodies.Add(body);
        Touched(body.Node);
        IReadOnlyList<Component> components = body.Node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.Registered && c is not CharacterController && c.AttachedBody is null)
            {
                Attach(c, body);
            }
        }
    }

    internal void Unregister(Rigidbody body)
    {
        if (!body.Registered)
        {
            return;
        }

        body.Registered = false;
        bodies.Remove(body);
        Touched(body.Node);
        foreach (Collider c in body.Colliders)
        {
            c.AttachedBody = null;
            RemoveMover(c);
        }

        body.Colliders.Clear();
    }

    private void Attach(Collider c, Rigidbody body)
    {
        c.AttachedBody = body;
        body.Colliders.Add(c);
        BroadPhase.Touched(c);
        movers.Insert(MoverPlace(c), c);
    }

    private void RemoveMover(Collider c)
    {
        int at = MoverPlace(c);
        if (at < movers.Count && ReferenceEquals(movers[at], c))
        {
            movers.RemoveAt(at);
        }
    }

    /// <summary>Where <paramref name="c"/> is or goes in the movers, by the order it was enabled in.</summary>
    private int MoverPlace(Collider c)
    {
        int low = 0;
        int high = movers.Count;
        while (low < high)
        {
            int middle = (low + high) >>> 1;
            if (movers[middle].EnableOrder < c.EnableOrder)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }
}
