using System.Numerics;
using Brickway.Engine.Animation;
using Brickway.Engine.Physics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Tweening;
using Brickway.Game.Core;

namespace Brickway.Game.World;

/// <summary>A pooled box on a spot: stands whole ("Idle"), cracks and sinks away when broken ("Active").</summary>
public sealed class Box : Component
{
    /// <summary>World position when it was last enabled; it sinks one unit below this.</summary>
    public Vector3 pos;

    /// <summary>The spot that placed this box last; pooled boxes move between spots.</summary>
    public SlotBox? owner;

    private Animator? anim;
    private BoxCollider? box;
    private Tween? sink;

    /// <summary>The break: crack, switch the collider off, and after a second sink one unit over a second, then back to the pool.</summary>
    public void OnActive()
    {
        anim?.Play(GameConst.ACTIVE);
        if (box is not null)
        {
            box.Enabled = false;
        }

        // One sink per box, re-aimed at each break of its pooled life.
        if (sink is null)
        {
            sink = Node.TweenPositionY(pos.Y - 1f, 1f).SetDelay(1f).OnComplete(() => Runtime.Pool.Despawn(Node));
        }
        else
        {
            sink.ChangeEndValue(new Vector3(0f, pos.Y - 1f, 0f));
            sink.Restart();
        }
    }

    protected override void OnCreate()
    {
        anim = Node.GetComponent<Animator>();
        box = Node.GetComponent<BoxCollider>();
    }

    protected override void OnEnable()
    {
        // A sink left running from this box's last life must not carry off the box it is now.
        sink?.Pause();
        Paint();
        anim?.Play(GameConst.IDLE);
        if (box is not null)
        {
            box.Enabled = true;
        }

        pos = Node.Position;
    }

    /// <summary>Takes the colours of the environment it stands in.</summary>
    private void Paint()
    {
        MapData? map = MapController.Instance?.mapData;
        if (map is null)
        {
            return;
        }

        Tint("Body/Crate", map.boxColor);
        Tint("Body/BandLow", map.boxBandColor);
        Tint("Body/BandHigh", map.boxBandColor);
        Tint("Lid/Top", map.boxBandColor);
    }

    private void Tint(string path, Color color)
    {
        MeshRenderer? renderer = Node.Find(path)?.GetComponent<MeshRenderer>();
        if (renderer is not null && renderer.Material.Color != color)
        {
            renderer.Material.Color = color;
        }
    }

    protected override void OnDisable() => sink?.Kill();
}
