using System.Numerics;
using System.Runtime.CompilerServices;
using Brickway.Engine.Mathematics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.Physics;

/// <summary>
/// A solid or trigger volume on a node. Enabled colliders of active nodes take part in physics; the node's layer picks
/// what they collide with and its tag is what game code reads off a contact. Shapes follow the node: position, scale
/// and yaw (boxes turn in whole quarter turns only).
/// </summary>
public abstract class Collider : Component
{
    private Vector3 center;
    private bool isTrigger;
    private int shapeVersion;
    private int cachedTransformVersion = -1;
    private int cachedShapeVersion = -1;
    private WorldShape shape;

    /// <summary>The shape's centre in the node's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger is passed through by everything and reports what enters and leaves it.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value && AllowsTrigger;
            if (InBroadPhase)
            {
                Runtime.Physics.BroadPhase.NotabilityChanged(this);
                Runtime.Physics.BroadPhase.Touched(this, evenTrigger: true);
            }
        }
    }

    /// <summary>The body this collider moves with, if its node has an enabled one.</summary>
    public Rigidbody? AttachedBody { get; internal set; }

    public int Layer => Node.Layer;

    /// <summary>World-space bounds, up to date with the node's transform.</summary>
    public Aabb Bounds => Shape.Bounds;

    internal int Id { get; set; }

    internal bool Registered { get; set; }

    internal bool InBroadPhase { get; set; }

    internal bool InLarge { get; set; }

    internal int CellMinX { get; set; }

    internal int CellMinZ { get; set; }

    internal int CellMaxX { get; set; }

    internal int CellMaxZ { get; set; }

    internal int QueryStamp { get; set; }

    /// <summary>The broad phase's change count when this last came, went, moved or changed in a way that blocks bodies differently.</summary>
    internal long ChangedAt { get; set; }

    /// <summary>When it was last enabled, counted over the world: the order of <see cref="PhysicsWorld.Colliders"/>.</summary>
    internal long EnableOrder { get; set; }

    /// <summary>Waits in the physics' list of colliders to bring up to date at the next sync.</summary>
    internal bool MaybeStale { get; set; }

    /// <summary>Counted as notable in its broad-phase cells (a trigger, or on a node that hears contacts).</summary>
    internal bool Notable { get; set; }

    /// <summary>The shape as last computed, without checking the transform (the broad phase reads this).</summary>
    internal ref readonly WorldShape CachedShape => ref shape;

    internal ref readonly WorldShape Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (cachedTransformVersion != Node.TransformVersion || cachedShapeVersion != shapeVersion)
            {
                Refresh();
            }

            return ref shape;
        }
    }

    internal virtual bool AllowsTrigger => true;

    /// <summary>Bodies and controllers move; everything else is scenery to them.</summary>
    internal bool IsMover => AttachedBody is not null || this is CharacterController;

    /// <summary>When this is an upright capsule, its end-sphere centres and radius in world space.</summary>
    public bool TryGetCapsule(out Vector3 bottom, out Vector3 top, out float radius)
    {
        ref readonly WorldShape s = ref Shape;
        if (s.Kind != ShapeKind.Capsule)
        {
            bottom = top = Vector3.Zero;
            radius = 0f;
            return false;
        }

        bottom = s.Center - new Vector3(0f, s.HalfSegment, 0f);
        top = s.Center + new Vector3(0f, s.HalfSegment, 0f);
        radius = s.Radius;
        return true;
    }

    /// <summary>The point of this collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        ref readonly WorldShape s = ref Shape;
        if (s.Kind == ShapeKind.Box)
        {
            return s.Bounds.ClosestPoint(point);
        }

        var axis = new Vector3(s.Center.X, Math.Clamp(point.Y, s.SegmentBottom, s.SegmentTop), s.Center.Z);
        Vector3 d = point - axis;
        float length = d.Length();
        return length <= s.Radius ? point : axis + (d / length * s.Radius);
    }

    protected override void OnEnable() => Runtime.Physics.Register(this);

    protected override void OnDisable() => Runtime.Physics.Unregister(this);

    internal abstract WorldShape ComputeShape();

    internal void ShapeChanged()
    {
        shapeVersion++;
        if (Registered)
        {
            Runtime.Physics.MaybeStale(this);
        }
    }

    internal void Refresh()
    {
        shape = ComputeShape();
        cachedTransformVersion = Node.TransformVersion;
        cachedShapeVersion = shapeVersion;
        if (InBroadPhase)
        {
            Runtime.Physics.BroadPhase.Update(this);
        }
    }

    /// <summary>Whole quarter turns of the node's world yaw, 0–3.</summary>
    internal int QuarterTurns()
    {
        Vector3 forward = Node.Forward;
        if ((forward.X * forward.X) + (forward.Z * forward.Z) < 1e-8f)
        {
            return 0;
        }

        float yaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        int turns = (int)MathF.Round(yaw / 90f);
        return ((turns % 4) + 4) % 4;
    }
}
