using System.Numerics;
using Brickway.Engine.Mathematics;
using Brickway.Engine.Pooling;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Core.Audio;
using Brickway.Game.Core.Statics;

namespace Brickway.Game.World;

/// <summary>A box spot of a floor: holds a whole box, or is empty until its box comes back.</summary>
public sealed class SlotBox : Component
{
    /// <summary>A whole box stands here and can be attacked.</summary>
    public bool isContainBox;
    public Vector3 positionSpawn;
    public int indexFloor;

    private static readonly Quaternion Facing = MathUtil.FromEuler(0f, 180f, 0f);
    private NodeTemplate? boxTemplate;
    private Box? boxInSlot;
    private Action? respawn;

    public void Init(NodeTemplate template, Vector3 pos, int floor)
    {
        CancelRespawn();
        DespawnBox();
        isContainBox = false;
        positionSpawn = pos;
        boxTemplate = template;
        indexFloor = floor;
    }

    public void SpawnBox()
    {
        if (boxTemplate is null)
        {
            return;
        }

        boxInSlot = Runtime.Pool.Spawn<Box>(boxTemplate, positionSpawn, Facing);
        boxInSlot.owner = this;
        isContainBox = true;
    }

    /// <summary>The box is broken: it sinks away, four bricks burst out, and a new box is on its way.</summary>
    public void ActiveBox()
    {
        AudioAssistant.Shot(TYPE_SOUND.HIT_BOX);
        isContainBox = false;
        boxInSlot?.OnActive();
        MapController map = MapController.Instance!;
        map.SpawnBrick(positionSpawn, indexFloor);
        map.SpawnBox(this);
    }

    /// <summary>A new box here after <paramref name="delay"/> seconds of game time, if boxes may still appear then.</summary>
    public void RespawnLater(float delay)
    {
        Invoke(nameof(RespawnLater), respawn!, delay);
    }

    /// <summary>Forgets a box that is on its way back (the map it belongs to is being taken down).</summary>
    public void CancelRespawn() => CancelInvoke(nameof(RespawnLater));

    /// <summary>Returns this spot's box to the pool; a box that has since been reused by another spot is left alone.</summary>
    public void DespawnBox()
    {
        if (boxInSlot is not null && boxInSlot.owner == this && boxInSlot.Node.ActiveInHierarchy)
        {
            Runtime.Pool.Despawn(boxInSlot.Node);
        }

        boxInSlot = null;
    }

    // Made with the spot, at the map build, so no break in the race has to make it.
    protected override void OnCreate() => respawn = Respawn;

    protected override void OnDisable() => DespawnBox();

    private void Respawn()
    {
        if (Context.canSpawnBox)
        {
            SpawnBox();
        }
    }
}
