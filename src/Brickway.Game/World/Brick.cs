using System.Numerics;
using Brickway.Engine.Mathematics;
using Brickway.Engine.Physics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Tweening;
using Brickway.Game.Agents;
using Brickway.Game.Core;

namespace Brickway.Game.World;

/// <summary>
/// A loose brick: thrown out as a trigger, solid half a second later so it lands and can be walked into, taken by any
/// runner (it then flies to the hand in that runner's colour), lost in the water. Pooled, never destroyed in play.
/// </summary>
public sealed class Brick : Component, ITriggerHandler
{
    public BoxCollider? box;
    public Rigidbody? rigid;

    /// <summary>Loose and takeable.</summary>
    public bool isActive = true;

    /// <summary>Still lying on the floor to be taken: not picked up, not back in the pool.</summary>
    public static bool IsLoose(Brick? b) => b is not null && Alive(b) && b.Node.ActiveInHierarchy && b.isActive;

    /// <summary>The floor it was spawned on: its list in the map's registry.</summary>
    public int floor;

    public TrailRenderer? effectTrail;
    public MeshRenderer? mesh;
    public SlotMark? mark;

    private const float FlyHeight = 1f;

    private bool isFollow;
    private readonly float timeFly = 0.7f;
    private float cacheTime;
    private SceneNode? tfFollow;
    private Action? enableBox;

    // The shrink on the way to the hand; one per brick, replayed at every pickup of its pooled life.
    private Tween? shrink;

    /// <summary>Makes a freshly spawned brick loose on floor <paramref name="index"/>.</summary>
    public void Init(int index)
    {
        isFollow = false;
        isActive = true;
        floor = index;
        if (box is not null)
        {
            box.Enabled = true;
            box.IsTrigger = true;
        }

        if (rigid is not null)
        {
            rigid.UseGravity = true;
        }

        enableBox ??= EnableBox;
        CancelInvoke(nameof(EnableBox));
        Invoke(nameof(EnableBox), enableBox, 0.5f);
        if (effectTrail is not null)
        {
            effectTrail.Shown = false;
            effectTrail.Emitting = false;
            effectTrail.Clear();
        }

        // The flight ends before the shrink does; a shrink left over from the last pickup must not go on here.
        shrink?.Kill();
        Node.LocalScale = Vector3.One;
        if (mesh is not null)
        {
            mesh.Material = MapController.Instance!.GetMaterialBrick(TypePlayer.NONE);
        }

        mark?.Show(TypePlayer.NONE);
    }

    /// <summary>From now on the brick is solid: it lands and a runner can walk into it.</summary>
    public void EnableBox()
    {
        if (box is not null)
        {
            box.IsTrigger = false;
        }
    }

    /// <summary>Taken by the runner of colour <paramref name="typePl"/>: it leaves the floor and flies to <paramref name="tf"/>.</summary>
    public void OnCollision(SceneNode tf, TypePlayer typePl)
    {
        isActive = false;
        if (box is not null)
        {
            box.Enabled = false;
        }

        if (rigid is not null)
        {
            rigid.UseGravity = false;
            rigid.Velocity = Vector3.Zero;
        }

        MapController map = MapController.Instance!;
        map.RemoveBrick(this);
        if (effectTrail is not null)
        {
            effectTrail.Colors = map.GetColorBrickTrail(typePl);
            effectTrail.Clear();
            effectTrail.Shown = true;
            effectTrail.Emitting = true;
        }

        tfFollow = tf;
        cacheTime = 0f;
        isFollow = true;
        if (shrink is null)
        {
            shrink = Node.TweenScale(new Vector3(0.2f), 1f);
        }
        else
        {
            shrink.Restart();
        }
        if (mesh is not null)
        {
            mesh.Material = map.GetMaterialBrick(typePl);
        }

        mark?.Show(typePl);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Node.Name != GameConst.WATER_PLANE || !isActive)
        {
            return;
        }

        isActive = false;
        MapController map = MapController.Instance!;
        map.RemoveBrick(this);
        Runtime.Pool.Despawn(Node);
    }

    protected override void Update()
    {
        if (!isFollow)
        {
            return;
        }

        float dt = Time.DeltaTime;
        cacheTime += dt;
        if (cacheTime > timeFly)
        {
            isFollow = false;
            Runtime.Pool.Despawn(Node);
            return;
        }

        if (!SceneNode.Alive(tfFollow))
        {
            return;
        }

        Vector3 target = tfFollow!.Position + new Vector3(0f, FlyHeight, 0f);
        Node.Position = Vector3.Lerp(Node.Position, target, MathUtil.Clamp01(10f * dt));
    }
}
