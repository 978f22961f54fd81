using System.Numerics;
using System.Runtime.CompilerServices;
using Brickway.Engine.Mathematics;

namespace Brickway.Engine.SceneGraph;

/// <summary>
/// The transform of a node. World space is left-handed: +x right, +y up, +z forward. Angles are degrees.
/// World matrices are cached and rebuilt only after a change above or at the node.
/// </summary>
public sealed partial class SceneNode
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;

    /// <summary>Bumped on every change of this node's world transform; renderers use it to skip unchanged work.</summary>
    public int TransformVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkTransformDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkTransformDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkTransformDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (worldDirty)
            {
                RebuildLocalToWorld();
            }

            return localToWorld;
        }
    }

    private void RebuildLocalToWorld()
    {
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
        worldDirty = false;
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = Vector3.Transform(value, Parent.WorldToLocal);
            }
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>The world scale, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns the node so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() < 1e-10f)
        {
            return;
        }

        Rotation = MathUtil.LookRotation(dir, up);
    }

    /// <summary>Sets position and rotation in one go (one dirty pass instead of two).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    internal void SetLossyScale(Vector3 world)
    {
        Vector3 parentScale = Parent?.LossyScale ?? Vector3.One;
        localScale = new Vector3(
            parentScale.X != 0 ? world.X / parentScale.X : world.X,
            parentScale.Y != 0 ? world.Y / parentScale.Y : world.Y,
            parentScale.Z != 0 ? world.Z / parentScale.Z : world.Z);
        MarkTransformDirty();
    }

    /// <summary>
    /// This node's world transform, and its descendants', must be worked out again. A node only becomes clean by
    /// working out its parent's first, so below a dirty node everything is dirty already: the walk stops there, and
    /// a part moved many times a frame (animated bones with a whole stack of bricks below them) walks its subtree once.
    /// Whoever keeps a <see cref="TransformVersion"/> read the transform when it did, so the first bump after that reaches it.
    /// </summary>
    internal void MarkTransformDirty()
    {
        TransformVersion++;
        if (ColliderCount > 0)
        {
            Runtime.Physics.NodeMoved(this);
        }

        if (worldDirty)
        {
            return;
        }

        worldDirty = true;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkTransformDirty();
        }
    }

    /// <summary>World to local space ignoring scale: a camera's view matrix.</summary>
    public Matrix4x4 WorldToLocalRigid()
    {
        Matrix4x4 rigid = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
        return Matrix4x4.Invert(rigid, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;
    }
}
